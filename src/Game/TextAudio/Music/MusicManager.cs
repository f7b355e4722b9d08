using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Storage;

namespace Noctaris.TextAudio;

/// <summary>
/// Plays music through slots, one per audio source on the manager's object and its children. The
/// current slot fades in and out; a cross-fade moves one step round the ring of slots, fading the old
/// one out while the next fades in with the new song.
/// </summary>
public abstract class MusicManager<T> : TSingleton<T> where T : MusicManager<T>
{
    /// <summary>Seconds between the stage song's fade-out and the boss song's start.</summary>
    [Setting] public float _DelayToPlayBossSong = 4f;

    /// <summary>Fade-in length of every slot, in seconds.</summary>
    [Setting] public float _TimeFadeIn = 2f;

    /// <summary>Default fade-out length of every slot, in seconds.</summary>
    [Setting] public float _TimeFadeOut = 1f;

    /// <summary>Volume factor over the fade position 0 (silent) to 1 (full).</summary>
    [Setting] public AnimationCurve _FadeInOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Fade the selected song in when the manager starts.</summary>
    [Setting] public bool _FadeInOnAwake = true;

    /// <summary>The song list of the scene data.</summary>
    [Setting] public AudioClip?[] _Songs = Array.Empty<AudioClip?>();

    public int m_nSelectedSongIndex;
    public int m_nNumBossesOnStage;
    public MusicSlot[] m_tMusicSlots = Array.Empty<MusicSlot>();
    public AudioClip?[] m_tSongs = Array.Empty<AudioClip?>();
    public int m_nCurrentMusicSlot;

    /// <summary>The current slot, or none when the object holds no audio source.</summary>
    protected MusicSlot? CurrentSlot => m_tMusicSlots.Length > 0 ? m_tMusicSlots[m_nCurrentMusicSlot] : null;

    public void FadeIn() => CurrentSlot?.FadeIn();

    public void FadeIn(AudioClip? coAudioClip) => CurrentSlot?.FadeIn(coAudioClip);

    public void FadeOut(float fTimeFadeOut) => CurrentSlot?.FadeOut(fTimeFadeOut);

    public void FadeOut() => CurrentSlot?.FadeOut();

    public void Stop() => CurrentSlot?.Stop();

    /// <summary>Fades the current slot out and the next slot of the ring in with <paramref name="coAudioClip"/>.</summary>
    public void FadeOutFadeIn(AudioClip? coAudioClip)
    {
        var old = CurrentSlot;
        if (old is null) return;
        old.FadeOut();
        old.EventEndSong -= EvEndSong;
        m_nCurrentMusicSlot = (m_nCurrentMusicSlot + 1) % m_tMusicSlots.Length;
        var next = m_tMusicSlots[m_nCurrentMusicSlot];
        next.FadeIn(coAudioClip);
        next.EventEndSong += EvEndSong;
    }

    public void FadeOutFadeInSong(int nSongIdx)
    {
        if (nSongIdx >= 0 && nSongIdx < m_tSongs.Length) FadeOutFadeIn(m_tSongs[nSongIdx]);
    }

    /// <summary>Full volume of the current slot; writing sets every slot's.</summary>
    public float Volume
    {
        get => CurrentSlot?.Volume ?? 0f;
        set
        {
            foreach (var slot in m_tMusicSlots) slot.Volume = value;
        }
    }

    public MusicSlot.EState State => CurrentSlot?.State ?? MusicSlot.EState.STOP;

    public string SelectedClip => CurrentSlot?.ClipName ?? string.Empty;

    public AudioClip?[] Songs => m_tSongs;

    public void EvMusicMaxVolumeChanged(float volume) => Volume = volume;

    /// <summary>Mutes (false) or unmutes every sound through the listener's volume.</summary>
    public static void EnableSound(bool bEnabled) => AudioListener.Volume = bEnabled ? 1f : 0f;

    /// <summary>
    /// Developer aid: puts the file TempSfx/<paramref name="strSampleName"/>.wav of the data folder into
    /// song <paramref name="nIndex"/> (fading it in for song 0). The name is a bare file name: anything
    /// that would leave the folder is refused.
    /// </summary>
    public void Load(string strSampleName, int nIndex)
    {
        if (!SafePath.IsSafe(strSampleName, allowSubfolders: false))
        {
            Noctaris.Engine.Diagnostics.Log.Warning("Music file name refused: " + SafePath.Describe(strSampleName));
            return;
        }
        string name = "TempSfx/" + strSampleName + ".wav";
        Noctaris.Engine.Diagnostics.Log.Info("Loading music named " + name);
        byte[] bytes = DataFolder.Current.ReadAllBytes(name) ?? Array.Empty<byte>();
        if (bytes.Length == 0)
        {
            FadeIn();
            return;
        }
        if (nIndex < 0 || nIndex >= m_tSongs.Length) return;
        m_tSongs[nIndex] = AudioClip.FromWav(strSampleName, bytes);
        if (nIndex == 0) FadeIn(m_tSongs[0]);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        m_tSongs = (AudioClip?[])_Songs.Clone();
        AwakeMusicManager();
    }

    protected override void SingletonStart()
    {
        if (_FadeInOnAwake && m_nSelectedSongIndex < m_tSongs.Length) FadeIn(m_tSongs[m_nSelectedSongIndex]);
    }

    protected override void OnUpdate()
    {
        foreach (var slot in m_tMusicSlots) slot.Update();
    }

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance) OnDestroyMusicManager();
        base.OnDestroyed();
    }

    /// <summary>The concrete manager's set-up: builds the slots and subscribes.</summary>
    protected virtual void AwakeMusicManager()
    {
    }

    /// <summary>The concrete manager's tear-down.</summary>
    protected virtual void OnDestroyMusicManager()
    {
    }

    /// <summary>Switches to the boss song after <paramref name="delay"/> seconds (stage music only).</summary>
    public virtual void TurnOnBossTheme(float delay)
    {
    }

    /// <summary>One slot per audio source of this object and its children, in the order found; songs loop.</summary>
    protected void BuildSlots()
    {
        var sources = GetComponentsInChildren<AudioSource>(true);
        m_tMusicSlots = new MusicSlot[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            var slot = new MusicSlot();
            slot.Init(sources[i], _TimeFadeIn, _TimeFadeOut, _FadeInOutCurve);
            slot.Loop = true;
            m_tMusicSlots[i] = slot;
        }
        if (m_tMusicSlots.Length > 0) m_tMusicSlots[0].EventEndSong += EvEndSong;
    }

    private void EvEndSong(MusicSlot slot)
    {
        if (m_tSongs.Length <= 1) return;
        m_nSelectedSongIndex = (m_nSelectedSongIndex + 1) % m_tSongs.Length;
        FadeOutFadeIn(m_tSongs[m_nSelectedSongIndex]);
    }
}
