namespace Noctaris.Engine.Inputs;

/// <summary>
/// How one named axis reads: keys pushing it to +1 or -1, and optionally one analogue axis of a gamepad.
/// When both give a value, the one further from zero wins.
/// </summary>
public sealed class AxisBinding
{
    /// <summary>Pad values closer to zero than this (0.15) read 0 unless a binding sets its own.</summary>
    public const float DefaultDeadZone = 0.15f;

    private readonly KeyCode[] _positive;
    private readonly KeyCode[] _negative;

    /// <param name="name">The name the game asks for (case-sensitive).</param>
    /// <param name="positiveKeys">Keys that read +1 while held.</param>
    /// <param name="negativeKeys">Keys that read -1 while held.</param>
    /// <param name="gamepad">Pad index 0 or 1, or -1 for none.</param>
    /// <param name="gamepadAxis">The pad's axis, when <paramref name="gamepad"/> is a pad.</param>
    /// <param name="invert">Reads the pad's axis with its sign flipped.</param>
    /// <param name="deadZone">Pad values closer to zero than this read 0; the rest is rescaled to reach 1.</param>
    public AxisBinding(string name, KeyCode[]? positiveKeys = null, KeyCode[]? negativeKeys = null,
        int gamepad = -1, GamepadAxis gamepadAxis = GamepadAxis.LeftX, bool invert = false,
        float deadZone = DefaultDeadZone)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An axis needs a name.", nameof(name));
        if (gamepad < -1 || gamepad >= InputFrame.GamepadCount) throw new ArgumentOutOfRangeException(nameof(gamepad));
        if (!(deadZone >= 0f && deadZone < 1f)) throw new ArgumentOutOfRangeException(nameof(deadZone));
        Name = name;
        _positive = positiveKeys is null ? Array.Empty<KeyCode>() : (KeyCode[])positiveKeys.Clone();
        _negative = negativeKeys is null ? Array.Empty<KeyCode>() : (KeyCode[])negativeKeys.Clone();
        Gamepad = gamepad;
        GamepadAxis = gamepadAxis;
        Invert = invert;
        DeadZone = deadZone;
    }

    /// <summary>The name the game asks for (case-sensitive).</summary>
    public string Name { get; }
    /// <summary>Keys that read +1 while held (a copy of those given).</summary>
    public IReadOnlyList<KeyCode> PositiveKeys => _positive;
    /// <summary>Keys that read -1 while held (a copy of those given); both sides held read 0.</summary>
    public IReadOnlyList<KeyCode> NegativeKeys => _negative;
    /// <summary>Pad index 0 or 1, or -1 when no pad axis is read.</summary>
    public int Gamepad { get; }
    /// <summary>The pad's axis read when <see cref="Gamepad"/> is a pad.</summary>
    public GamepadAxis GamepadAxis { get; }
    /// <summary>Whether the pad's axis is read with its sign flipped.</summary>
    public bool Invert { get; }
    /// <summary>Pad values closer to zero than this read 0; the rest is rescaled to reach 1.</summary>
    public float DeadZone { get; }

    internal float Read(InputState state)
    {
        float keys = 0f;
        for (int i = 0; i < _positive.Length; i++)
            if (state.GetKey(_positive[i])) { keys += 1f; break; }
        for (int i = 0; i < _negative.Length; i++)
            if (state.GetKey(_negative[i])) { keys -= 1f; break; }

        float stick = 0f;
        if (Gamepad >= 0)
        {
            var pad = state.GetGamepad(Gamepad);
            if (pad.IsConnected)
            {
                float v = pad.GetAxis(GamepadAxis);
                if (Invert) v = -v;
                float magnitude = MathF.Abs(v);
                stick = magnitude <= DeadZone ? 0f : MathF.CopySign((magnitude - DeadZone) / (1f - DeadZone), v);
            }
        }

        float value = MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
        return Math.Clamp(value, -1f, 1f);
    }
}
