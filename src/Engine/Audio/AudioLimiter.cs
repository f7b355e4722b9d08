namespace Noctaris.Engine.Audio;

/// <summary>
/// The last stage of the mix: keeps the sum of many sounds under <see cref="Ceiling"/> without
/// clipping it. When the louder side of a frame would pass the ceiling, the gain of both sides drops
/// at once to just reach it (so the stereo image holds), and then climbs back with a time constant
/// of <see cref="ReleaseSeconds"/>, so the sound stays down through the loud moment instead of being
/// squared off. A mix that stays under the ceiling passes exactly as it is.
/// </summary>
internal sealed class AudioLimiter
{
    /// <summary>Highest output level: -1 dBFS, a margin for the device's own conversion.</summary>
    public const float Ceiling = 0.891f;

    public const float ReleaseSeconds = 0.15f;

    private static readonly float s_release = MathF.Exp(-1f / (ReleaseSeconds * AudioSystem.SampleRate));

    // Below this the reduction ends and the gain is exactly 1 again (about 0.001 dB).
    private const float Negligible = 1e-4f;

    // How far the gain is below 1. Kept as the distance rather than the gain: near 1 a float gain has
    // too few steps left to decay smoothly and would stall just short of 1.
    private float _reduction;

    /// <summary>The gain in force now: 1 when the mix is not being held down.</summary>
    public float Gain => 1f - _reduction;

    /// <summary>Limits interleaved stereo samples in place.</summary>
    public void Process(Span<float> stereo)
    {
        float reduction = _reduction;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float left = stereo[i], right = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (peak * (1f - reduction) > Ceiling) reduction = 1f - Ceiling / peak;
            if (reduction > 0f)
            {
                float gain = 1f - reduction;
                stereo[i] = left * gain;
                stereo[i + 1] = right * gain;
                reduction *= s_release;
                if (reduction < Negligible) reduction = 0f;
            }
        }
        _reduction = reduction;
    }
}
