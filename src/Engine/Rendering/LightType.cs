namespace Noctaris.Engine.Rendering;

/// <summary>How a <see cref="Light"/> spreads.</summary>
public enum LightType
{
    /// <summary>Parallel light along the light's forward axis; position does not matter.</summary>
    Directional = 0,

    /// <summary>Light in every direction from the light's position, fading out at its range.</summary>
    Point = 1,

    /// <summary>A cone along the light's forward axis.</summary>
    Spot = 2,
}
