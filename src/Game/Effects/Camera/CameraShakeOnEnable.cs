namespace Noctaris.Effects;

/// <summary>A medium camera shake every time its object is switched on.</summary>
public class CameraShakeOnEnable : Behaviour
{
    protected override void OnEnabled()
    {
        if (CameraFX.IsSingletonCreated) CameraFX.singleton.CallMediumShake();
    }
}
