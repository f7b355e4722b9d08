/*
 * Checks the default axes, which combine keys and a stick of gamepad 0 into one value from -1 to
 * 1, and what an undefined axis name gives. Each test scripts input on the rig's source and then
 * calls Step, because the state sees that input when it polls. The unknown-axis test counts
 * warnings through a capturing sink in a world of its own.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;

namespace Noctaris.Engine.Tests.Inputs;

public class AxisTests
{
    /// <summary>
    /// The stick rows fit a dead zone of 0.15: 0.1 lies inside it, and (0.575 - 0.15) / (1 - 0.15)
    /// = 0.5. A held key counts as a full 1, so it beats that 0.5, and opposite keys cancel to 0.
    /// </summary>
    public static TheoryData<string, KeyCode[], float, bool, float> Cases => new()
    {
        // axis, keys held, pad 0 left X / right X value, pad connected, expected
        { "Horizontal", new[] { KeyCode.Right }, 0f, true, 1f },
        { "Horizontal", new[] { KeyCode.A }, 0f, true, -1f },
        { "Horizontal", new[] { KeyCode.Left, KeyCode.D }, 0f, true, 0f },
        { "Horizontal", new KeyCode[0], 0.1f, true, 0f },                   // inside the dead zone
        { "Horizontal", new KeyCode[0], 1f, true, 1f },
        { "Horizontal", new KeyCode[0], 0.575f, true, 0.5f },               // rescaled past the dead zone
        { "Horizontal", new[] { KeyCode.Left }, 0.575f, true, -1f },        // the larger magnitude wins
        { "Horizontal", new KeyCode[0], 1f, false, 0f },                    // a disconnected pad reads 0
        { "Vertical", new[] { KeyCode.W }, 0f, true, 1f },
        { "Vertical", new[] { KeyCode.Down }, 0f, true, -1f },
        { "RightStickHorizontal", new KeyCode[0], -1f, true, -1f },
        { "RightStickHorizontal", new[] { KeyCode.Right }, 0f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Default_axes_read_keys_and_pad_zero(string axis, KeyCode[] keys, float stick, bool connected, float expected)
    {
        var rig = new InputRig();
        foreach (var k in keys) rig.Source.KeyDown(k);
        rig.Source.SetGamepadConnected(0, connected);
        // One column feeds both sticks, so a row tests whichever stick its axis reads.
        rig.Source.SetGamepadAxis(0, GamepadAxis.LeftX, stick);
        rig.Source.SetGamepadAxis(0, GamepadAxis.RightX, stick);
        // Compared to 4 decimals because the rescaling past the dead zone is float arithmetic.
        Assert.Equal(expected, rig.Step().GetAxis(axis), 4);
    }
}

public class UnknownAxisTests
{
    [Fact]
    public void An_unknown_axis_reads_zero_and_warns_once_per_name()
    {
        using var world = new Noctaris.Engine.Testing.TestWorld(); // its own log, apart from parallel tests
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var s = new InputRig().Step();
            Assert.Equal(0f, s.GetAxis("Jump"));
            Assert.Equal(0f, s.GetAxis("Jump"));
            Assert.Equal(0f, s.GetAxis("jump"));
            // Three reads give two warnings: the repeated "Jump" is silent, and "jump" counts as
            // another name because case matters.
            Assert.Equal(2, sink.Count(LogLevel.Warning));
            Assert.True(sink.Contains(LogLevel.Warning, "\"Jump\""));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
