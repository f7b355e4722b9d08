/*
 * Records trigger callbacks as strings and builds the objects that receive them. The builders set
 * up the object, its optional kinematic body, the collider and last the optional recorder; during
 * a step the engine calls the recorder, which appends to the current thread's list for the test to
 * compare.
 */
using System.Numerics;
using Noctaris.Engine.Collision;

namespace Noctaris.Engine.Tests.Collision;

/// <summary>Writes every trigger event it receives to <see cref="Events"/> as "receiver+other" (begin),
/// "receiver~other" (stay) or "receiver-other" (end).</summary>
public sealed class TriggerRecorder : Behaviour
{
    /// <summary>
    /// Has no initialiser because one would run for a single thread only; the getter makes the list
    /// on first use instead.
    /// </summary>
    [ThreadStatic] private static List<string>? t_events;

    /// <summary>Events of this thread's test (test classes run in parallel).</summary>
    public static List<string> Events { get => t_events ??= new(); set => t_events = value; }
    public Action<TriggerRecorder, Collider>? OnBegin;

    protected internal override void OnTriggerBegin(Collider other)
    {
        // Written before the handler runs, so the event is on record even if the handler throws or
        // deactivates the object.
        Events.Add($"{Name}+{other.Name}");
        OnBegin?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add($"{Name}~{other.Name}");

    protected internal override void OnTriggerEnd(Collider other) => Events.Add($"{Name}-{other.Name}");
}

/// <summary>Builders for the small scenes the physics tests use.</summary>
internal static class PhysicsFixture
{
    public static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = true,
        bool body = true, int layer = 0, bool record = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        // Kinematic, so the object stays where the test puts it unless the test turns this off.
        if (body) go.AddComponent<Rigidbody>().IsKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (record) go.AddComponent<TriggerRecorder>();
        return c;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = true,
        bool body = true, int layer = 0, bool record = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.Euler(0f, yawDegrees, 0f);
        if (body) go.AddComponent<Rigidbody>().IsKinematic = true;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (record) go.AddComponent<TriggerRecorder>();
        return c;
    }
}
