namespace Noctaris.Engine.Animation;

/// <summary>A key of a <see cref="Gradient"/>: where it stands on the ramp.</summary>
internal interface IGradientKey
{
    /// <summary>Position on the gradient, 0..1.</summary>
    float Time { get; }
}

/// <summary>A key of a <see cref="Gradient"/> that gives a <typeparamref name="TValue"/>, and how two such values blend.</summary>
internal interface IGradientKey<TValue> : IGradientKey
{
    /// <summary>The key's value.</summary>
    TValue Value { get; }

    /// <summary>The value a fraction <paramref name="t"/> (0..1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static abstract TValue Blend(TValue a, TValue b, float t);
}
