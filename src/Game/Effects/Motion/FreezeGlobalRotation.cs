namespace Noctaris.Effects.Motion;

/// <summary>Keeps its object unturned in the world.</summary>
public class FreezeGlobalRotation : Behaviour
{
    protected override void OnUpdate() => Transform.Rotation = Quaternion.Identity;
}
