using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// A body that colliders on its object and its descendants belong to. Physics moves a non-kinematic
/// body by its velocity and angular velocity after every fixed step; a kinematic body moves only where
/// code puts it (<see cref="MovePosition"/> or its transform). Forces (<see cref="AddForceAtPosition"/>,
/// <see cref="AddTorque"/>) change those velocities at once, as if they acted for one fixed step; drag
/// and gravity are kept as settings and do not move anything yet.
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
    [Setting] private Vector3 _CenterOfMass;

    internal PhysicsWorld? _physics;
    internal int _bodyIndex = -1;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;

    /// <summary>Whether only code moves the body: velocities, forces and torques then do nothing.</summary>
    public bool IsKinematic
    {
        get => _IsKinematic;
        set => _IsKinematic = value;
    }

    /// <summary>
    /// Whether the body's colliders take part in pairs and queries; switching it off ends their overlaps without end
    /// events.
    /// </summary>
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

    /// <summary>Linear drag, kept at 0 or above (kept as a setting; nothing applies it yet).</summary>
    public float Drag
    {
        get => _Drag;
        set => _Drag = MathF.Max(value, 0f);
    }

    /// <summary>Angular drag, kept at 0 or above (kept as a setting; nothing applies it yet).</summary>
    public float AngularDrag
    {
        get => _AngularDrag;
        set => _AngularDrag = MathF.Max(value, 0f);
    }

    /// <summary>Whether gravity should act on the body (kept as a setting; nothing applies it yet).</summary>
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

    /// <summary>The body's world rotation (its transform's).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The centre of mass in the body's own axes (default: its origin).</summary>
    public Vector3 CenterOfMass
    {
        get => _CenterOfMass;
        set => _CenterOfMass = value;
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(_CenterOfMass);

    /// <summary>
    /// Pushes the body with <paramref name="force"/> (newtons, world space) acting at the world point
    /// <paramref name="position"/> for one fixed step: the velocity grows by force × step / mass, and a
    /// point away from the centre of mass also spins the body (see <see cref="AddTorque"/>). Kinematic
    /// bodies ignore forces.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position)
    {
        if (_IsKinematic || !IsFinite(force) || !IsFinite(position)) return;
        float step = GameObject.World.Time.FixedDeltaTime;
        Velocity += force * (step / _Mass);
        var lever = position - WorldCenterOfMass;
        var torque = Vector3.Cross(lever, force);
        if (torque != Vector3.Zero) AddTorque(torque);
    }

    /// <summary>
    /// Spins the body with <paramref name="torque"/> (world axis times size) for one fixed step. The body is
    /// treated as a unit sphere of its mass, so the angular velocity grows by torque × step / mass.
    /// Kinematic bodies ignore torques.
    /// </summary>
    public void AddTorque(Vector3 torque)
    {
        if (_IsKinematic || !IsFinite(torque)) return;
        AngularVelocity += torque * (GameObject.World.Time.FixedDeltaTime / _Mass);
    }

    /// <summary><see cref="AddTorque"/> with the axis given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque) => AddTorque(Transform.TransformDirection(torque));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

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

    /// <summary>Joins the world's physics as a body.</summary>
    protected internal override void OnEnabled()
    {
        _physics ??= GameObject.World.GetOrAddSystem<PhysicsWorld>();
        _physics.AddBody(this);
    }

    /// <summary>Leaves the world's physics.</summary>
    protected internal override void OnDisabled() => _physics?.RemoveBody(this);

    /// <summary>Leaves the world's physics.</summary>
    protected internal override void OnDestroyed() => _physics?.RemoveBody(this);
}
