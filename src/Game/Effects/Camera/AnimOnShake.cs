using Noctaris.Engine.Animation;

namespace Noctaris.Effects;

/// <summary>Plays the default clip of the legacy animation player on its object at every camera shake, while enabled.</summary>
public class AnimOnShake : Behaviour
{
    private ClipPlayer? m_Animation;
    private bool m_bLookedUp;

    public void EvCameraShake(float fAmplitude, float fTime, float fSpeed)
    {
        if (!m_bLookedUp)
        {
            m_Animation = GetComponent<ClipPlayer>();
            m_bLookedUp = true;
        }
        if (m_Animation is not null && m_Animation.IsAlive) m_Animation.Play();
    }

    protected override void OnEnabled() =>
        CameraFX.OnEventCameraShake(this, EvCameraShake);

    protected override void OnDisabled() => Unsubscribe((Action<float, float, float>)EvCameraShake);
}
