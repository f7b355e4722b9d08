using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Ribbons;

/// <summary>
/// Scrolls the spiral texture of a missile's trail and, once the missile is gone (destroyed, put back in its
/// pool, or never set), cuts the spiral off through its material's "_Cutoff" and changes the scroll speed.
/// The trail leaves its parent when it first runs, so it stays where it was made while the missile flies on.
/// </summary>
public class RailgunTrail : Behaviour
{
    [Setting] public Renderer? _SpiralRenderer;
    [Setting] public float _SpiralShiftSpeed = 1f;
    [Setting] public float _CutoffFactor = 1f;
    [Setting] public float _SpeedFactorAfterHit = 1f;

    public Transform? m_BulletTransform;
    public bool m_BulletKilled;

    private Material? m_Material;

    /// <summary>The missile whose trail this is.</summary>
    public void SetBulletTransform(Transform bt) => m_BulletTransform = bt;

    protected override void OnStart()
    {
        Transform.SetParent(null, keepWorldPose: true);
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnUpdate()
    {
        if (_SpiralRenderer is null || !Exists(_SpiralRenderer)) return;
        m_Material ??= _SpiralRenderer.Material;
        var offset = m_Material.GetTextureOffset("_MainTex");
        offset.X += _SpiralShiftSpeed * EngineTime.DeltaTime;
        m_Material.SetTextureOffset("_MainTex", offset);
        // A pooled missile is not destroyed when it ends, only put away: an inactive one counts as gone too.
        if (m_BulletKilled || (m_BulletTransform is not null && Exists(m_BulletTransform) && m_BulletTransform.GameObject.ActiveInHierarchy)) return;
        m_BulletKilled = true;
        m_Material.SetFloat("_Cutoff", _CutoffFactor * offset.X);
        _SpiralShiftSpeed *= _SpeedFactorAfterHit;
    }
}
