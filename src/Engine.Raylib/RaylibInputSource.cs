using System.Numerics;
using Noctaris.Engine.Inputs;
using Raylib_cs;
using EngineAxis = Noctaris.Engine.Inputs.GamepadAxis;
using EngineButton = Noctaris.Engine.Inputs.GamepadButton;
using NativeAxis = Raylib_cs.GamepadAxis;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and gamepads. The mouse position goes through the host's
/// letterbox into render-surface pixels (origin bottom-left). The desktop mouse stays a mouse: raylib
/// mirrors it as touch point 0, which is not reported, so the engine never sees a phantom finger.
/// There is no pressure and no accelerometer on a desktop. A press released again before the frame
/// looks (a quick tap) is still reported: down for one frame, up the next.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyCode[] s_keys = BuildKeyList();
    private static readonly EngineButton[] s_buttons = Enum.GetValues<EngineButton>();
    private readonly RaylibHost _host;
    private readonly PressLatch[] _buttonLatches = { new(), new(), new() };
    private readonly PressLatch[] _keyLatches = new PressLatch[s_keys.Length];

    public RaylibInputSource(RaylibHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        MouseButtonHook.TryInstall();
        for (int i = 0; i < _keyLatches.Length; i++) _keyLatches[i] = new PressLatch();
    }

    public void Poll(InputFrame frame)
    {
        frame.TouchPressureSupported = false;
        frame.Acceleration = Vector3.Zero;

        frame.PointerPosition = _host.Letterbox.WindowToSurface(RL.GetMousePosition());
        PollButton(frame, 0, MouseButton.Left);
        PollButton(frame, 1, MouseButton.Right);
        PollButton(frame, 2, MouseButton.Middle);
        frame.WheelDelta = RL.GetMouseWheelMove();

        // Raylib queues every key pressed since the last poll, so a key tapped within one frame is kept too.
        for (var pressed = (KeyboardKey)RL.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)RL.GetKeyPressed())
            for (int i = 0; i < s_keys.Length; i++)
                if (RaylibKeys.ToNative(s_keys[i]) == pressed) _keyLatches[i].NotePress();
        for (int i = 0; i < s_keys.Length; i++)
        {
            var key = s_keys[i];
            var native = RaylibKeys.ToNative(key);
            if (_keyLatches[i].Resolve(RL.IsKeyDown(native))) frame.SetKey(key, true);
        }

        // Everything typed since the last poll (one slot is kept free for a character that needs two).
        while (frame.TypedCount < InputFrame.MaxTypedCharacters - 1)
        {
            int codePoint = RL.GetCharPressed();
            if (codePoint <= 0) break;
            AddCodePoint(frame, codePoint);
        }

        for (int pad = 0; pad < InputFrame.GamepadCount; pad++) PollGamepad(pad, frame.GetGamepad(pad));
    }

    private void PollButton(InputFrame frame, int button, MouseButton native)
    {
        var latch = _buttonLatches[button];
        for (int n = MouseButtonHook.TakePresses(button); n > 0; n--) latch.NotePress();
        frame.SetPointerButton(button, latch.Resolve(RL.IsMouseButtonDown(native)));
    }

    private static void AddCodePoint(InputFrame frame, int codePoint)
    {
        if (codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        if (codePoint < 0x10000)
        {
            frame.AddCharacter((char)codePoint);
            return;
        }
        int v = codePoint - 0x10000;
        frame.AddCharacter((char)(0xD800 + (v >> 10)));
        frame.AddCharacter((char)(0xDC00 + (v & 0x3FF)));
    }

    private static void PollGamepad(int pad, GamepadFrame into)
    {
        if (!RL.IsGamepadAvailable(pad)) return;
        into.Connected = true;
        into.SetAxis(EngineAxis.LeftX, RL.GetGamepadAxisMovement(pad, NativeAxis.LeftX));
        into.SetAxis(EngineAxis.LeftY, -RL.GetGamepadAxisMovement(pad, NativeAxis.LeftY));
        into.SetAxis(EngineAxis.RightX, RL.GetGamepadAxisMovement(pad, NativeAxis.RightX));
        into.SetAxis(EngineAxis.RightY, -RL.GetGamepadAxisMovement(pad, NativeAxis.RightY));
        into.SetAxis(EngineAxis.LeftTrigger, TriggerValue(RL.GetGamepadAxisMovement(pad, NativeAxis.LeftTrigger)));
        into.SetAxis(EngineAxis.RightTrigger, TriggerValue(RL.GetGamepadAxisMovement(pad, NativeAxis.RightTrigger)));
        for (int i = 0; i < s_buttons.Length; i++)
        {
            var native = RaylibKeys.ToNative(s_buttons[i]);
            if (native != Raylib_cs.GamepadButton.Unknown && RL.IsGamepadButtonDown(pad, native))
                into.SetButton(s_buttons[i], true);
        }
    }

    /// <summary>Raylib reports a trigger from -1 (released) to 1 (fully pressed); the engine wants 0..1.</summary>
    public static float TriggerValue(float native) => Math.Clamp((native + 1f) * 0.5f, 0f, 1f);

    private static KeyCode[] BuildKeyList()
    {
        var all = Enum.GetValues<KeyCode>();
        var list = new List<KeyCode>(all.Length);
        foreach (var key in all)
            if (key != KeyCode.None && RaylibKeys.ToNative(key) != KeyboardKey.Null) list.Add(key);
        return list.ToArray();
    }
}
