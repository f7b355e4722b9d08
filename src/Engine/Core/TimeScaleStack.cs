namespace Noctaris.Engine;

/// <summary>
/// Who decides the time scale: each owner (the pause menu, the HUD's slow motion, a cutscene, a screenshot)
/// pushes its scale and pops it when done; the scale on top is in force, and with nobody holding one the game
/// runs at 1. An owner that pushes again moves to the top; <see cref="Set"/> changes an owner's scale where it
/// stands (a slow motion that eases every frame stays under the pause that came after it). Leaving a stage
/// empties the stack (<see cref="Clear"/>), so no scale of the stage outlives it. One per world; main thread only.
/// </summary>
public sealed class TimeScaleStack
{
    private readonly TimeState _time;
    private readonly List<object> _owners = new(4);
    private readonly List<float> _scales = new(4);

    internal TimeScaleStack(TimeState time) => _time = time;

    /// <summary>How many owners hold a scale.</summary>
    public int Count => _owners.Count;

    /// <summary>The owner whose scale is in force, or null.</summary>
    public object? Top => _owners.Count > 0 ? _owners[^1] : null;

    /// <summary>Whether <paramref name="owner"/> holds a scale.</summary>
    public bool Holds(object owner) => _owners.IndexOf(owner) >= 0;

    /// <summary>Puts <paramref name="owner"/>'s scale on top (taken from where it stood when it held one).</summary>
    public void Push(object owner, float scale)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int i = _owners.IndexOf(owner);
        if (i >= 0)
        {
            _owners.RemoveAt(i);
            _scales.RemoveAt(i);
        }
        _owners.Add(owner);
        _scales.Add(scale);
        Write();
    }

    /// <summary>Changes <paramref name="owner"/>'s scale where it stands; an owner holding none pushes it.</summary>
    public void Set(object owner, float scale)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int i = _owners.IndexOf(owner);
        if (i < 0)
        {
            Push(owner, scale);
            return;
        }
        _scales[i] = scale;
        Write();
    }

    /// <summary>Takes <paramref name="owner"/>'s scale off; the one below (or 1) is in force again.</summary>
    public void Pop(object owner)
    {
        int i = _owners.IndexOf(owner);
        if (i < 0) return;
        _owners.RemoveAt(i);
        _scales.RemoveAt(i);
        Write();
    }

    /// <summary>Nobody holds a scale any more: the game runs at 1.</summary>
    public void Clear()
    {
        _owners.Clear();
        _scales.Clear();
        Write();
    }

    private void Write() => _time.TimeScale = _scales.Count > 0 ? _scales[^1] : 1f;
}
