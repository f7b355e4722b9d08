namespace Noctaris.Engine.Animation;

/// <summary>
/// Advances every enabled clip player and animator on an active object in the animation phase (after
/// per-frame hooks and routines, before late hooks), in the order they were enabled. Players join in
/// their enable step and leave in their disable step; one that joins during the phase starts next frame.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SlotArray<IAnimatedComponent> _items =
        new(static a => a.AnimationSlot, static (a, slot) => a.AnimationSlot = slot);

    /// <summary>Players and animators taking part.</summary>
    public int ActiveCount => _items.ActiveCount;

    internal void Register(IAnimatedComponent item) => _items.Add(item);

    internal void Unregister(IAnimatedComponent item) => _items.Remove(item);

    /// <inheritdoc/>
    protected internal override void Animate()
    {
        var time = World.Time;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        int n = _items.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var item = _items[i];
                if (item is null) continue;
                try
                {
                    item.Animate(scaled, unscaled);
                }
                catch (Exception ex) when (ex is not ContainedFaultException && item is Component c)
                {
                    World.Fault(c, "Animate", ex);
                }
            }
        }
        finally
        {
            _items.EndWalk();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnQuit() => _items.Clear();
}
