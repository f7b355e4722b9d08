namespace Noctaris.Engine.Animation;

/// <summary>A component the <see cref="AnimationSystem"/> advances in the animation phase.</summary>
internal interface IAnimatedComponent
{
    /// <summary>Index in the system's array, -1 when not registered.</summary>
    ref int AnimationSlot { get; }

    void Animate(float scaledDelta, float unscaledDelta);
}
