using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI;

/// <summary>
/// The spinning icon of the intro load: it grows along <see cref="scaleAnim"/> when shown, shrinks linearly
/// when hidden (and then switches its object off), and turns about the screen axis all the while, in
/// scaled time. Kept across scene loads with the loading screen, which drives it.
/// </summary>
public class LoadingIcon : Behaviour
{
    /// <summary>Initial angle about the screen axis, in degrees.</summary>
    [Setting] public float startRotation;

    /// <summary>Spin speed, in degrees per second.</summary>
    [Setting] public float angularSpeed = 1f;

    /// <summary>Scale factor over the animation time while growing.</summary>
    [Setting] public AnimationCurve? scaleAnim;

    /// <summary>Animation-time speed while growing (1/s).</summary>
    [Setting] public float scaleAnimSpeed = 1f;

    /// <summary>Animation-time speed while shrinking (1/s).</summary>
    [Setting] public float scaleDownSpeed = 1f;

    /// <summary>The icon whose transform is scaled and turned.</summary>
    [Setting] public Renderer? _Icon;

    public float m_fSpeed;
    public float angle;
    public float animTimer;
    public Vector3 startScale = Vector3.One;
    public bool m_bHiding;
    private Transform? m_Transform;

    protected override void OnCreate()
    {
        KeepAcrossScenes(GameObject);
        angle = startRotation;
        m_Transform = _Icon is not null && Exists(_Icon) ? _Icon.Transform : Transform;
        m_fSpeed = scaleAnimSpeed;
        startScale = m_Transform.LocalScale;
        GameObject.SetActive(false);
    }

    /// <summary>True restarts the growth (object on, scale applied at once); false starts the shrink.</summary>
    public void Show(bool show)
    {
        m_bHiding = !show;
        if (show)
        {
            animTimer = 0f;
            m_fSpeed = scaleAnimSpeed;
            GameObject.SetActive(true);
            ScaleStep(0f);
        }
        else
        {
            animTimer = 1f;
            m_fSpeed = -scaleDownSpeed;
        }
    }

    /// <summary>Switches the icon's object on or off.</summary>
    public void Enable(bool enable) => GameObject.SetActive(enable);

    /// <summary>The intro's flight has begun: shrink away.</summary>
    public void EvIntroStarted() => Show(false);

    protected override void OnUpdate()
    {
        ScaleStep(EngineTime.DeltaTime);
        if (animTimer < 0f && m_bHiding) GameObject.SetActive(false);
    }

    private void ScaleStep(float dt)
    {
        if (m_Transform is null) return;
        float factor = m_fSpeed > 0f ? scaleAnim?.Evaluate(animTimer) ?? Math.Clamp(animTimer, 0f, 1f) : Math.Clamp(animTimer, 0f, 1f);
        m_Transform.LocalScale = startScale * factor;
        animTimer += m_fSpeed * dt;
        angle += angularSpeed * dt;
        m_Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}
