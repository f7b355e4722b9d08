using Noctaris.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib.Audio;

/// <summary>
/// Sends the engine's mix to the sound card through one 48 kHz stereo float stream. It needs no
/// window. The mixer writes one block a frame; the blocks wait in a small ring and go to the device
/// in fixed chunks whenever it has played one, so frame-time jitter does not reach the speakers.
/// The stream's volume cancels the native mixer's centre pan (<see cref="NativeCentrePanGain"/>), so
/// a sample the engine mixed at 0.5 leaves the device at 0.5.
/// <para>The ring is kept short. While it holds less than a chunk nothing is sent: the device plays
/// silence until the next frame brings more, and no silence is queued ahead of the sound (which
/// would add to the delay for good). When a block would make the ring hold more than
/// <see cref="MaxQueuedFrames"/> (the game produced faster than the card played: after a stall, or
/// while the device was starting) the oldest frames are dropped down to <see cref="ResumeQueuedFrames"/>,
/// once, rather than a few at every frame, which would crackle.</para>
/// <para>Without a sound device (or without the native library) <see cref="TryOpen"/> answers false
/// and the output stays closed: it then takes nothing and the engine plays silently.</para>
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames in each of the stream's two device buffers (about 21 ms).</summary>
    public const int ChunkFrames = 1024;

    /// <summary>Most frames kept waiting for the device (about 85 ms).</summary>
    public const int MaxQueuedFrames = 4096;

    /// <summary>Frames left waiting after an overflow dropped the oldest (about 43 ms).</summary>
    public const int ResumeQueuedFrames = 2 * ChunkFrames;

    private const int RingFrames = 8192;

    /// <summary>
    /// What the native mixer's pan law leaves of each side of a stream at its default, centred pan:
    /// 0.5 x p x (3 - p²) at p = 0.5, that is 0.6875 (-3.3 dB). Left alone it would play every sound
    /// that much below the level the engine mixed it at.
    /// </summary>
    internal const float NativeCentrePanGain = 0.6875f;

    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private int _readFrame;
    private int _queued;
    private AudioStream _stream;
    private bool _open;
    private bool _ownsDevice;
    private readonly TraceLogLevel _nativeLogLevel;

    /// <param name="nativeLogLevel">The native library's log level left in force after opening (it is
    /// silenced while the device opens, whose failure it would report over many lines).</param>
    public RaylibAudioOutput(TraceLogLevel nativeLogLevel = TraceLogLevel.Warning) => _nativeLogLevel = nativeLogLevel;

    public int SampleRate => AudioSystem.SampleRate;

    /// <summary>True between a successful <see cref="TryOpen"/> and <see cref="Close"/>.</summary>
    public bool IsOpen => _open;

    /// <summary>Underruns so far: times the device had played what it was given and the ring held less than a chunk.</summary>
    public int Underruns { get; private set; }

    /// <summary>Overflows so far: times the oldest waiting frames were dropped.</summary>
    public int Overflows { get; private set; }

    /// <summary>Frames waiting for the device.</summary>
    public int QueuedFrames => _queued;

    public int FramesWanted => _open ? RingFrames - _queued : 0;

    public bool TryOpen(out string error)
    {
        error = string.Empty;
        if (_open) return true;
        try
        {
            if (!RL.IsAudioDeviceReady())
            {
                // The native libraries report a failure at length; one line from the engine is enough.
                RL.SetTraceLogLevel(TraceLogLevel.None);
                AlsaErrorSilencer.Silence();
                try
                {
                    RL.InitAudioDevice();
                }
                finally
                {
                    AlsaErrorSilencer.Restore();
                    RL.SetTraceLogLevel(_nativeLogLevel);
                }
                _ownsDevice = true;
            }
            if (!RL.IsAudioDeviceReady())
            {
                error = "the sound device did not open";
                CloseDevice();
                return false;
            }
            RL.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = RL.LoadAudioStream((uint)SampleRate, 32, 2);
            RL.SetAudioStreamBufferSizeDefault(0);
            if (!RL.IsAudioStreamValid(_stream))
            {
                error = "the audio stream could not be created";
                CloseDevice();
                return false;
            }
            // The mix is already stereo: undo the native mixer's centre pan so it reaches the device as mixed.
            RL.SetAudioStreamVolume(_stream, 1f / NativeCentrePanGain);
            RL.PlayAudioStream(_stream);
            _open = true;
            _readFrame = 0;
            _queued = 0;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the native audio library is missing (" + ex.GetType().Name + ")";
            _ownsDevice = false;
            return false;
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (!_open) return;
        Enqueue(interleavedStereo);
        Pump();
    }

    public void Close()
    {
        if (_open)
        {
            _open = false;
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _stream = default;
        }
        CloseDevice();
        _queued = 0;
    }

    private void Enqueue(ReadOnlySpan<float> samples)
    {
        int frames = samples.Length / 2;
        if (_queued + frames > MaxQueuedFrames)
        {
            Overflows++;
            if (frames > ResumeQueuedFrames)
            {
                samples = samples[((frames - ResumeQueuedFrames) * 2)..];
                frames = ResumeQueuedFrames;
            }
            Drop(Math.Max(0, _queued + frames - ResumeQueuedFrames));
        }

        int write = (_readFrame + _queued) % RingFrames;
        int first = Math.Min(frames, RingFrames - write);
        samples[..(first * 2)].CopyTo(_ring.AsSpan(write * 2));
        samples[(first * 2)..].CopyTo(_ring);
        _queued += frames;
    }

    private void Drop(int frames)
    {
        _readFrame = (_readFrame + frames) % RingFrames;
        _queued -= frames;
    }

    private void Pump()
    {
        // Each call fills at most the stream's two buffers.
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(_stream); i++)
        {
            if (_queued < ChunkFrames)
            {
                Underruns++;
                return;
            }
            int first = Math.Min(ChunkFrames, RingFrames - _readFrame);
            _ring.AsSpan(_readFrame * 2, first * 2).CopyTo(_chunk);
            _ring.AsSpan(0, (ChunkFrames - first) * 2).CopyTo(_chunk.AsSpan(first * 2));
            Drop(ChunkFrames);
            fixed (float* data = _chunk) RL.UpdateAudioStream(_stream, data, ChunkFrames);
        }
    }

    private void CloseDevice()
    {
        if (!_ownsDevice) return;
        _ownsDevice = false;
        try
        {
            if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
