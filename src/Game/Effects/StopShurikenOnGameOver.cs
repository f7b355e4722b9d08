using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Effects;

/// <summary>Stops the particle system on its object when the stage is lost.</summary>
public class StopShurikenOnGameOver : Behaviour
{
    private bool m_bSubscribed;

    protected override void OnStart()
    {
        if (m_bSubscribed) return;
        Noctaris.Stage.Stage.EventGameOver += EvGameOver;
        m_bSubscribed = true;
    }

    public void EvGameOver() => GetComponent<ParticleSystem>()?.Stop();

    protected override void OnDestroyed()
    {
        if (!m_bSubscribed) return;
        Noctaris.Stage.Stage.EventGameOver -= EvGameOver;
        m_bSubscribed = false;
    }
}
