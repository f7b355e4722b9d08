namespace Noctaris.Effects.Motion;

/// <summary>Turns its object to a target, its up direction taken across the right axis of a fixed reference.</summary>
public class LookAt : Behaviour
{
    [Setting] public Transform? _Target;

    /// <summary>The reference for the up direction.</summary>
    [Setting] public Transform? _Immovable;

    protected override void OnUpdate()
    {
        if (!Exists(_Target) || !Exists(_Immovable)) return;
        var up = Vector3.Cross(Transform.Forward, _Immovable.Right);
        Transform.LookAt(_Target.Position, up);
    }
}
