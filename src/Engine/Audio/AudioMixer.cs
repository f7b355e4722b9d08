using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Audio;

/// <summary>
/// The voices of one world and the code that advances and mixes them. Every sound is 2-D: mono clips
/// go to both sides at full gain, stereo clips keep their sides, extra channels are ignored. Clips
/// of any frequency are resampled linearly to the output rate; the pitch scales the step, and a
/// negative step reads the clip backwards. The sum goes through an <see cref="AudioLimiter"/>, so
/// many loud sounds at once are held under full scale rather than clipped.
/// </summary>
internal sealed class AudioMixer
{
    public const long One = 1L << 32;
    private const float FractionScale = 1f / 4294967296f;

    private readonly AudioVoice[] _voices = new AudioVoice[AudioSystem.MaxVoices];
    private readonly World _world;
    private readonly AudioLimiter _limiter = new();
    private int _count;
    private long _order;
    private bool _warnedFull;

    public AudioMixer(World world) => _world = world;

    public int Count => _count;

    public ref AudioVoice this[int slot] => ref _voices[slot];

    /// <summary>
    /// Takes a free voice for <paramref name="owner"/>. When all are taken the oldest one-shot is
    /// dropped, and when there is none, the oldest sound of any kind.
    /// </summary>
    public int Acquire(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, long position, long delay)
    {
        int slot = FreeSlot();
        if (slot < 0)
        {
            slot = Oldest(oneShotsOnly: true);
            if (slot < 0) slot = Oldest(oneShotsOnly: false);
            if (!_warnedFull)
            {
                _warnedFull = true;
                Log.Warning($"Audio: all {AudioSystem.MaxVoices} voices are playing; the oldest sounds are dropped to make room.");
            }
            End(slot);
        }
        ref var v = ref _voices[slot];
        v.Owner = owner;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Position = position;
        v.Delay = delay;
        v.Order = ++_order;
        owner._voiceCount++;
        _count++;
        return slot;
    }

    /// <summary>Ends every sound of <paramref name="owner"/> (its own and its one-shots) without its end-of-sound step.</summary>
    public void ReleaseAll(AudioSource owner)
    {
        if (owner._voiceCount == 0) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!ReferenceEquals(_voices[i].Owner, owner)) continue;
            Clear(i);
            if (owner._voiceCount == 0) break;
        }
        owner._voice = -1;
    }

    public void Release(int slot) => Clear(slot);

    /// <summary>
    /// Advances every voice by <paramref name="frames"/> output frames. With <paramref name="render"/>
    /// the sound is added to <paramref name="stereo"/> (which the caller cleared) and the result is
    /// limited under full scale; without it positions advance exactly as they would while mixing.
    /// </summary>
    public void Mix(Span<float> stereo, int frames, float listenerVolume, bool render)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Owner is null || v.Owner._paused) continue;
            var owner = v.Owner;
            float gain = owner.Mute ? 0f : owner.Volume * v.VolumeScale * listenerVolume;
            Advance(i, stereo, frames, render && gain > 0f, gain);
        }
        if (render) _limiter.Process(stereo[..(frames * 2)]);
    }

    private void Advance(int slot, Span<float> stereo, int frames, bool render, float gain)
    {
        ref var v = ref _voices[slot];
        int offset = 0;
        int remaining = frames;
        if (v.Delay > 0)
        {
            int wait = (int)Math.Min(v.Delay, remaining);
            v.Delay -= wait;
            offset += wait;
            remaining -= wait;
        }

        var clip = v.Clip!;
        var owner = v.Owner!;
        bool loop = !v.OneShot && owner.Loop;
        long step = (long)Math.Round((double)owner.Pitch * clip.Frequency / AudioSystem.SampleRate * One);
        long end = (long)clip.Samples << 32;
        while (remaining > 0)
        {
            // Frames until the position reaches the end (forwards) or 0 (backwards).
            long toBoundary;
            if (step > 0) toBoundary = v.Position >= end ? 0 : (end - v.Position + step - 1) / step;
            else if (step < 0) toBoundary = v.Position <= 0 ? 0 : (v.Position - step - 1) / -step;
            else toBoundary = long.MaxValue;

            int n = (int)Math.Min(remaining, toBoundary);
            if (n > 0)
            {
                if (render) Render(clip, v.Position, step, loop, gain, stereo.Slice(offset * 2, n * 2));
                v.Position += step * n;
                offset += n;
                remaining -= n;
            }
            if (n < toBoundary) break;

            if (!loop)
            {
                End(slot);
                return;
            }
            v.Position %= end;
            if (step < 0 && v.Position <= 0) v.Position += end;
        }
    }

    private static void Render(AudioClip clip, long position, long step, bool loop, float gain, Span<float> stereo)
    {
        var data = clip.RawData;
        int channels = clip.Channels;
        int last = clip.Samples - 1;
        int frames = stereo.Length / 2;
        long p = position;
        for (int f = 0; f < frames; f++, p += step)
        {
            int i0 = (int)(p >> 32);
            float frac = (uint)p * FractionScale;
            int i1;
            if (i0 >= last)
            {
                if (i0 > last)
                {
                    // A backwards sound starts exactly at the end: hold the last sample.
                    i0 = last;
                    frac = 0f;
                }
                i1 = loop ? 0 : last;
            }
            else i1 = i0 + 1;

            int a = i0 * channels, b = i1 * channels;
            float left = data[a] + (data[b] - data[a]) * frac;
            float right = channels == 1 ? left : data[a + 1] + (data[b + 1] - data[a + 1]) * frac;
            stereo[f * 2] += left * gain;
            stereo[f * 2 + 1] += right * gain;
        }
    }

    /// <summary>A sound came to its end (or was dropped): the source's own sound leaves it stopped at 0.</summary>
    private void End(int slot)
    {
        var owner = _voices[slot].Owner!;
        bool main = !_voices[slot].OneShot;
        Clear(slot);
        if (main)
        {
            owner._voice = -1;
            owner._cue = 0;
        }
        if (owner._voiceCount == 0) owner.OnAllSoundsEnded(_world);
    }

    private void Clear(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Owner is null) return;
        v.Owner._voiceCount--;
        v = default;
        _count--;
    }

    private int FreeSlot()
    {
        if (_count >= _voices.Length) return -1;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Owner is null) return i;
        return -1;
    }

    private int Oldest(bool oneShotsOnly)
    {
        int best = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Owner is null || (oneShotsOnly && !v.OneShot)) continue;
            if (best < 0 || v.Order < _voices[best].Order) best = i;
        }
        return best;
    }
}
