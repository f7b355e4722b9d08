using Noctaris.Engine.Audio;

namespace Noctaris.TextAudio;

/// <summary>
/// One sound of the <see cref="SfxManager"/>'s registry: its template (an object with one configured audio
/// source), its limits (minimum gap between two plays, most sources at once, take-over of a busy source)
/// and the pool of audio sources made for it on demand as children of the manager. A source is either in
/// the active list (oldest start first) or in the free list, never both, and the two hold at most
/// <see cref="_MaxNumSfxPlaying"/> sources together; the manager never destroys one.
/// </summary>
[Serializable]
public sealed class SfxData
{
    /// <summary>Display label only.</summary>
    public string _Name = string.Empty;

    /// <summary>The sound's own volume factor.</summary>
    public float _Volume = 1f;

    /// <summary>The registry key: a template whose audio source carries clip, volume and pitch.</summary>
    public GameObject? _PrefabSfx;

    /// <summary>Most audio sources this sound may have.</summary>
    public int _MaxNumSfxPlaying = 10;

    /// <summary>Seconds of game time that must pass between two plays; a request at or inside the gap is dropped.</summary>
    public float _MinDeltaTime = 0.1f;

    /// <summary>When every source is busy, take over the one that has played longest.</summary>
    public bool _ForcePlay;

    /// <summary>Draw pitch and volume from the two ranges instead of the caller's or the template's values.</summary>
    public bool _OverridePitchAndVolume;

    /// <summary>Random pitch range (x lowest, y highest).</summary>
    public Vector2 _MinMaxPitch = new(1f, 1f);

    /// <summary>Random volume range (x lowest, y highest), used as it stands.</summary>
    public Vector2 _MinMaxVolume = new(1f, 1f);

    /// <summary>Game time of the last play; "never" until the first, so a sound can play at the start of the run.</summary>
    [NonSerialized] public float m_fLastPlayedTime = float.NegativeInfinity;
    [NonSerialized] public float m_fInitVolume = 1f;
    [NonSerialized] public float m_fInitPitch = 1f;
    [NonSerialized] public Transform? m_COParent;
    [NonSerialized] public readonly List<AudioSource> m_vListSfxActive = new();
    [NonSerialized] public readonly List<AudioSource> m_vListSfxNotActive = new();

    /// <summary>Reads the template source's volume and pitch and keeps the parent of the sources to come.</summary>
    public void Init(Transform parent)
    {
        m_COParent = parent;
        var source = TemplateSource;
        m_fInitVolume = source?.Volume ?? 1f;
        m_fInitPitch = source?.Pitch ?? 1f;
    }

    private AudioSource? TemplateSource =>
        _PrefabSfx is not null && EngineObject.Exists(_PrefabSfx) ? _PrefabSfx.GetComponent<AudioSource>() : null;

    /// <summary>Sources in use and free together.</summary>
    public int SourceCount => m_vListSfxActive.Count + m_vListSfxNotActive.Count;

    /// <summary>True when as many sources are in use as the sound may have.</summary>
    public bool IsMaxNumSfxPlaying => m_vListSfxActive.Count >= _MaxNumSfxPlaying;

    /// <summary>Stops the active source at <paramref name="index"/> (0 = started earliest) and frees it; else nothing.</summary>
    public void StopSfx(int index)
    {
        if (index < 0 || index >= m_vListSfxActive.Count) return;
        var source = m_vListSfxActive[index];
        source.Stop();
        m_vListSfxNotActive.Add(source);
        m_vListSfxActive.RemoveAt(index);
    }

    /// <summary>Makes one more source, a copy of the template under the manager, while the sound has room for one.</summary>
    public void CreateNewSfx()
    {
        if (SourceCount >= _MaxNumSfxPlaying || _PrefabSfx is null || !EngineObject.Exists(_PrefabSfx) || m_COParent is null) return;
        var copy = EngineObject.Instantiate(_PrefabSfx, m_COParent);
        var source = copy.GetComponent<AudioSource>();
        if (source is null)
        {
            EngineObject.Destroy(copy);
            return;
        }
        source.PlayOnEnable = false;
        m_vListSfxNotActive.Add(source);
    }

    /// <summary>Moves every active source that no longer plays to the end of the free list, walking from the last.</summary>
    public void CheckListSfxCompleted(List<AudioSource> active, List<AudioSource> free)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (active[i].IsPlaying) continue;
            free.Add(active[i]);
            active.RemoveAt(i);
        }
    }

    /// <summary>
    /// A source for a play at <paramref name="fPitch"/>, left first in the free list: a free one; else one
    /// that finished; else a busy one already at that pitch (its sound goes on under the new one); else a new
    /// one while there is room; else, with <paramref name="bForcePlay"/>, the busy one that has played longest
    /// (the later one among equals). Null when none may be had.
    /// </summary>
    public AudioSource? GetAudioSource(float fPitch, bool bForcePlay)
    {
        if (m_vListSfxNotActive.Count == 0) CheckListSfxCompleted(m_vListSfxActive, m_vListSfxNotActive);
        if (m_vListSfxNotActive.Count > 0) return m_vListSfxNotActive[0];

        for (int i = 0; i < m_vListSfxActive.Count; i++)
        {
            var busy = m_vListSfxActive[i];
            if (busy.Pitch != fPitch) continue;
            m_vListSfxActive.RemoveAt(i);
            m_vListSfxNotActive.Insert(0, busy);
            return busy;
        }

        CreateNewSfx();
        if (m_vListSfxNotActive.Count > 0) return m_vListSfxNotActive[0];

        if (!bForcePlay || m_vListSfxActive.Count == 0) return null;
        int longest = 0;
        float best = 0f;
        for (int i = 0; i < m_vListSfxActive.Count; i++)
        {
            float position = m_vListSfxActive[i].Time;
            if (position < best) continue;
            best = position;
            longest = i;
        }
        var taken = m_vListSfxActive[longest];
        m_vListSfxActive.RemoveAt(longest);
        m_vListSfxNotActive.Insert(0, taken);
        return taken;
    }

    /// <summary>At the template's pitch and the sound's volume times <paramref name="volumeScale"/>.</summary>
    public bool Play(float volumeScale) => Start(m_fInitPitch, _Volume * volumeScale, _ForcePlay, null, override_: true);

    /// <summary>As <see cref="Play(float)"/>, then the source moves to <paramref name="position"/>.</summary>
    public bool Play(Vector3 position, float volumeScale) => Start(m_fInitPitch, _Volume * volumeScale, _ForcePlay, position, override_: true);

    /// <summary>At the template's pitch and <paramref name="fVolume"/> times <paramref name="volumeScale"/>.</summary>
    public bool PlayVolume(float fVolume, float volumeScale) => Start(m_fInitPitch, fVolume * volumeScale, _ForcePlay, null, override_: true);

    /// <summary>At <paramref name="fPitch"/> and the sound's volume times <paramref name="volumeScale"/>.</summary>
    public bool PlayPitch(float fPitch, float volumeScale) => Start(fPitch, _Volume * volumeScale, _ForcePlay, null, override_: true);

    /// <summary>At <paramref name="fPitch"/> and <paramref name="fVolume"/> times <paramref name="volumeScale"/>.</summary>
    public bool PlayVolumePitch(float fVolume, float fPitch, float volumeScale) => Start(fPitch, fVolume * volumeScale, _ForcePlay, null, override_: true);

    /// <summary>As <see cref="PlayVolumePitch"/>, ignoring the random override.</summary>
    public bool PlaySelectedVolumePitch(float fVolume, float fPitch, float volumeScale) => Start(fPitch, fVolume * volumeScale, _ForcePlay, null, override_: false);

    /// <summary>As <see cref="PlayVolumePitch"/>, always taking over a busy source when none is free.</summary>
    public bool PlayVolumePitchForced(float fVolume, float fPitch, float volumeScale) => Start(fPitch, fVolume * volumeScale, true, null, override_: true);

    private bool Start(float pitch, float volume, bool force, Vector3? position, bool override_)
    {
        float now = EngineTime.SinceStart;
        if (!(now - m_fLastPlayedTime > _MinDeltaTime)) return false;
        if (override_ && _OverridePitchAndVolume)
        {
            pitch = GameRandom.Range(_MinMaxPitch.X, _MinMaxPitch.Y);
            volume = GameRandom.Range(_MinMaxVolume.X, _MinMaxVolume.Y);
        }
        var source = GetAudioSource(pitch, force);
        if (source is null) return false;
        if (source.Pitch != pitch) source.Pitch = pitch;
        source.PlayOneShot(source.Clip, volume);
        SfxManager.RaisePlayed(source, volume);
        if (position is Vector3 at) source.Transform.Position = at;
        m_fLastPlayedTime = now;
        m_vListSfxNotActive.Remove(source);
        m_vListSfxActive.Add(source);
        return true;
    }
}
