using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// A spring between this object's <see cref="Rigidbody"/> and a connected body (or a fixed world point when
/// none is connected). Each fixed step, when the anchors are farther apart than <see cref="MaxDistance"/>,
/// the spring pulls them together with <see cref="Spring"/> × the stretch beyond that length, damped by
/// <see cref="Damper"/> × their speed apart; both bodies get equal and opposite pushes (kinematic bodies
/// ignore them). Closer than <see cref="MaxDistance"/> the spring is slack.
/// </summary>
public sealed class SpringJoint : Behaviour
{
    [Setting] private Rigidbody? _ConnectedBody;
    [Setting] private Vector3 _Anchor;
    [Setting] private Vector3 _ConnectedAnchor;
    [Setting] private float _Spring = 10f;
    [Setting] private float _Damper = 0.2f;
    [Setting] private float _MaxDistance;

    private Rigidbody? _body;

    /// <summary>The body held at the other end; null holds the world point <see cref="ConnectedAnchor"/>.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _ConnectedBody;
        set => _ConnectedBody = value;
    }

    /// <summary>This end's anchor, in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => _Anchor;
        set => _Anchor = value;
    }

    /// <summary>The other end's anchor: in the connected body's local frame, or a world point without one.</summary>
    public Vector3 ConnectedAnchor
    {
        get => _ConnectedAnchor;
        set => _ConnectedAnchor = value;
    }

    /// <summary>Stiffness: newtons per unit of stretch beyond <see cref="MaxDistance"/>.</summary>
    public float Spring
    {
        get => _Spring;
        set => _Spring = MathF.Max(0f, value);
    }

    /// <summary>Damping: newtons per unit per second of the anchors' speed apart.</summary>
    public float Damper
    {
        get => _Damper;
        set => _Damper = MathF.Max(0f, value);
    }

    /// <summary>The slack length: closer than this the spring pulls nothing.</summary>
    public float MaxDistance
    {
        get => _MaxDistance;
        set => _MaxDistance = MathF.Max(0f, value);
    }

    /// <summary>The distance between the two anchors now.</summary>
    public float CurrentDistance => Vector3.Distance(AnchorWorld(), ConnectedAnchorWorld());

    /// <inheritdoc/>
    protected internal override void OnFixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        var a = AnchorWorld();
        var b = ConnectedAnchorWorld();
        var delta = b - a;
        float d = delta.Length();
        if (d <= _MaxDistance || d < 1e-6f) return;
        var axis = delta / d;
        var relative = (_ConnectedBody?.Velocity ?? Vector3.Zero) - (_body?.Velocity ?? Vector3.Zero);
        float force = _Spring * (d - _MaxDistance) + _Damper * Vector3.Dot(relative, axis);
        if (force <= 0f) return;
        var pull = axis * force;
        _body?.AddForceAtPosition(pull, a);
        _ConnectedBody?.AddForceAtPosition(-pull, b);
    }

    private Vector3 AnchorWorld() => Transform.TransformPoint(_Anchor);

    private Vector3 ConnectedAnchorWorld() =>
        _ConnectedBody is not null && _ConnectedBody.IsAlive ? _ConnectedBody.Transform.TransformPoint(_ConnectedAnchor) : _ConnectedAnchor;
}
