namespace Noctaris.Effects.Rendering;

/// <summary>
/// A blob shadow that follows its owner over the ground after all updates: at the owner's x and z (plus
/// <see cref="_Offset"/>), at the ground height <see cref="_Offset"/>.y unless the owner flies lower (a tank
/// follows its owner's height instead), turned with the owner's yaw. With <see cref="_ControlScale"/> it narrows
/// as the owner rolls, down to nothing at a right angle from the rest roll of 10 degrees (never below 0).
/// </summary>
public class ShadowMaster : Behaviour
{
    /// <summary>The roll at which the shadow is widest.</summary>
    public const float RestRoll = 10f;

    [Setting] public Transform? _Parent;
    [Setting] public Transform? _SecondaryParent;
    [Setting] public Vector3 _Offset;
    [Setting] public Vector3 _RotationOffset;
    [Setting] public bool _ControlScale;
    [Setting] public bool IsTank;
    [Setting] public bool JustOnce;

    public Transform? m_CurrentParent;
    public Transform? m_CoTransform;
    public Vector3 m_vScale = Vector3.One;

    protected override void OnStart()
    {
        m_CurrentParent = _Parent;
        m_CoTransform = Transform;
        m_vScale = m_CoTransform.LocalScale;
    }

    /// <summary>Follows <see cref="_SecondaryParent"/> from now on, when there is one.</summary>
    public void SwitchToSecondary()
    {
        if (_SecondaryParent is not null && _SecondaryParent.IsAlive) m_CurrentParent = _SecondaryParent;
    }

    protected override void OnLateUpdate()
    {
        var owner = m_CurrentParent;
        if (owner is null || !owner.IsAlive || m_CoTransform is null) return;
        var p = owner.Position;
        float y = IsTank ? p.Y + _Offset.Y : MathF.Min(p.Y, _Offset.Y);
        m_CoTransform.Position = new Vector3(p.X + _Offset.X, y, p.Z + _Offset.Z);
        var euler = owner.EulerAngles;
        m_CoTransform.Rotation = Rotations.Euler(new Vector3(0f, euler.Y, 0f) + _RotationOffset);
        if (_ControlScale)
        {
            float roll = euler.Z > 180f ? euler.Z - 360f : euler.Z;
            // The rule reaches zero at a right angle and would turn the shadow inside out beyond it.
            float x = MathF.Max(0f, 1f - MathF.Abs(roll - RestRoll) * m_vScale.X / 180f);
            m_CoTransform.LocalScale = new Vector3(x, m_vScale.Y, m_vScale.Z);
        }
        if (JustOnce) Enabled = false;
    }
}
