using System.Numerics;
using Noctaris.Engine.Members;

namespace Noctaris.Engine.Audio;

/// <summary>
/// Plays clips on its object. A source has its own sound (<see cref="Clip"/>, started with
/// <see cref="Play"/>, with a position that can be read and written) and any number of one-shots on
/// top of it (<see cref="PlayOneShot"/>), which share its volume, pitch, mute and pause.
/// <para>Playback runs in real time: pausing the game or slowing it down does not slow sources; code
/// that wants that sets the pitch itself. A negative pitch plays backwards: started from position 0
/// it starts at the clip's end, and it stops when it reaches 0 (looping wraps to the end instead).</para>
/// <para>Only an enabled source on an active object plays; disabling it, deactivating its object or
/// destroying it stops everything it plays. A missing clip makes every play call do nothing, since
/// every sound in the game is optional. All sound is 2-D: the object's position does not change
/// what is heard.</para>
/// </summary>
public sealed class AudioSource : Component
{
    [Setting] private AudioClip? _clip;
    [Setting] private float _volume = 1f;
    [Setting] private float _pitch = 1f;
    [Setting] private bool _loop;
    [Setting] private bool _mute;
    [Setting] private bool _playOnEnable;

    internal AudioSystem? _system;
    internal int _voice = -1;      // slot of the source's own sound, -1 when stopped
    internal int _voiceCount;      // own sound and one-shots in the mixer
    internal long _cue;            // 32.32 position kept while stopped
    internal bool _paused;
    internal bool _removeWhenDone; // temporary source of PlayClipAtPoint

    /// <summary>
    /// The clip <see cref="Play"/> plays. Changing it stops the source's own sound (not its one-shots)
    /// and puts the position back to 0.
    /// </summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_voice >= 0 && _system is not null)
            {
                _system.Mixer.Release(_voice);
                _voice = -1;
                if (_voiceCount == 0) _paused = false;
            }
            _clip = value;
            _cue = 0;
        }
    }

    /// <summary>0 to 1; other values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, -3 to 3 (clamped); negative plays backwards. Applies to one-shots too.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>The source's own sound starts again at its end. One-shots never loop.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source; its sounds keep advancing.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>
    /// Plays the clip whenever the source becomes enabled on an active object. Off by default, so
    /// pooled copies of a sound template stay quiet until they are played.
    /// </summary>
    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>True while its own sound or a one-shot plays (also while a delayed play waits), false when paused.</summary>
    public bool IsPlaying => _voiceCount > 0 && !_paused;

    /// <summary>
    /// Position of the source's own sound in seconds (while it has none but plays one-shots, that of
    /// its latest one-shot). Writes snap to the nearest sample frame; written while stopped, the next
    /// <see cref="Play"/> starts there.
    /// </summary>
    public float Time
    {
        get
        {
            var clip = PositionClip(out long position);
            return clip is null ? 0f : (float)(position / (double)AudioMixer.One / clip.Frequency);
        }
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            // Seconds as a float are not sample exact (0.1f is a hair over 4800 samples at 48 kHz): snap to a frame.
            long samples = (long)Math.Round(Math.Clamp((double)value, 0.0, _clip.Length) * _clip.Frequency);
            SetPosition(Math.Min(samples, _clip.Samples) << 32);
        }
    }

    /// <summary>Position of the source's own sound in sample frames of its clip (see <see cref="Time"/>).</summary>
    public int TimeSamples
    {
        get
        {
            PositionClip(out long position);
            return (int)(position >> 32);
        }
        set
        {
            if (_clip is null) return;
            SetPosition((long)Math.Clamp(value, 0, _clip.Samples) << 32);
        }
    }

    /// <summary>
    /// Plays the clip from the start (from the end with a negative pitch), or from a position written
    /// while stopped. Restarts a playing or paused sound, and resumes the source's paused one-shots.
    /// </summary>
    public void Play() => Start(0);

    /// <summary>Like <see cref="Play"/>, starting after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds) =>
        Start(float.IsFinite(seconds) && seconds > 0f ? (long)Math.Round(seconds * (double)AudioSystem.SampleRate) : 0);

    /// <summary>Like <see cref="Play"/>, starting after <paramref name="samples"/> output frames (48 kHz).</summary>
    public void PlayDelayedSamples(long samples) => Start(Math.Max(0, samples));

    /// <summary>Stops its own sound and its one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        _system?.Mixer.ReleaseAll(this);
        _voice = -1;
        _cue = 0;
        _paused = false;
        if (_removeWhenDone && _go is not null && !_go._destroyPending) _go.World.RequestDestroy(_go, 0f);
    }

    /// <summary>Holds its own sound and its one-shots where they are.</summary>
    public void Pause()
    {
        if (_voiceCount > 0) _paused = true;
    }

    /// <summary>Lets paused sounds go on from where they were held.</summary>
    public void UnPause() => _paused = false;

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever the source plays, at the source's volume times
    /// <paramref name="volumeScale"/> (0 to 1) and at its pitch. A missing clip plays nothing.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled || _system is null) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        long start = _pitch < 0f ? (long)clip.Samples << 32 : 0;
        _system.Mixer.Acquire(this, clip, oneShot: true, scale, start, 0);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a temporary object at <paramref name="position"/>, which
    /// removes itself when the sound ends. Returns its source, or null when there is no clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var go = new GameObject("One-shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source._removeWhenDone = true;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        if (source._voiceCount == 0) Destroy(go);
        return source;
    }

    // ---- Life cycle ----

    /// <summary>Brings volume and pitch set by data into range.</summary>
    protected internal override void OnCreate()
    {
        // Data writes the fields directly; bring them into range once.
        Volume = _volume;
        Pitch = _pitch;
    }

    /// <summary>Plays the clip when play-on-enable is set and there is a clip.</summary>
    protected internal override void OnEnabled()
    {
        _system = GameObject.World.GetOrAddSystem<AudioSystem>();
        if (_playOnEnable && _clip is not null) Play();
    }

    /// <summary>Stops playback.</summary>
    protected internal override void OnDisabled() => Stop();

    /// <inheritdoc/>
    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        base.DeclareMembers(members);
        members.For<AudioSource>()
            .Action("Play", s => s.Play())
            .Action("Stop", s => s.Stop())
            .Action("Pause", s => s.Pause())
            .Action("UnPause", s => s.UnPause())
            .Float("Volume", s => s.Volume, (s, v) => s.Volume = v)
            .Float("Pitch", s => s.Pitch, (s, v) => s.Pitch = v);
    }

    // ---- Inside the engine ----

    /// <summary>The mixer ended the last sound of this source.</summary>
    internal void OnAllSoundsEnded(World world)
    {
        _paused = false;
        if (_removeWhenDone && _go is not null && !_go._destroyPending) world.RequestDestroy(_go, 0f);
    }

    private void Start(long delayFrames)
    {
        if (_clip is null || !IsActiveAndEnabled || _system is null) return;
        var mixer = _system.Mixer;
        long start = _voice >= 0 || _paused ? 0 : _cue;
        _paused = false;
        if (_pitch < 0f && start == 0) start = (long)_clip.Samples << 32;
        _cue = 0;
        if (_voice >= 0)
        {
            ref var v = ref mixer[_voice];
            v.Position = start;
            v.Delay = delayFrames;
        }
        else _voice = mixer.Acquire(this, _clip, oneShot: false, 1f, start, delayFrames);
    }

    private AudioClip? PositionClip(out long position)
    {
        position = _cue;
        if (_system is null) return _clip;
        var mixer = _system.Mixer;
        if (_voice >= 0)
        {
            position = mixer[_voice].Position;
            return _clip;
        }
        if (_voiceCount == 0) return _clip;
        // Only one-shots: report the latest.
        long order = -1;
        AudioClip? clip = null;
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            ref var v = ref mixer[i];
            if (!ReferenceEquals(v.Owner, this) || v.Order <= order) continue;
            order = v.Order;
            position = v.Position;
            clip = v.Clip;
        }
        return clip;
    }

    private void SetPosition(long position)
    {
        if (_voice >= 0 && _system is not null) _system.Mixer[_voice].Position = position;
        else _cue = position;
    }
}
