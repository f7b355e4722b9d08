using System.Numerics;
using Noctaris.Engine.Members;

namespace Noctaris.Engine.Animation;

/// <summary>
/// One animatable value of an object tree (a transform's position, an active flag, a listed property),
/// up to four float components wide. A mixer sums the weighted curve values of every playing clip per
/// component, then writes each touched target once.
/// </summary>
internal abstract class PoseTarget
{
    internal Vector4 Sum;
    internal Vector4 WeightSum;
    internal int Stamp;

    public abstract bool IsAlive { get; }

    public abstract Vector4 Read();

    /// <summary>Writes <paramref name="value"/>; <paramref name="mask"/> has a bit per animated component.</summary>
    public abstract void Write(Vector4 value, int mask);

    internal static float Get(in Vector4 v, int c) => c switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    internal static void Set(ref Vector4 v, int c, float value)
    {
        switch (c)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
    }
}

internal sealed class LocalPositionTarget(Transform t) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(t);
    public override Vector4 Read() => new(t.LocalPosition, 0f);
    public override void Write(Vector4 v, int mask) => t.LocalPosition = new Vector3(v.X, v.Y, v.Z);
}

internal sealed class LocalScaleTarget(Transform t) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(t);
    public override Vector4 Read() => new(t.LocalScale, 0f);
    public override void Write(Vector4 v, int mask) => t.LocalScale = new Vector3(v.X, v.Y, v.Z);
}

/// <summary>
/// Euler angles. Angles read back from a rotation come out in one canonical range, which would make a
/// clip that animates only z see x and y jump; so the angles last written are kept and read back as
/// long as nothing else changed the rotation.
/// </summary>
internal sealed class LocalEulerTarget(Transform t) : PoseTarget
{
    private Quaternion _written;
    private Vector3 _angles;
    private bool _hasWritten;

    public override bool IsAlive => EngineObject.Exists(t);

    public override Vector4 Read()
    {
        var q = t.LocalRotation;
        if (_hasWritten && q == _written) return new Vector4(_angles, 0f);
        return new Vector4(t.LocalEulerAngles, 0f);
    }

    public override void Write(Vector4 v, int mask)
    {
        _angles = new Vector3(v.X, v.Y, v.Z);
        t.LocalEulerAngles = _angles;
        _written = t.LocalRotation;
        _hasWritten = true;
    }
}

internal sealed class LocalRotationTarget(Transform t) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(t);

    public override Vector4 Read()
    {
        var q = t.LocalRotation;
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    public override void Write(Vector4 v, int mask)
    {
        var q = new Quaternion(v.X, v.Y, v.Z, v.W);
        if (q.LengthSquared() > 1e-12f) t.LocalRotation = q; // the transform normalises
    }
}

internal sealed class ActiveTarget(GameObject go) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(go) && !go.IsPendingDestroy;
    public override Vector4 Read() => new(go.ActiveSelf ? 1f : 0f, 0f, 0f, 0f);

    public override void Write(Vector4 v, int mask)
    {
        bool on = v.X >= 0.5f;
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}

internal sealed class EnabledTarget(Component c) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(c) && !c.IsPendingDestroy;
    public override Vector4 Read() => new(c.Enabled ? 1f : 0f, 0f, 0f, 0f);

    public override void Write(Vector4 v, int mask)
    {
        bool on = v.X >= 0.5f;
        if (c.Enabled != on) c.Enabled = on;
    }
}

/// <summary>A property the component's member table lists; bools are 0 or 1 in X, colours (r, g, b, a).</summary>
internal sealed class MemberPropertyTarget(Component c, MemberTable.PropertyEntry entry) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(c) && !c.IsPendingDestroy;
    public override Vector4 Read() => entry.Get(c);
    public override void Write(Vector4 v, int mask) => entry.Set(c, v);
}

/// <summary>A single float bound by an <see cref="IClipMemberBinder"/>.</summary>
internal sealed class BoundTarget(GameObject go, Func<float> read, Action<float> write) : PoseTarget
{
    public override bool IsAlive => EngineObject.Exists(go);
    public override Vector4 Read() => new(read(), 0f, 0f, 0f);
    public override void Write(Vector4 v, int mask) => write(v.X);
}
