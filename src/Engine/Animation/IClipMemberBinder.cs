namespace Noctaris.Engine.Animation;

/// <summary>
/// Lets a part of the engine outside animation make its own members animatable, such as material colours
/// and floats on a renderer ("material._Color.r", "material._Glow"). A binder answers for the members it
/// understands and declines the rest; the first binder that accepts wins. Binding happens once, when a
/// player first uses a clip, never per frame.
/// </summary>
public interface IClipMemberBinder
{
    /// <summary>
    /// Binds <paramref name="member"/> on <paramref name="target"/>: <paramref name="read"/> returns the
    /// member's current value (used when a blend has less than full weight) and <paramref name="write"/>
    /// sets it. Returns false for members this binder does not handle or that <paramref name="target"/>
    /// lacks.
    /// </summary>
    bool TryBind(GameObject target, string member, out Func<float> read, out Action<float> write);
}
