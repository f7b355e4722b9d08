/*
 * Checks the mapping from the engine's key and gamepad codes to raylib's, and the scaling of
 * trigger readings. The two enum loops show that the mapping is complete and free of clashes,
 * while the inline cases and closing asserts pin particular pairs, since a complete and distinct
 * mapping could still be wrong.
 */
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Raylib;
using Raylib_cs;
using EngineButton = Noctaris.Engine.Inputs.GamepadButton;
using NativeButton = Raylib_cs.GamepadButton;

namespace Noctaris.Engine.Tests.Raylib;

public class RaylibKeysTests
{
    [Fact]
    public void Every_key_code_has_its_own_native_key()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            // None is expected to map to Null, which the check below treats as a missing key.
            if (key == KeyCode.None) continue;
            var native = RaylibKeys.ToNative(key);
            Assert.True(native != KeyboardKey.Null, $"{key} has no raylib key");
            // Add returns false for a native key already in the set, so two codes sharing one fail
            // here with the later code named.
            Assert.True(seen.Add(native), $"{key} shares {native} with another key");
        }
        Assert.Equal(KeyboardKey.Null, RaylibKeys.ToNative(KeyCode.None));
        // A number outside the enum gives Null instead of throwing.
        Assert.Equal(KeyboardKey.Null, RaylibKeys.ToNative((KeyCode)9999));
    }

    [Theory]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Digit0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Digit9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Backquote, KeyboardKey.Grave)]
    [InlineData(KeyCode.Menu, KeyboardKey.KeyboardMenu)]
    public void Ranges_line_up(KeyCode key, KeyboardKey expected) => Assert.Equal(expected, RaylibKeys.ToNative(key));

    [Fact]
    public void Every_gamepad_button_has_its_own_native_button()
    {
        var seen = new HashSet<NativeButton>();
        foreach (var button in Enum.GetValues<EngineButton>())
        {
            var native = RaylibKeys.ToNative(button);
            Assert.True(native != NativeButton.Unknown, $"{button} has no raylib button");
            Assert.True(seen.Add(native), $"{button} shares {native} with another button");
        }
        Assert.Equal(NativeButton.RightFaceDown, RaylibKeys.ToNative(EngineButton.A));
        Assert.Equal(NativeButton.MiddleRight, RaylibKeys.ToNative(EngineButton.Start));
    }

    /// <summary>
    /// The expected values fit (native + 1) / 2 with a ceiling of 1: 0 gives 0.5, and 1.5 would
    /// give 1.25 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]     // released
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]      // fully pressed
    [InlineData(1.5f, 1f)]    // out-of-range readings are clamped
    public void Triggers_read_zero_to_one(float native, float expected) =>
        Assert.Equal(expected, RaylibInputSource.TriggerValue(native), 4);
}
