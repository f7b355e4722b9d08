using Noctaris.Core;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>
/// Turns a cloud model about the vertical axis as the stage camera passes it: within its distance window the
/// turn goes from the first angle to the second. It runs only while the cloud is seen, and removes the cloud
/// where the quality option turns clouds off.
/// </summary>
public class CloudAnimator : Behaviour
{
    [Setting] public Vector2 _MinMaxAngle = new(-5f, 5f);
    [Setting] public Vector2 _MinMaxDistance = new(-12f, 12f);
    [Setting] public bool _Animate;

    private Transform? m_coTransform;
    private Quaternion m_qStartRotation = Quaternion.Identity;

    protected override void OnCreate()
    {
        if (QualityManager._Selected is { _RenderClouds: false })
        {
            Destroy(GameObject);
            return;
        }
        if (!_Animate)
        {
            Destroy(this);
            return;
        }
        m_coTransform = Transform;
        m_qStartRotation = Transform.Rotation;
        Enabled = false;
    }

    protected override void OnBecameVisible()
    {
        if (_Animate) Enabled = true;
    }

    protected override void OnBecameInvisible() => Enabled = false;

    protected override void OnStart() => Turn();

    protected override void OnUpdate() => Turn();

    private void Turn()
    {
        if (m_coTransform is null || !GameCamera.IsSingletonCreated) return;
        float d = GameCamera.singleton.Position.Z - m_coTransform.Position.Z;
        if (!(d > _MinMaxDistance.X && d < _MinMaxDistance.Y)) return;
        float t = (d - _MinMaxDistance.X) / (_MinMaxDistance.Y - _MinMaxDistance.X);
        float angle = _MinMaxAngle.X + (_MinMaxAngle.Y - _MinMaxAngle.X) * t;
        m_coTransform.Rotation = Rotations.Euler(0f, angle, 0f) * m_qStartRotation;
    }
}
