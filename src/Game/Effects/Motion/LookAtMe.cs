namespace Noctaris.Effects.Motion;

/// <summary>Turns another object (the beholder) to look at this one.</summary>
public class LookAtMe : Behaviour
{
    [Setting] public Transform? Beholder;

    protected override void OnUpdate()
    {
        if (Exists(Beholder)) Beholder.LookAt(Transform.Position, Vector3.UnitY);
    }
}
