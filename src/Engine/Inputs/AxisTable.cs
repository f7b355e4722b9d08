namespace Noctaris.Engine.Inputs;

/// <summary>
/// Named axes by name (case-sensitive). <see cref="CreateDefault"/> gives the table the game's scenes
/// expect; content can replace or add bindings with <see cref="Set"/>.
/// </summary>
public sealed class AxisTable
{
    private readonly Dictionary<string, AxisBinding> _bindings = new(StringComparer.Ordinal);

    /// <summary>Number of named axes.</summary>
    public int Count => _bindings.Count;

    /// <summary>Every binding, in no particular order.</summary>
    public IEnumerable<AxisBinding> Bindings => _bindings.Values;

    /// <summary>Adds the binding, replacing one of the same name.</summary>
    public void Set(AxisBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        _bindings[binding.Name] = binding;
    }

    /// <summary>Removes the axis named <paramref name="name"/>; false when there was none.</summary>
    public bool Remove(string name) => _bindings.Remove(name);

    /// <summary>Removes every binding.</summary>
    public void Clear() => _bindings.Clear();

    /// <summary>
    /// The binding named <paramref name="name"/> in <paramref name="binding"/>; false when there is none.
    /// </summary>
    public bool TryGet(string name, out AxisBinding binding)
    {
        if (_bindings.TryGetValue(name, out var b)) { binding = b; return true; }
        binding = null!;
        return false;
    }

    /// <summary>
    /// Horizontal and Vertical: arrows, WASD and pad 0's left stick. L and R (the two tracks of a tank):
    /// Q/Z and E/C, pad 0's left and right stick vertically. LookHorizontal: J/L and pad 0's right stick.
    /// RightStickHorizontal: pad 0's right stick only.
    /// </summary>
    public static AxisTable CreateDefault()
    {
        var t = new AxisTable();
        t.Set(new AxisBinding("Horizontal", new[] { KeyCode.Right, KeyCode.D }, new[] { KeyCode.Left, KeyCode.A }, 0, GamepadAxis.LeftX));
        t.Set(new AxisBinding("Vertical", new[] { KeyCode.Up, KeyCode.W }, new[] { KeyCode.Down, KeyCode.S }, 0, GamepadAxis.LeftY));
        t.Set(new AxisBinding("L", new[] { KeyCode.Q }, new[] { KeyCode.Z }, 0, GamepadAxis.LeftY));
        t.Set(new AxisBinding("R", new[] { KeyCode.E }, new[] { KeyCode.C }, 0, GamepadAxis.RightY));
        t.Set(new AxisBinding("LookHorizontal", new[] { KeyCode.L }, new[] { KeyCode.J }, 0, GamepadAxis.RightX));
        t.Set(new AxisBinding("RightStickHorizontal", null, null, 0, GamepadAxis.RightX));
        return t;
    }
}
