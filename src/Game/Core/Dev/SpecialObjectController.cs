#if DEBUG
using Noctaris.Engine.Collision;
using Noctaris.Engine.Inputs;

namespace Noctaris.Core.Dev;

/// <summary>
/// Flies a rigid body in a physics test scene from a game pad: the right shoulder lifts it, the right stick
/// turns it about its own up axis and the left stick pushes it over the ground plane. Its centre of mass
/// sits one unit below its origin so it rights itself. Developer builds only.
/// </summary>
public class SpecialObjectController : Behaviour
{
    /// <summary>Lift per second while the lift button is held.</summary>
    [Setting] public float UpForce;

    /// <summary>Turn per second at full stick.</summary>
    [Setting] public float Torque;

    /// <summary>Push per second at full stick.</summary>
    [Setting] public float Move;

    /// <summary>The centre of mass given to the body at its first frame, in its own axes.</summary>
    public static readonly Vector3 CentreOfMass = new(0f, -1f, 0f);

    // Button 5 of the common pad numbering: the right shoulder.
    private const GamepadButton LiftButton = GamepadButton.RightShoulder;

    private Rigidbody? _body;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is not null) _body.CenterOfMass = CentreOfMass;
    }

    protected override void OnFixedUpdate()
    {
        var body = _body;
        if (body is null) return;
        float dt = EngineTime.FixedDeltaTime;
        var centre = body.WorldCenterOfMass;
        if (Input.GetGamepad(0).GetButton(LiftButton)) body.AddForceAtPosition(Vector3.UnitY * UpForce * dt, centre);
        body.AddTorque(Transform.Up * (Input.GetAxis("RightStickHorizontal") * Torque * dt));
        var push = Vector3.UnitZ * Input.GetAxis("Vertical") + Vector3.UnitX * Input.GetAxis("Horizontal");
        body.AddForceAtPosition(push * Move * dt, centre);
    }
}
#endif
