namespace Noctaris.Enemies;

/// <summary>
/// The <see cref="MrSelfdestruct"/> of particle effects: its delay is the particle system's start lifetime
/// (plus its duration when it loops), worked out when it first runs, and with <see cref="MrSelfdestruct.disableOnly"/>
/// the end stops and clears the particles and hides their renderer while the object stays active. Without a
/// particle system it behaves like its base with <see cref="MrSelfdestruct.KillDelay"/>.
/// </summary>
public class MrSelfdestruct1 : MrSelfdestruct
{
    /// <summary>The particle system on this object, looked up on first use.</summary>
    public ParticleSystem? m_coParticleSystem;

    /// <summary>The delay actually used.</summary>
    public float m_fKillDelay;

    private bool m_bDelayKnown;

    protected override float DelayUsed
    {
        get
        {
            if (!m_bDelayKnown) WorkOutDelay();
            return m_fKillDelay;
        }
    }

    protected override void OnStart()
    {
        WorkOutDelay();
        base.OnStart();
    }

    protected override void OnDelayElapsed()
    {
        var ps = ParticleSystemHere;
        if (ps is null)
        {
            base.OnDelayElapsed();
            return;
        }
        ps.Stop(withChildren: false, ParticleStopMode.Clear);
        ps.Clear(withChildren: false);
        ps.Rendering.Enabled = false;
    }

    private ParticleSystem? ParticleSystemHere => m_coParticleSystem ??= GetComponent<ParticleSystem>();

    private void WorkOutDelay()
    {
        var ps = ParticleSystemHere;
        m_fKillDelay = ps is null ? KillDelay : ps.StartLifetime.Max + (ps.Looping ? ps.Duration : 0f);
        m_bDelayKnown = true;
    }
}
