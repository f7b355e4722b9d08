namespace Noctaris.Stages;

/// <summary>Camera tuning values that scenes may carry; nothing reads them.</summary>
public class CameraController : Behaviour
{
    [Setting] public float _CameraTargetAngle;
    [Setting] public float _AnimationSpeed;
    [Setting] public float _SlowMoAngleChangeSpeed = 1f;
    [Setting] public float _SlowMoMultiplier1 = 0.5f;
    [Setting] public float _SlowMoMultiplier2 = 0.25f;
    [Setting] public float _SlowMoMultiplier3 = 0.1f;
}
