namespace Noctaris.Engine.Animation;

/// <summary>How a <see cref="Gradient"/> fills the span between two keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between the neighbouring keys.</summary>
    Blend = 0,

    /// <summary>No blending: each span takes the value of the key that ends it.</summary>
    Fixed = 1,
}
