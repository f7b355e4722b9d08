using Noctaris.Engine.Audio;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Effects;

/// <summary>
/// Rain whose particle rate and sound follow a target rate that scene data sets (<see cref="SetRate"/>): the
/// rate moves there smoothly, and the rain sounds the louder the harder it rains and the quieter the stage
/// music plays. It runs from game start; quitting and the game-over dialog let it die down.
/// </summary>
public class RainFX : Behaviour
{
    [Setting] public float _MaxEmissionRate = 150f;

    private float m_fRate;
    private float m_fTargetRate;
    private float m_fRateChangeVel;
    private float m_fSmoothTime;
    private AudioSource? m_CoSfxStage;
    private ParticleSystem? m_coRainFx;

    /// <summary>The current emission rate.</summary>
    public float Rate => m_fRate;

    /// <summary>The rate the rain moves towards.</summary>
    public float TargetRate => m_fTargetRate;

    private float Loudness => Math.Clamp(_MaxEmissionRate > 0f ? m_fRate / _MaxEmissionRate : 0f, 0f, 1f);

    /// <summary>Target rate and smoothing seconds; fewer than two values do nothing.</summary>
    public void SetRate(float[] values)
    {
        if (values is not { Length: >= 2 }) return;
        m_fTargetRate = values[0];
        m_fSmoothTime = values[1];
        if (m_CoSfxStage is { } sound && sound.IsAlive && !sound.IsPlaying)
        {
            sound.Volume = Loudness;
            sound.Play();
        }
    }

    public void EvStartGame() => Enabled = true;

    public void EvQuitGame() => m_fTargetRate = 0f;

    public void EvEndShowingGameOver() => m_fTargetRate = 0f;

    protected override void OnCreate()
    {
        m_fRate = 0f;
        m_fTargetRate = 0f;
        m_CoSfxStage = GetComponent<AudioSource>();
        m_coRainFx = GetComponent<ParticleSystem>();
        Enabled = false;
        Stage.OnEventStartGame(this, EvStartGame);
        Stage.OnEventQuitGame(this, EvQuitGame);
        DialogGameOver.OnEventEndShowing(this, EvEndShowingGameOver);
    }

    protected override void OnUpdate()
    {
        m_fRate = Noctaris.Engine.Maths.SmoothDamp(m_fRate, m_fTargetRate, ref m_fRateChangeVel, m_fSmoothTime, EngineTime.DeltaTime);
        if (m_coRainFx is not null && m_coRainFx.IsAlive) m_coRainFx.Emission.RateOverTime = MathF.Round(m_fRate);
        if (m_CoSfxStage is not null && m_CoSfxStage.IsAlive)
        {
            float music = StageMusicManager.IsSingletonCreated ? StageMusicManager.singleton.Volume : 0f;
            m_CoSfxStage.Volume = Loudness * (1f - Math.Clamp(music, 0f, 1f));
        }
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<RainFX>().ActionFloats(nameof(SetRate), (c, v) => c.SetRate(v));
    }
}
