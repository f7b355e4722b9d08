using System.Numerics;

namespace Noctaris.Engine.Physics;

/// <summary>
/// A body that colliders on its object and its descendants belong to. Physics moves a non-kinematic
/// body by its velocity and angular velocity after every fixed step; a kinematic body moves only where
/// code puts it (<see cref="MovePosition"/> or its transform). Mass, drag and gravity are kept for
/// the forces that act on bodies; they do not move anything yet.
/// <para>With <see cref="DetectCollisions"/> off, the body's colliders take part in no trigger pair
/// and answer no query, and switching it off ends their overlaps without end events.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    [Setting] private bool _IsKinematic;
    [Setting] private bool _DetectCollisions = true;
    [Setting] private float _Mass = 1f;
    [Setting] private float _Drag;
    [Setting] private float _AngularDrag = 0.05f;
    [Setting] private bool _UseGravity = true;

    internal PhysicsWorld? _physics;
    internal int _bodyIndex = -1;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;

    public bool IsKinematic
    {
        get => _IsKinematic;
        set => _IsKinematic = value;
    }

    public bool DetectCollisions
    {
        get => _DetectCollisions;
        set
        {
            if (_DetectCollisions == value) return;
            _DetectCollisions = value;
            if (!value) _physics?.ForgetPairsOf(this);
        }
    }

    /// <summary>Kilograms; kept above zero.</summary>
    public float Mass
    {
        get => _Mass;
        set => _Mass = MathF.Max(value, 1e-7f);
    }

    public float Drag
    {
        get => _Drag;
        set => _Drag = MathF.Max(value, 0f);
    }

    public float AngularDrag
    {
        get => _AngularDrag;
        set => _AngularDrag = MathF.Max(value, 0f);
    }

    public bool UseGravity
    {
        get => _UseGravity;
        set => _UseGravity = value;
    }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World-space axis times radians per second (positive turns follow the engine's rotation sense).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Puts the body at <paramref name="position"/> in the next physics step, before overlaps are tested.</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = rotation;
        _hasMoveRotation = true;
    }

    internal void Integrate(float dt)
    {
        var t = Transform;
        if (_hasMovePosition)
        {
            _hasMovePosition = false;
            t.Position = _movePosition;
        }
        else if (!_IsKinematic && Velocity != Vector3.Zero)
        {
            t.Position += Velocity * dt;
        }

        if (_hasMoveRotation)
        {
            _hasMoveRotation = false;
            t.Rotation = _moveRotation;
        }
        else if (!_IsKinematic && AngularVelocity != Vector3.Zero)
        {
            float speed = AngularVelocity.Length();
            t.Rotation = Rotations.AngleAxis(speed * dt * Maths.Rad2Deg, AngularVelocity / speed) * t.Rotation;
        }
    }

    protected internal override void OnEnabled()
    {
        _physics ??= GameObject.World.GetOrAddSystem<PhysicsWorld>();
        _physics.AddBody(this);
    }

    protected internal override void OnDisabled() => _physics?.RemoveBody(this);

    protected internal override void OnDestroyed() => _physics?.RemoveBody(this);
}
