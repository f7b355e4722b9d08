using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Audio;
using Noctaris.Players;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.TextAudio;

/// <summary>
/// Player of short sound effects, handed the sound's template object (an object that carries one configured
/// audio source). So far a play takes the template's clip, volume and pitch and plays it once through a
/// free-standing source; the registry and the per-sound limits are not built yet. A template that is
/// missing or carries no clip plays nothing.
/// <para>Collected stars play their collect sound on a pitch ladder: each star one step higher up to the top
/// of the range, back to the bottom once no star has come for the reset delay (game time).</para>
/// </summary>
public class SfxManager : TSingleton<SfxManager>
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action<GameObject?>? PlayRequested;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Range of the star pick-up pitch ladder (x lowest, y highest).</summary>
    [Setting] public Vector2 _StarCollectMinMaxPitch = new(1f, 1f);

    /// <summary>Pitch added after each collected star.</summary>
    [Setting] public float _StarCollectPitchStep = 0.2f;

    /// <summary>Seconds of game time without a star after which the ladder falls back to its lowest pitch.</summary>
    [Setting] public float _StarCollectPitchResetDelay = 1f;

    /// <summary>Pitch of the next star pick-up sound.</summary>
    public float m_fStarColletedPitch;

    /// <summary>Time left until the ladder resets; the per-frame step runs only while it is above 0.</summary>
    public float m_fStarCollectedPitchTimer;

    /// <summary>Every template a play was asked for, before the template is checked (tests follow the sounds chosen).</summary>
    internal static event Action<GameObject?>? PlayRequested { add => S.PlayRequested += value; remove => S.PlayRequested -= value; }

    /// <summary>Plays the template at its own volume and pitch.</summary>
    public void Play(GameObject? goSfxPrefab)
    {
        var src = SourceOf(goSfxPrefab);
        Start(src, src?.Volume ?? 1f, src?.Pitch ?? 1f);
    }

    /// <summary>Plays the template with a volume factor and a pitch.</summary>
    public void Play(GameObject? goSfxPrefab, float fVolume, float fPitch)
    {
        var src = SourceOf(goSfxPrefab);
        Start(src, (src?.Volume ?? 1f) * fVolume, fPitch);
    }

    /// <summary>Plays the template at <paramref name="position"/> at its own volume and pitch (effects of the combat effect pool).</summary>
    public static void Play(GameObject? goSfxPrefab, Vector3 position)
    {
        var src = SourceOf(goSfxPrefab);
        if (src is null || src.Clip is null) return;
        var played = AudioSource.PlayClipAtPoint(src.Clip, position, src.Volume * GameSettings.SfxVolume);
        if (played is not null) played.Pitch = src.Pitch;
    }

    /// <summary>Plays the template at <paramref name="fPitch"/> and its own volume.</summary>
    public void Play(float fPitch, GameObject? goSfxPrefab)
    {
        var src = SourceOf(goSfxPrefab);
        Start(src, src?.Volume ?? 1f, fPitch);
    }

    /// <summary>A star was collected: its sound at the ladder's pitch, then the ladder climbs a step.</summary>
    public void EvCollectedStar(BonusStar star)
    {
        if (!Exists(star)) return;
        Play(m_fStarColletedPitch, star._PrefabSfxOnCollected);
        m_fStarCollectedPitchTimer = _StarCollectPitchResetDelay;
        m_fStarColletedPitch = Math.Clamp(m_fStarColletedPitch + _StarCollectPitchStep, _StarCollectMinMaxPitch.X, Math.Max(_StarCollectMinMaxPitch.X, _StarCollectMinMaxPitch.Y));
        Enabled = true;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        m_fStarColletedPitch = _StarCollectMinMaxPitch.X;
        Subscribe(h => BonusStar.EventStarCollected += h, h => BonusStar.EventStarCollected -= h, EvCollectedStar);
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        m_fStarCollectedPitchTimer -= EngineTime.DeltaTime;
        if (m_fStarCollectedPitchTimer > 0f) return;
        m_fStarColletedPitch = _StarCollectMinMaxPitch.X;
        Enabled = false;
    }

    private static AudioSource? SourceOf(GameObject? template)
    {
        S.PlayRequested?.Invoke(template);
        if (!Exists(template)) return null;
        return template.GetComponent<AudioSource>();
    }

    private static void Start(AudioSource? template, float volume, float pitch)
    {
        if (template is null || template.Clip is null) return;
        var played = AudioSource.PlayClipAtPoint(template.Clip, template.Transform.Position, volume * GameSettings.SfxVolume);
        if (played is not null) played.Pitch = pitch;
    }
}
