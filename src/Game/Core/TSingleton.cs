using System.Diagnostics;

namespace Noctaris.Core;

/// <summary>
/// Base of every manager that exists once. The first instance registers itself in its creation step;
/// a later one destroys its own object (with everything on it) and does nothing else. Asking for
/// <see cref="singleton"/> when none is registered creates an object named after the class with the
/// component on it. Subclasses override <see cref="OnCreate"/> (calling the base first and returning
/// at once unless they are the registered instance), <see cref="SingletonStart"/> and
/// <see cref="OnDestroyed"/> (calling the base last).
/// </summary>
public abstract class TSingleton<T> : SingletonBase where T : TSingleton<T>
{
    // The registered instance belongs to the current world, so a new world never sees the last one's.
    private sealed class Registration
    {
        public T? Instance;
    }

    private static T? ms_Singleton
    {
        get => World.Current.Local<Registration>().Instance;
        set => World.Current.Local<Registration>().Instance = value;
    }

    /// <summary>
    /// The registered instance, created on demand. While the application quits no new instance is
    /// made: a read then answers null, so shutdown code cannot resurrect a manager it just lost.
    /// </summary>
    public static T singleton
    {
        get
        {
            // One test of a static reference in the normal case: this is read every frame in many places.
            var s = ms_Singleton;
            if (s is not null && s.IsAlive) return s;
            if (SystemManager.IsQuitting) return null!;
            InstantiateMissingSingleton();
            return ms_Singleton!;
        }
    }

    /// <summary>True when an instance is registered; never creates one.</summary>
    public static bool IsSingletonCreated => Registered() is not null;

    /// <summary>The registered instance, or null; never creates one (one look-up where asking and then taking is two).</summary>
    public static T? SingletonOrNull => Registered();

    // The live registered instance of the current world, or null; a single read of the thread's world
    // (bullets ask for the stage camera several times each in every frame).
    private static T? Registered() =>
        World.CurrentOrNull is { } world && world.Local<Registration>().Instance is T s && s.IsAlive ? s : null;

    /// <summary>
    /// Makes a new object named after <typeparamref name="T"/> with a <typeparamref name="T"/> on it; the
    /// component registers itself during the add.
    /// </summary>
    public static void InstantiateMissingSingleton()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent(typeof(T));
    }

    /// <summary>Development builds only: writes the text to the information log.</summary>
    [Conditional("DEBUG")]
    public static void Log(string strLog) => Noctaris.Engine.Diagnostics.Log.Info(strLog);

    /// <summary>Registers this instance, or destroys this object when another one is registered.</summary>
    protected override void OnCreate()
    {
        var registered = ms_Singleton;
        if (registered is not null && registered.IsAlive && !ReferenceEquals(registered, this))
        {
            Destroy(GameObject);
            return;
        }
        ms_Singleton = (T)this;
    }

    protected sealed override void OnStart()
    {
        base.OnStart();
        SingletonStart();
    }

    /// <summary>The subclass's start-time work.</summary>
    protected virtual void SingletonStart()
    {
    }

    /// <summary>Clears the registration when this is the registered instance.</summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ms_Singleton, this)) ms_Singleton = null;
    }

    /// <summary>True when this component is the registered instance (duplicates return at once from their set-up).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(ms_Singleton, this);
}
