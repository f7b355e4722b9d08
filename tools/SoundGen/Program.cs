using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;

namespace Noctaris.Tools.SoundGen;

/// <summary>
/// Writes the game's generated sound effects to content/audio as 48 kHz 16-bit mono WAV files.
/// The output is deterministic (fixed noise seed), so running it again changes no bytes.
/// Usage: dotnet run --project tools/SoundGen [content folder]
/// </summary>
public static class Program
{
    private const int Rate = 48000;
    private const int MusicRate = 11025;

    public static int Main(string[] args)
    {
        string content;
        if (args.Length > 0) content = args[0];
        else if (ContentRoot.TryDiscover(out var root, out var reason)) content = root.Directory;
        else
        {
            Console.Error.WriteLine(reason);
            return 1;
        }
        string folder = Path.Combine(content, AudioClip.ContentFolder);
        Directory.CreateDirectory(folder);

        Write(folder, AudioClip.Create("Laser", Laser(), 1, Rate));
        Write(folder, AudioClip.Create("Explosion", Explosion(), 1, Rate));
        Write(folder, AudioClip.Create("Pickup", Pickup(), 1, Rate));
        Write(folder, AudioClip.Create("EnemyShot", EnemyShot(), 1, Rate));
        Write(folder, AudioClip.Create("Flame", Flame(), 1, Rate));
        Write(folder, AudioClip.Create("ComboLost", ComboLost(), 1, Rate));
        Write(folder, AudioClip.Create("Upgrade", Arpeggio([659.3f, 830.6f, 987.8f, 1318.5f], 0.06f, 0.25f, Rate), 1, Rate));
        Write(folder, AudioClip.Create("Equip", Arpeggio([523.3f, 784f, 1046.5f], 0.08f, 0.25f, Rate), 1, Rate));
        Write(folder, AudioClip.Create("CardCollected", Arpeggio([784f, 987.8f, 1174.7f, 1568f, 1975.5f], 0.05f, 0.3f, Rate), 1, Rate));
        // The time bomb's beep in its last seconds: one short high tone.
        Write(folder, AudioClip.Create("Beep", Arpeggio([1760f], 0.09f, 0.2f, Rate), 1, Rate));
        Write(folder, AudioClip.Create("CardFlip", Arpeggio([1318.5f, 987.8f], 0.04f, 0.15f, Rate), 1, Rate));
        // The interface's default control sounds: a soft tick on touch, a higher one on release, a bright
        // two-note click when a control acts, and a low dull one for a disabled control.
        Write(folder, AudioClip.Create("UiTouchDown", Arpeggio([1568f], 0.02f, 0.05f, Rate), 1, Rate));
        Write(folder, AudioClip.Create("UiTouchUp", Arpeggio([2093f], 0.02f, 0.04f, Rate), 1, Rate));
        Write(folder, AudioClip.Create("UiClick", Arpeggio([1318.5f, 1760f], 0.03f, 0.08f, Rate), 1, Rate));
        Write(folder, AudioClip.Create("UiDisabled", Arpeggio([196f], 0.02f, 0.09f, Rate), 1, Rate));
        // The sweep is long and low, so it is kept at the music's low rate.
        Write(folder, AudioClip.Create("SlowMotion", SlowMotion(MusicRate), 1, MusicRate));
        Write(folder, AudioClip.Create("BossEngine", BossEngine(MusicRate), 1, MusicRate));
        // The jingles are music, long enough to be kept at the music's low rate.
        Write(folder, AudioClip.Create("MusicJingleStageCompleted", Arpeggio([523.3f, 659.3f, 784f, 1046.5f, 784f, 1046.5f], 0.14f, 0.4f, MusicRate), 1, MusicRate));
        Write(folder, AudioClip.Create("MusicJingleGameOver", Arpeggio([392f, 370f, 349.2f, 261.6f], 0.26f, 0.4f, MusicRate), 1, MusicRate));
        return 0;
    }

    private static void Write(string folder, AudioClip clip)
    {
        string path = Path.Combine(folder, clip.Name + ".wav");
        var bytes = WavFile.EncodePcm16(clip);
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{path}: {clip.Length:0.000} s, {bytes.Length} bytes");
    }

    /// <summary>
    /// A boss's engine, 1 s that loops without a seam: a low hum at 55 Hz with its second and third harmonics and a
    /// slow beat, whole numbers of cycles so the end meets the start. The boss raises its pitch as it weakens.
    /// </summary>
    private static float[] BossEngine(int rate)
    {
        var s = new float[rate];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double hum = Math.Sin(2 * Math.PI * 55 * t) + 0.5 * Math.Sin(2 * Math.PI * 110 * t) + 0.25 * Math.Sin(2 * Math.PI * 165 * t);
            double beat = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 4 * t);
            s[i] = (float)(0.35 * hum * beat);
        }
        return s;
    }

    /// <summary>
    /// The slow-motion sweep, 1.3 s: a low hum falling from 420 Hz to 110 Hz under soft filtered noise. The
    /// HUD plays it forwards into slow motion and backwards from its first second out of it, so it has no
    /// attack to speak of and carries on past one second.
    /// </summary>
    private static float[] SlowMotion(int rate)
    {
        var s = new float[(int)(1.3f * rate)];
        uint state = 0x2545F491;
        double phase = 0;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float freq = 110f + 310f * MathF.Pow(1f - t, 1.6f);
            phase += freq / rate;
            float tone = MathF.Sin((float)(2 * Math.PI * (phase - Math.Floor(phase))));
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            low += (noise - low) * 0.16f;
            float fadeIn = Math.Min(1f, i / (0.05f * rate));
            float fadeOut = Math.Min(1f, (s.Length - i) / (0.15f * rate));
            s[i] = (0.32f * tone + 0.5f * low) * fadeIn * fadeOut;
        }
        return s;
    }

    /// <summary>A falling square-ish tone: 1800 Hz down to 250 Hz in 0.18 s.</summary>
    private static float[] Laser()
    {
        var s = new float[(int)(0.18f * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float freq = 250f + 1550f * MathF.Pow(1f - t, 2.2f);
            phase += freq / Rate;
            float saw = (float)(phase - Math.Floor(phase)) * 2f - 1f;
            float square = saw < 0f ? -1f : 1f;
            float tone = 0.6f * square + 0.4f * saw;
            s[i] = 0.45f * tone * Envelope(i, s.Length, attack: 96, decay: 3.5f);
        }
        return s;
    }

    /// <summary>Noise through a low-pass filter that closes while the burst decays, 0.45 s.</summary>
    private static float[] Explosion()
    {
        var s = new float[(int)(0.45f * Rate)];
        uint state = 0x9E3779B9;
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            float t = i / (float)s.Length;
            float cutoff = 0.35f * MathF.Pow(1f - t, 2f) + 0.02f; // one-pole coefficient
            low += cutoff * (noise - low);
            lower += cutoff * (low - lower);
            float rumble = 0.35f * MathF.Sin(2f * MathF.PI * 55f * i / Rate * (1f - 0.4f * t));
            s[i] = Math.Clamp(1.6f * lower + rumble * (1f - t), -1f, 1f) * 0.8f * Envelope(i, s.Length, attack: 48, decay: 4f);
        }
        return s;
    }

    /// <summary>Two bell-like notes a fifth apart (E6 then B6), 0.32 s.</summary>
    private static float[] Pickup()
    {
        var s = new float[(int)(0.32f * Rate)];
        int second = (int)(0.08f * Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float v = Bell(i, 1318.5f, s.Length) * 0.5f;
            if (i >= second) v += Bell(i - second, 1975.5f, s.Length - second) * 0.5f;
            s[i] = 0.7f * v;
        }
        return s;
    }

    /// <summary>A short, soft falling blip for enemy guns, 0.09 s.</summary>
    private static float[] EnemyShot()
    {
        var s = new float[(int)(0.09f * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            phase += (900f - 500f * t) / Rate;
            float tri = (float)(2.0 * Math.Abs(2.0 * (phase - Math.Floor(phase + 0.5))) - 1.0);
            s[i] = 0.35f * tri * Envelope(i, s.Length, attack: 48, decay: 6f);
        }
        return s;
    }

    /// <summary>
    /// The flamethrower's roar, 0.16 s: noise through a band that opens and settles, with a soft low pulse and a
    /// few sharp crackles. The gun plays it at every shot with its own pitch, so a held stream hisses and
    /// rumbles without a tone.
    /// </summary>
    private static float[] Flame()
    {
        var s = new float[(int)(0.16f * Rate)];
        uint state = 0x2545F491;
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = state / (float)uint.MaxValue * 2f - 1f;
            float t = i / (float)s.Length;
            float cutoff = 0.12f + 0.18f * MathF.Exp(-6f * t); // one-pole coefficient
            low += cutoff * (noise - low);
            band += 0.02f * (low - band);
            float hiss = low - band;
            float pulse = 0.25f * MathF.Sin(2f * MathF.PI * 70f * i / Rate);
            float crackle = (state & 0x3FF) == 0 ? 0.6f * noise : 0f;
            s[i] = Math.Clamp(1.8f * hiss + pulse + crackle, -1f, 1f) * 0.55f * Envelope(i, s.Length, attack: 480, decay: 2.5f);
        }
        return s;
    }

    /// <summary>A descending two-note buzz when a combo breaks, 0.3 s.</summary>
    private static float[] ComboLost()
    {
        var s = new float[(int)(0.3f * Rate)];
        int second = s.Length / 2;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            phase += (i < second ? 440f : 330f) / Rate;
            float square = phase - Math.Floor(phase) < 0.5 ? 1f : -1f;
            s[i] = 0.3f * square * Envelope(i, s.Length, attack: 96, decay: 2.5f);
        }
        return s;
    }

    /// <summary>Bell notes one after another, each <paramref name="step"/> seconds, the last one ringing <paramref name="ringSeconds"/>.</summary>
    private static float[] Arpeggio(float[] notes, float step, float ringSeconds, int rate)
    {
        int stride = (int)(step * rate);
        int ring = (int)(ringSeconds * rate);
        var s = new float[stride * (notes.Length - 1) + ring];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = n * stride;
            int length = n == notes.Length - 1 ? ring : Math.Min(ring, s.Length - start);
            for (int i = 0; i < length; i++) s[start + i] += 0.45f * Bell(i, notes[n], length, rate);
        }
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    private static float Bell(int i, float freq, int length, int rate = Rate)
    {
        float t = i / (float)rate;
        float tone = MathF.Sin(2f * MathF.PI * freq * t) + 0.3f * MathF.Sin(2f * MathF.PI * freq * 2f * t);
        return tone / 1.3f * Envelope(i, length, attack: 48, decay: 5f);
    }

    /// <summary>A short linear attack, an exponential decay, and a fade to exactly 0 at the end (no click).</summary>
    private static float Envelope(int i, int length, int attack, float decay)
    {
        float a = i < attack ? i / (float)attack : 1f;
        float t = i / (float)length;
        float tail = MathF.Min(1f, (length - 1 - i) / 240f);
        return a * MathF.Exp(-decay * t) * MathF.Max(0f, tail);
    }
}
