using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Audio;

/// <summary>
/// The world's audio: advances every playing sound at the end of each frame by the frame's unscaled
/// time (pausing or slowing the game does not slow sound), mixes them to 48 kHz stereo and hands the
/// block to the output. Without a device (headless, tests, no sound card) the output is a
/// <see cref="NullAudioOutput"/>: no samples are computed, but positions advance exactly the same.
/// At most <see cref="MaxVoices"/> sounds play at once; the oldest one-shot makes room first.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Frames per second of the mix and of every output it uses.</summary>
    public const int SampleRate = 48000;
    /// <summary>Most sounds playing at once; the oldest one-shot makes room for a new sound.</summary>
    public const int MaxVoices = 64;

    /// <summary>Largest block mixed in one go: a third of a second, the longest frame time.</summary>
    private const int BlockFrames = 16384;

    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioMixer? _mixer;
    private IAudioOutput _output = new NullAudioOutput();
    private double _frameCarry;
    private float _listenerVolume = 1f;
    private int _listeners;
    private bool _warnedListeners;

    internal AudioMixer Mixer => _mixer ??= new AudioMixer(World);

    /// <summary>Where the sound goes; a <see cref="NullAudioOutput"/> until <see cref="UseOutput"/> installs another.</summary>
    public IAudioOutput Output => _output;

    /// <summary>Master volume, 0 to 1 (clamped), multiplying everything heard.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? _listenerVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Enabled listeners on active objects.</summary>
    public int ListenerCount => _listeners;

    /// <summary>
    /// Whether the sound is heard while no listener is enabled (screens drawn where no camera listens, such as
    /// menus over a scene whose cameras went off); false by default: without a listener nothing is heard.
    /// </summary>
    public bool AudibleWithoutListener { get; set; }

    /// <summary>Sounds currently holding a voice (own sounds and one-shots, paused ones included).</summary>
    public int VoiceCount => _mixer?.Count ?? 0;

    /// <summary>
    /// Opens <paramref name="output"/> and sends the sound there from now on. When it does not open (no
    /// device) or plays at another rate, one line is logged and the sound is dropped; the game plays
    /// on silently. Returns whether the output is in use.
    /// </summary>
    public bool UseOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CloseOutput();
        string error;
        bool opened;
        try
        {
            opened = output.TryOpen(out error);
        }
        catch (Exception ex)
        {
            opened = false;
            error = ex.Message;
        }
        if (opened && output.SampleRate != SampleRate)
        {
            output.Close();
            opened = false;
            error = $"the device plays at {output.SampleRate} Hz, not {SampleRate} Hz";
        }
        if (!opened)
        {
            Log.Info(string.IsNullOrEmpty(error)
                ? "Audio: no sound device, playing silently"
                : $"Audio: no sound device, playing silently ({error})");
            return false;
        }
        _output = output;
        return true;
    }

    /// <summary>
    /// Mixes the frame's real time worth of sound (unscaled delta times <see cref="SampleRate"/>) and writes it to the
    /// output.
    /// </summary>
    protected internal override void EndFrame()
    {
        double wanted = World.Time.UnscaledDeltaTime * (double)SampleRate + _frameCarry;
        // The tolerance keeps a frame time that is a whole number of samples in float from losing one.
        int frames = (int)Math.Floor(wanted + 1e-3);
        _frameCarry = wanted - frames;
        if (frames <= 0) return;

        var mixer = Mixer;
        bool render = _output.FramesWanted > 0;
        bool audible = render && (_listeners > 0 || AudibleWithoutListener);
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            var block = _block.AsSpan(0, n * 2);
            if (render) block.Clear();
            // While heard the limiter runs on silence too, so it has recovered when the next sound starts.
            if (mixer.Count > 0 || audible) mixer.Mix(block, n, _listenerVolume, audible);
            if (render) Write(block);
            frames -= n;
        }
    }

    /// <summary>Closes the output.</summary>
    protected internal override void OnQuit() => CloseOutput();

    internal void ListenerEnabled()
    {
        _listeners++;
        if (_listeners > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Log.Warning($"Audio: {_listeners} audio listeners are enabled; keep one enabled (the sound is the same).");
        }
    }

    internal void ListenerDisabled() => _listeners = Math.Max(0, _listeners - 1);

    private void Write(ReadOnlySpan<float> block)
    {
        try
        {
            _output.Write(block);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Audio: the sound device failed; playing silently from now on");
            CloseOutput();
        }
    }

    private void CloseOutput()
    {
        var old = _output;
        _output = new NullAudioOutput();
        try
        {
            old.Close();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Audio: closing the sound device");
        }
    }
}
