using Noctaris.Engine.Animation;

namespace Noctaris.Weapons;

/// <summary>
/// Grows a bullet along a curve after each launch: the local scale is the curve's value at the animation's
/// normalised time times the size the gun set (<see cref="Scale"/>), on all three axes, until the time
/// reaches 1.
/// </summary>
public class BulletScaleAnimation : Behaviour
{
    /// <summary>Scale factor over normalised time 0..1 (1 throughout when missing).</summary>
    [Setting] public AnimationCurve? _Animation;

    /// <summary>Normalised time per second.</summary>
    [Setting] public float _Speed = 1f;

    /// <summary>The size factor 1 stands for.</summary>
    [Setting] public float _BaseScale = 1f;

    protected float m_fTimer;
    protected float m_fScale = 1f;
    protected Transform? m_CoTransform;
    protected bool m_bEnabled;
    private TimeState? m_Clock;

    /// <summary>The gun's size factor: the scale becomes the base scale times it.</summary>
    public float Scale
    {
        set => m_fScale = _BaseScale * value;
    }

    protected override void OnCreate()
    {
        m_fScale = _BaseScale;
        m_CoTransform = Transform;
    }

    protected override void OnEnabled()
    {
        m_fTimer = 0f;
        m_CoTransform!.LocalScale = new Vector3(Evaluate(0f));
        m_bEnabled = true;
    }

    protected override void OnUpdate()
    {
        if (!m_bEnabled) return;
        m_fTimer += _Speed * (m_Clock ??= World.Current.Time).DeltaTime;
        // Most bullets hold one size all along (no curve): writing it again would only mark the transform
        // moved, and every renderer and collider under it would work its world pose out once more.
        var scale = new Vector3(Evaluate(Maths.Clamp01(m_fTimer)) * m_fScale);
        if (m_CoTransform!.LocalScale != scale) m_CoTransform.LocalScale = scale;
        if (m_fTimer >= 1f) m_bEnabled = false;
    }

    private float Evaluate(float t) => _Animation is { Length: > 0 } curve ? curve.Evaluate(t) : 1f;
}
