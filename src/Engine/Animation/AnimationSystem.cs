namespace Noctaris.Engine.Animation;

/// <summary>
/// Advances every enabled clip player and animator on an active object in the animation phase (after
/// per-frame hooks and routines, before late hooks), in the order they were enabled. Players join in
/// their enable step and leave in their disable step; one that joins during the phase starts next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly DenseList<IAnimatedComponent> _items = new(static a => ref a.AnimationSlot, DenseOrder.Joined);

    /// <summary>Players and animators taking part.</summary>
    public int ActiveCount => _items.MemberCount;

    internal void Register(IAnimatedComponent item) => _items.Add(item);

    internal void Unregister(IAnimatedComponent item) => _items.Remove(item);

    /// <inheritdoc/>
    protected internal override void Animate()
    {
        _items.Apply();
        _items.ForEach(FrameDeltas, static (item, dt) => item.Animate(dt.Scaled, dt.Unscaled), "Animate");
    }

    /// <inheritdoc/>
    protected internal override void OnQuit() => _items.Clear();
}
