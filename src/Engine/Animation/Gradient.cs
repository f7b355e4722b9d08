namespace Noctaris.Engine.Animation;

/// <summary>
/// A colour ramp over 0..1 built from colour keys and, separately, alpha keys. Before the first key
/// and after the last the end keys' values hold. A new gradient is opaque white.
/// </summary>
public sealed class Gradient : ICopyable
{
    private GradientColorKey[] _colorKeys;
    private GradientAlphaKey[] _alphaKeys;

    /// <summary>An opaque white gradient (white keys at 0 and 1, alpha 1 at 0 and 1).</summary>
    public Gradient()
    {
        _colorKeys = new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) };
        _alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) };
    }

    /// <summary>
    /// A gradient through copies of <paramref name="colorKeys"/> and <paramref name="alphaKeys"/>, each sorted by time.
    /// </summary>
    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) : this()
    {
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>How colours between two keys are found: blended, or the next key's held.</summary>
    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order; setting stores a sorted copy.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortedCopy(value);
    }

    /// <summary>A copy of the alpha keys in time order; setting stores a sorted copy.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortedCopy(value);
    }

    /// <summary>Replaces both key sets with sorted copies.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>
    /// The colour at <paramref name="time"/>, clamped to 0..1. Without colour keys the colour is white;
    /// without alpha keys the alpha is 1. Allocates nothing.
    /// </summary>
    public Color Evaluate(float time)
    {
        time = Maths.Clamp01(time);
        Color color = Sample<GradientColorKey, Color>(_colorKeys, time, Color.White);
        color.A = Sample<GradientAlphaKey, float>(_alphaKeys, time, 1f);
        return color;
    }

    /// <summary>The value the keys give at <paramref name="time"/>; <paramref name="none"/> without keys.</summary>
    private TValue Sample<TKey, TValue>(TKey[] keys, float time, TValue none) where TKey : struct, IGradientKey<TValue>
    {
        if (keys.Length == 0) return none;
        // i: the first key at or after the time; that key ends the span holding it.
        int i = 0;
        while (i < keys.Length && keys[i].Time < time) i++;
        if (i == 0 || i == keys.Length || Mode == GradientMode.Fixed) return keys[Math.Min(i, keys.Length - 1)].Value;
        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        return TKey.Blend(a.Value, b.Value, Maths.InverseLerp(a.Time, b.Time, time));
    }

    private static T[] SortedCopy<T>(T[] keys) where T : struct, IGradientKey
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = new T[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i;
            while (j > 0 && copy[j - 1].Time > key.Time)
            {
                copy[j] = copy[j - 1];
                j--;
            }
            copy[j] = key;
        }
        return copy;
    }

    /// <summary>An independent copy: copies of an object never share a gradient with their source.</summary>
    public Gradient Clone() => new(ColorKeys, AlphaKeys) { Mode = Mode };

    object ICopyable.Copy() => Clone();
}
