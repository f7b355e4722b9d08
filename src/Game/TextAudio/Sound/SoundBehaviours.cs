using System.Collections;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Members;
using Noctaris.Engine.Routines;
using Noctaris.Hud;
using Noctaris.UI;

namespace Noctaris.TextAudio;

/// <summary>A fly-by sound under an enemy: it outlives the enemy's escape and fades out after a delay.</summary>
public class FlyBy : Behaviour
{
    [Setting] public float _FadeOutDelay = 3f;
    [Setting] public float _FadeOutTime = 3f;

    public Enemy? m_ParentEnemy;
    public SfxFade? m_Fade;
    public float m_Pitch = 1f;

    protected override void OnCreate()
    {
        m_ParentEnemy = Transform.Parent?.GameObject.GetComponent<Enemy>();
        if (m_ParentEnemy is { } enemy) enemy.OnEventEnemyEscaped(this, EvEnemyEscaped);
        m_Fade = GetComponent<SfxFade>();
        m_Pitch = GetComponent<AudioSource>()?.Pitch ?? 1f;
        StartRoutine(FadeOutLater());
    }

    private IEnumerator FadeOutLater()
    {
        yield return new WaitSeconds(_FadeOutDelay);
        if (m_Fade is not { } fade) yield break;
        fade._TargetVolume = 0f;
        fade._Time = _FadeOutTime;
        fade._TargetPitch = m_Pitch;
        fade.OnEventFadeFinished(this, EvFadeFinished);
        fade.Fade();
    }

    private void EvFadeFinished()
    {
        Unsubscribe((Action)EvFadeFinished);
        Destroy(GameObject);
    }

    private void EvEnemyEscaped(Enemy enemy)
    {
        if (SystemManager.IsQuitting || m_ParentEnemy is null) return;
        // Only a drone that outlives its enemy moves out: one going with the enemy's whole tree (its wave
        // cleared with the stage) stays in it, or it would leave a destroyed object among the scene's roots.
        var to = m_ParentEnemy.Transform.Parent;
        if (GameObject.IsPendingDestroy || to is { IsAlive: false } || to?.GameObject.IsPendingDestroy == true) return;
        Transform.SetParent(to, true);
    }
}

/// <summary>A boss engine whose pitch climbs stage by stage and then follows the boss's health.</summary>
public class PitchMagic : Behaviour
{
    /// <summary>The pitch's modes.</summary>
    public enum EMode
    {
        IDLE = 0,
        STAGE = 1,
        FINAL = 2,
    }

    [Setting] public Enemy? _Enemy;
    [Setting] public AudioSource? _AudioSource;
    [Setting] public AnimationCurve _PitchCurveTotal = AnimationCurve.Linear(0f, 1f, 1f, 2f);
    [Setting] public float _Speed = 1f;
    [Setting] public float _FinalStageSmoothSpeed = 0.1f;
    [Setting] public float[] _Stages = Array.Empty<float>();

    public EMode m_ECurrentMode;
    public float m_fPhase;
    public float m_fTargetPhase;
    public int m_nCurrentStage = -1;

    protected override void OnStart()
    {
        if (_Enemy is { } enemy)
        {
            enemy.OnEventEnemyHealthChanged(this, EvHealthChanged);
            enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
        }
        m_nCurrentStage = -1;
        m_ECurrentMode = EMode.IDLE;
    }

    /// <summary>Starts the next pitch stage; beyond the last nothing happens.</summary>
    public void NextStage()
    {
        m_nCurrentStage++;
        if (m_nCurrentStage >= _Stages.Length) return;
        m_fPhase = m_nCurrentStage == 0 ? 0f : _Stages[m_nCurrentStage - 1];
        m_fTargetPhase = _Stages[m_nCurrentStage];
        m_ECurrentMode = EMode.STAGE;
    }

    /// <summary>Scene data (a boss's action list, an animation event) starts the next stage by the message "NextStage".</summary>
    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<PitchMagic>().Action(nameof(NextStage), c => c.NextStage());
    }

    private void EvHealthChanged(float health, float maxHealth)
    {
        if (_Stages.Length == 0 || maxHealth <= 0f) return;
        float last = _Stages[^1];
        m_fTargetPhase = 1f - (1f - last) * health / maxHealth;
    }

    private void EvEnemyDestroyed(Enemy enemy)
    {
        Unsubscribe((Action<float, float>)EvHealthChanged);
        Unsubscribe((Action<Enemy>)EvEnemyDestroyed);
    }

    protected override void OnUpdate()
    {
        if (_AudioSource is null) return;
        switch (m_ECurrentMode)
        {
            case EMode.STAGE:
                m_fPhase += Time.DeltaTime * _Speed;
                _AudioSource.Pitch = _PitchCurveTotal.Evaluate(m_fPhase);
                if (m_fPhase >= m_fTargetPhase)
                {
                    if (m_nCurrentStage == _Stages.Length - 1) m_ECurrentMode = EMode.FINAL;
                    else
                    {
                        m_ECurrentMode = EMode.IDLE;
                        m_fPhase = m_fTargetPhase;
                    }
                }
                break;
            case EMode.FINAL:
                float target = _PitchCurveTotal.Evaluate(m_fTargetPhase);
                _AudioSource.Pitch += (target - _AudioSource.Pitch) * Math.Clamp(_FinalStageSmoothSpeed, 0f, 1f);
                break;
        }
    }
}

/// <summary>Plays random sounds from a list at random volumes, pitches and intervals for a time budget.</summary>
public class PlayRandomSounds : Behaviour
{
    [Setting] public GameObject?[] _SfxPrefabs = Array.Empty<GameObject?>();
    [Setting] public float _TotalTime;
    [Setting] public float _MinInterval = 0.5f;
    [Setting] public float _MaxInterval = 1f;
    [Setting] public float _MinVolume = 1f;
    [Setting] public float _MaxVolume = 1f;
    [Setting] public float _MinPitch = 1f;
    [Setting] public float _MaxPitch = 1f;
    [Setting] public bool _Autoplay = true;

    /// <summary>How many sounds this sequence has played (for the tools that watch it).</summary>
    public int PlayedCount { get; private set; }

    protected override void OnStart()
    {
        if (_Autoplay && _TotalTime > 0f) PlayRandomSound();
    }

    /// <summary>Sets the budget and starts a sequence.</summary>
    public void SetTime(float time)
    {
        _TotalTime = time;
        PlayRandomSound();
    }

    /// <summary>Plays one sound and, while budget remains, schedules the next.</summary>
    public void PlayRandomSound()
    {
        if (_SfxPrefabs.Length > 0)
        {
            var prefab = _SfxPrefabs[GameRandom.Range(0, _SfxPrefabs.Length)];
            float volume = GameRandom.Range(_MinVolume, _MaxVolume);
            float pitch = GameRandom.Range(_MinPitch, _MaxPitch);
            if (SfxManager.IsSingletonCreated) SfxManager.singleton.Play(prefab, volume, pitch);
        }
        PlayedCount++;
        if (_TotalTime <= 0f) return;
        float interval = GameRandom.Range(_MinInterval, _MaxInterval);
        _TotalTime -= interval;
        StartRoutine(Next(interval));
    }

    private IEnumerator Next(float interval)
    {
        yield return new WaitSeconds(interval);
        PlayRandomSound();
    }
}

/// <summary>Plays one sound template through the sound-effect manager when it starts.</summary>
public class PlayManagedSound : Behaviour
{
    [Setting] public GameObject? _SfxPrefab;
    [Setting] public bool _Autoplay = true;

    protected override void OnStart()
    {
        if (_Autoplay && SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_SfxPrefab, 1f, 1f);
    }
}

/// <summary>Sounds fired by animation events.</summary>
public class AnimationAudioController : Behaviour
{
    public float pitch = 1f;
    [Setting] public AudioClip?[] _SFXList = Array.Empty<AudioClip?>();
    [Setting] public AudioSource? _AudioSource;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        // Animation events pass the clip's index as an int; a sequencer's message passes it as a number.
        b.For<AnimationAudioController>()
            .ActionInt(nameof(PlaySound), (c, i) => c.PlaySound(i))
            .ActionFloat(nameof(PlaySound), (c, f) => c.PlaySound((int)MathF.Round(f)))
            .ActionInt(nameof(PlaySoundWithPitch), (c, i) => c.PlaySoundWithPitch(i))
            .ActionFloat(nameof(PlaySoundWithPitch), (c, f) => c.PlaySoundWithPitch((int)MathF.Round(f)));
    }

    /// <summary>Plays clip <paramref name="sfxNum"/> once at pitch 1, then puts the pitch back.</summary>
    public void PlaySound(int sfxNum)
    {
        if (_AudioSource is null || sfxNum < 0 || sfxNum >= _SFXList.Length) return;
        float previous = _AudioSource.Pitch;
        _AudioSource.Pitch = 1f;
        _AudioSource.PlayOneShot(_SFXList[sfxNum], GameSettings.SfxVolume);
        _AudioSource.Pitch = previous;
    }

    /// <summary>Plays clip <paramref name="sfxNum"/> once at pitch 1.2 (which stays).</summary>
    public void PlaySoundWithPitch(int sfxNum)
    {
        if (_AudioSource is null || sfxNum < 0 || sfxNum >= _SFXList.Length) return;
        _AudioSource.Pitch = 1.2f;
        _AudioSource.PlayOneShot(_SFXList[sfxNum], GameSettings.SfxVolume);
    }
}

/// <summary>A sound that pauses with the HUD's pause button and plays again on the pause menu's resume.</summary>
public class SfxPauseOnPauseMenu : Behaviour
{
    [Setting] public AudioSource? _AudioSource;

    private bool m_bResumeArmed;

    /// <summary>The HUD's pause button: a playing sound pauses, and from then on the menu's resume plays it again.</summary>
    public void EvPausePressed()
    {
        if (!Enabled) return;
        if (_AudioSource is null)
        {
            Noctaris.Engine.Diagnostics.Log.Warning("AudioSource not found: " + GameObject.Name);
            return;
        }
        if (!_AudioSource.IsPlaying) return;
        _AudioSource.Pause();
        if (!m_bResumeArmed)
            ScreenMoments.OnEventResumePressed(this, EvResumePressed);
        m_bResumeArmed = true;
    }

    /// <summary>The pause menu's resume: a sound that a pause found playing plays again.</summary>
    public void EvResumePressed()
    {
        if (Enabled && m_bResumeArmed) _AudioSource?.UnPause();
    }

    protected override void OnEnabled() =>
        DialogMobileGamePanel.OnEventBtnPausePressed(this, EvPausePressed);

    protected override void OnDisabled()
    {
        Unsubscribe((Action)EvPausePressed);
        Unsubscribe((Action)EvResumePressed);
        m_bResumeArmed = false;
    }
}

/// <summary>A sound that fades out when the HUD's next button ends the stage.</summary>
public class SfxDisableOnGameOver : Behaviour
{
    [Setting] public AudioSource? _AudioSource;
    [Setting] public float _TimeFadeOut = 0.5f;

    /// <summary>The HUD's next button: the sound fades out.</summary>
    public void EvNextPressed()
    {
        if (Enabled && _AudioSource is not null) StartRoutine(AudioSourceExtensions.fadeOut(_AudioSource, _TimeFadeOut));
    }

    protected override void OnEnabled() =>
        HudEndOfStage.OnEventBtnNextPressed(this, EvNextPressed);

    protected override void OnDisabled() => Unsubscribe((Action)EvNextPressed);
}

/// <summary>A sound that survives the scene change and removes itself when its clip has ended.</summary>
public class SfxDontDestroyOnLoad : Behaviour
{
    [Setting] public AudioSource? _AuiodSource;

    protected override void OnCreate()
    {
        _AuiodSource ??= GetComponent<AudioSource>();
        KeepAcrossScenes(GameObject);
        Destroy(GameObject, (_AuiodSource?.Clip?.Length ?? 0f) + 1f);
    }
}

/// <summary>A named table of clips for tools; it has no operations.</summary>
public class AudioManager : TSingleton<AudioManager>
{
    [Setting] public string[] _DebugClipNames = Array.Empty<string>();
    [Setting] public AudioClip?[] _DebugClips = Array.Empty<AudioClip?>();
    [Setting] public AudioClip? _DummyClip;
}

/// <summary>Helpers that play a clip on a source and fade a source out.</summary>
public static class AudioSourceExtensions
{
    public static void playClip(this AudioSource audioSource, AudioClip? clip)
    {
        audioSource.Clip = clip;
        audioSource.Play();
    }

    /// <summary>Lowers a playing source to 0 over <paramref name="fDuration"/> s of unscaled time; it keeps playing.</summary>
    public static IEnumerator fadeOut(this AudioSource audioSource, float fDuration)
    {
        if (!audioSource.IsPlaying) yield break;
        float start = audioSource.Volume;
        while (audioSource.Volume > 0f)
        {
            audioSource.Volume -= Time.UnscaledDeltaTime * start / Math.Max(fDuration, 1e-4f);
            yield return null;
        }
    }

    /// <summary>Plays the clip and lowers it to 0 over <paramref name="fDuration"/> s of game time, then calls back.</summary>
    public static IEnumerator fadeOutClip(this AudioSource audioSource, float fDuration, AudioClip? clip, Action? onComplete)
    {
        audioSource.Clip = clip;
        audioSource.Play();
        float start = audioSource.Volume;
        while (audioSource.Volume > 0f)
        {
            audioSource.Volume -= Time.DeltaTime * start / Math.Max(fDuration, 1e-4f);
            yield return null;
        }
        onComplete?.Invoke();
    }
}
