namespace Noctaris.Core;

/// <summary>Non-generic root of every manager that exists once.</summary>
public abstract class SingletonBase : Behaviour
{
    /// <summary>The start step; <see cref="TSingleton{T}"/> turns it into <c>SingletonStart</c>.</summary>
    protected override void OnStart()
    {
    }
}
