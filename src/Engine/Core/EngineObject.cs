using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// Base of everything that lives in the engine's object model: game objects and their components.
/// An object is alive from its creation until its destruction step ran; after that
/// <see cref="Exists"/> answers false. There is deliberately no overloaded equality: code asks
/// <see cref="Exists"/> or <see cref="IsAlive"/> explicitly, so <c>?.</c> and <c>is null</c> keep their
/// plain C# meaning.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    internal bool _destroyed;
    internal bool _destroyPending;

    /// <summary>Gives the object its run-unique <see cref="InstanceId"/>.</summary>
    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>An id unique for the run.</summary>
    public int InstanceId { get; }

    /// <summary>The object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>False once the destruction step has run.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True while destruction was requested but not carried out yet.</summary>
    public bool IsPendingDestroy => _destroyPending && !_destroyed;

    /// <summary>Null-safe liveness test.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    internal void ThrowIfDestroyed()
    {
        if (_destroyed) throw new DestroyedObjectException(this);
    }

    // ---- Object operations, reachable unqualified from every component. ----

    /// <summary>Requests destruction of an object or component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.RequestDestroy(obj, 0f);

    /// <summary>Requests destruction after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => World.Current.RequestDestroy(obj, delaySeconds);

    /// <summary>Runs the destruction steps now. Safe inside dispatch loops.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps the root of <paramref name="obj"/>'s tree across single scene loads until quit.</summary>
    public static void KeepAcrossScenes(EngineObject obj) => World.Current.Keep(obj);

    /// <summary>
    /// Copies <paramref name="source"/> (object tree, components and settings) as a new root of the active
    /// scene (or of the scene being built), named "Name (copy)".
    /// </summary>
    public static GameObject Instantiate(GameObject source) => World.Current.Copy(source, null, null, null, false);

    /// <summary>
    /// Copies <paramref name="source"/> under <paramref name="parent"/> (a root when null), into the parent's
    /// scene; the source's local position and rotation become the copy's world pose.
    /// </summary>
    public static GameObject Instantiate(GameObject source, Transform? parent) =>
        World.Current.Copy(source, null, null, parent, false);

    /// <summary>
    /// Copies <paramref name="source"/> as a root placed at <paramref name="position"/> and <paramref name="rotation"/>
    /// (world space).
    /// </summary>
    public static GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation) =>
        World.Current.Copy(source, position, rotation, null, false);

    /// <summary>
    /// Copies <paramref name="source"/> under <paramref name="parent"/> (a root when null), placed at
    /// <paramref name="position"/> and <paramref name="rotation"/> in world space.
    /// </summary>
    public static GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation, Transform? parent) =>
        World.Current.Copy(source, position, rotation, parent, false);

    /// <summary>Copies the object that holds <paramref name="source"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T source) where T : Component => World.Current.CopyComponent(source, null, null, null);

    /// <summary>
    /// Copies the object that holds <paramref name="source"/>, placed at <paramref name="position"/> and
    /// <paramref name="rotation"/> under <paramref name="parent"/>, and returns the copy's matching component.
    /// </summary>
    public static T Instantiate<T>(T source, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        World.Current.CopyComponent(source, position, rotation, parent);

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;
}
