using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.TextAudio;

/// <summary>
/// The scene's registry and player of short sound effects. A sound is asked for by its template (an object
/// of the scene data that carries one configured audio source); the registry (<see cref="_SfxPrefabs"/>,
/// one <see cref="SfxData"/> per template) holds each sound's limits and a pool of audio sources made on
/// demand under the manager's object. A template that is missing or not registered plays nothing, and a
/// request inside a sound's minimum gap, or with every source busy and no take-over, is dropped silently.
/// <para>Sounds play at their volume times the sound-effect volume setting (copied at creation and on each
/// change; playing sounds keep theirs); jingles follow the music volume instead. The manager also owns the
/// star pick-up pitch ladder (each star one step higher up to the top of the range, back to the bottom once
/// no star has come for the reset delay of game time), the end-of-stage jingles with their retro variants,
/// and the upgrade sounds. Game time is the engine's scaled time since start: it stands still in pause.</para>
/// <para>A singleton of its scene (not kept across loads); asking for it where none exists makes an empty
/// one that plays nothing. Main thread only.</para>
/// </summary>
public partial class SfxManager : TSingleton<SfxManager>
{

    /// <summary>Range of the star pick-up pitch ladder (x lowest, y highest).</summary>
    [Setting] public Vector2 _StarCollectMinMaxPitch = new(1f, 1f);

    /// <summary>Pitch added after each collected star.</summary>
    [Setting] public float _StarCollectPitchStep = 0.2f;

    /// <summary>Seconds of game time without a star after which the ladder falls back to its lowest pitch.</summary>
    [Setting] public float _StarCollectPitchResetDelay = 1f;

    /// <summary>Jingle of a completed stage.</summary>
    [Setting] public GameObject? _SfxGameCompleted;

    /// <summary>Jingle at game over.</summary>
    [Setting] public GameObject? _SfxGameOver;

    /// <summary>Completion jingle while the pixel mode is on.</summary>
    [Setting] public GameObject? _SfxGameCompletedRetro;

    /// <summary>Game-over jingle while the pixel mode is on.</summary>
    [Setting] public GameObject? _SfxGameOverRetro;

    /// <summary>An equipment upgrade finished (new level above 0).</summary>
    [Setting] public GameObject? _SfxUpgradeCompleted;

    /// <summary>An equipment item was obtained (new level 0).</summary>
    [Setting] public GameObject? _SfxEquipCompleted;

    /// <summary>The registry entries.</summary>
    [Setting] public SfxData[] _SfxPrefabs = Array.Empty<SfxData>();

    /// <summary>Pitch of the next star pick-up sound.</summary>
    public float m_fStarColletedPitch;

    /// <summary>Time left until the ladder resets; the per-frame step runs only while it is above 0.</summary>
    public float m_fStarCollectedPitchTimer;

    /// <summary>Copy of the sound-effect volume setting.</summary>
    public float m_fMaxVolume = 1f;

    /// <summary>The pixel (retro) mode is on.</summary>
    public bool m_bRetroMode;

    private readonly Dictionary<GameObject, SfxData> m_vSfxDictionary = new();
    private Transform? m_COTransform;

    /// <summary>Every template a play was asked for, before the template is checked (tests follow the sounds chosen).</summary>
    [WorldLocal] internal static partial event Action<GameObject?>? PlayRequested;

    /// <summary>Every play that started: the source and the volume scale of its one-shot (tests listen to what is heard).</summary>
    [WorldLocal] internal static partial event Action<AudioSource, float>? Played;

    internal static void RaisePlayed(AudioSource source, float volume) => S.Played?.Invoke(source, volume);

    /// <summary>The registry entry of <paramref name="goSfxPrefab"/>, or null when it is missing or not registered.</summary>
    public SfxData? EntryOf(GameObject? goSfxPrefab)
    {
        S.PlayRequested?.Invoke(goSfxPrefab);
        if (goSfxPrefab is null || !Exists(goSfxPrefab)) return null;
        return m_vSfxDictionary.GetValueOrDefault(goSfxPrefab);
    }

    /// <summary>Plays the sound at its template's pitch and its own volume.</summary>
    public void Play(GameObject? goSfxPrefab) => EntryOf(goSfxPrefab)?.Play(m_fMaxVolume);

    /// <summary>Plays the sound at <paramref name="fPitch"/> and its own volume.</summary>
    public void Play(float fPitch, GameObject? goSfxPrefab) => EntryOf(goSfxPrefab)?.PlayPitch(fPitch, m_fMaxVolume);

    /// <summary>Plays the sound at <paramref name="fVolume"/> and its template's pitch.</summary>
    public void Play(GameObject? goSfxPrefab, float fVolume) => EntryOf(goSfxPrefab)?.PlayVolume(fVolume, m_fMaxVolume);

    /// <summary>Plays the sound at <paramref name="fVolume"/> and <paramref name="fPitch"/>.</summary>
    public void Play(GameObject? goSfxPrefab, float fVolume, float fPitch) => EntryOf(goSfxPrefab)?.PlayVolumePitch(fVolume, fPitch, m_fMaxVolume);

    /// <summary>
    /// Plays the sound at its own volume and its template's pitch, its source moved to <paramref name="vPosition"/>,
    /// through the scene's manager (none where the scene has none).
    /// </summary>
    public static void Play(GameObject? goSfxPrefab, Vector3 vPosition)
    {
        if (!IsSingletonCreated)
        {
            S.PlayRequested?.Invoke(goSfxPrefab);
            return;
        }
        var manager = singleton;
        manager.EntryOf(goSfxPrefab)?.Play(vPosition, manager.m_fMaxVolume);
    }

    /// <summary>Plays at the given volume and pitch whatever the sound's random override says.</summary>
    public void PlaySelectedVolumeAndPitch(GameObject? goSfxPrefab, float fVolume, float fPitch) =>
        EntryOf(goSfxPrefab)?.PlaySelectedVolumePitch(fVolume, fPitch, m_fMaxVolume);

    /// <summary>Plays at the given volume and pitch, taking over a busy source when none is free.</summary>
    public void PlayForced(GameObject? goSfxPrefab, float fVolume, float fPitch) =>
        EntryOf(goSfxPrefab)?.PlayVolumePitchForced(fVolume, fPitch, m_fMaxVolume);

    /// <summary>Plays a jingle: its own volume times the music volume setting, not the sound-effect one.</summary>
    public void PlayJingle(GameObject? goSfxPrefab) => EntryOf(goSfxPrefab)?.Play(GameSettings.MusicVolume);

    /// <summary>Stops the sound's source that started earliest; nothing when none plays.</summary>
    public void Stop(GameObject? goSfxPrefab) => EntryOf(goSfxPrefab)?.StopSfx(0);

    /// <summary>The template source's volume, or 1 when the template is missing or not registered.</summary>
    public float GetInitVolume(GameObject? goSfxPrefab) => EntryOf(goSfxPrefab)?.m_fInitVolume ?? 1f;

    /// <summary>A star was collected: its sound at the ladder's pitch, then the ladder climbs a step.</summary>
    public void EvCollectedStar(BonusStar star)
    {
        if (!Exists(star)) return;
        var entry = EntryOf(star._PrefabSfxOnCollected);
        if (entry is null) return;
        if (entry.IsMaxNumSfxPlaying) entry.StopSfx(0);
        entry.PlayPitch(m_fStarColletedPitch, m_fMaxVolume);
        m_fStarCollectedPitchTimer = _StarCollectPitchResetDelay;
        m_fStarColletedPitch = Math.Clamp(m_fStarColletedPitch + _StarCollectPitchStep, _StarCollectMinMaxPitch.X, Math.Max(_StarCollectMinMaxPitch.X, _StarCollectMinMaxPitch.Y));
        Enabled = true;
    }

    /// <summary>The sound-effect volume setting changed; sounds already playing keep theirs.</summary>
    public void EvSfxMaxVolumeChanged(float volume) => m_fMaxVolume = volume;

    /// <summary>Game over: the game-over jingle (the retro one in pixel mode).</summary>
    public void EvGameOver() => PlayJingle(m_bRetroMode ? _SfxGameOverRetro : _SfxGameOver);

    /// <summary>Stage completed: the completion jingle (the retro one in pixel mode).</summary>
    public void EvGameCompleted() => PlayJingle(m_bRetroMode ? _SfxGameCompletedRetro : _SfxGameCompleted);

    /// <summary>The pixel mode was switched.</summary>
    public void EvPixelizeEnabled(bool enabled) => m_bRetroMode = enabled;

    /// <summary>An equipment item reached <paramref name="newLevel"/>: the equip sound at level 0, else the upgrade sound.</summary>
    public void EvUpgradeCompleted(int equipmentType, int newLevel, int maxLevel) =>
        Play(newLevel != 0 ? _SfxUpgradeCompleted : _SfxEquipCompleted);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        m_COTransform = Transform;
        m_fMaxVolume = GameSettings.SfxVolume;
        m_fStarColletedPitch = _StarCollectMinMaxPitch.X;
        foreach (var entry in _SfxPrefabs ?? Array.Empty<SfxData>())
        {
            if (entry?._PrefabSfx is null) continue;
            entry.Init(m_COTransform);
            // The first entry of a template stands; a second one of the same template is a data slip.
            if (!m_vSfxDictionary.TryAdd(entry._PrefabSfx, entry))
                EngineLog.Warning($"SfxManager: the sound \"{entry._PrefabSfx.Name}\" is listed twice; the first entry is used.");
        }
        BonusStar.OnEventStarCollected(this, EvCollectedStar);
        GameSettings.OnEventSfxMaxVolumeChanged(this, EvSfxMaxVolumeChanged);
        Stage.OnEventGameOver(this, EvGameOver);
        Stage.OnEventStageCompleted(this, EvGameCompleted);
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        m_fStarCollectedPitchTimer -= EngineTime.DeltaTime;
        if (m_fStarCollectedPitchTimer > 0f) return;
        m_fStarColletedPitch = _StarCollectMinMaxPitch.X;
        Enabled = false;
    }
}
