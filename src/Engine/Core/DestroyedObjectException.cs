namespace Noctaris.Engine;

/// <summary>Raised when code changes an object whose destruction step already ran.</summary>
public sealed class DestroyedObjectException : InvalidOperationException
{
    /// <summary>The error for a change to the destroyed <paramref name="obj"/>.</summary>
    public DestroyedObjectException(EngineObject obj)
        : base($"The object \"{obj.Name}\" was destroyed and cannot be changed.")
    {
    }
}
