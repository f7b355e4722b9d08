using Noctaris.Engine.Collision;
using Noctaris.Engine.Inputs;

namespace Noctaris.Enemies.Reactions;

/// <summary>Drives a two-track physics tank from the input axes "L" and "R", pushing each track forward.</summary>
public class PhysicalTankController : Behaviour
{
    [Setting] public Rigidbody? _Left;
    [Setting] public Rigidbody? _Right;
    [Setting] public float _Force;

    protected override void OnFixedUpdate()
    {
        Push(_Left, Input.GetAxis("L"));
        Push(_Right, Input.GetAxis("R"));
    }

    private void Push(Rigidbody? track, float axis)
    {
        if (!Exists(track)) return;
        var direction = Vector3.Cross(track.Transform.Right, Vector3.UnitY);
        track.AddForceAtPosition(direction * (axis * _Force), track.Position);
    }
}
