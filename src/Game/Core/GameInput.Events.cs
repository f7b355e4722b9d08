using Noctaris.Engine.Rendering;

namespace Noctaris.Core;

public partial class GameInput
{
    /// <summary>The button argument of the gamepad events: the first pad's buttons, then the second pad's.</summary>
    public enum EGamePadButton
    {
        None = 0,
        ButtonA = 1,
        ButtonB = 2,
        ButtonX = 3,
        ButtonY = 4,
        DPadRight = 5,
        DPadLeft = 6,
        DPadUp = 7,
        DPadDown = 8,
        ButtonSelect = 9,
        ButtonStart = 10,
        ButtonL1 = 11,
        ButtonR1 = 12,
        ButtonL2 = 13,
        ButtonR2 = 14,
        ButtonL3 = 15,
        ButtonR3 = 16,
        Pad2ButtonA = 17,
        Pad2ButtonB = 18,
        Pad2ButtonX = 19,
        Pad2ButtonY = 20,
        Pad2DPadRight = 21,
        Pad2DPadLeft = 22,
        Pad2DPadUp = 23,
        Pad2DPadDown = 24,
        Pad2ButtonSelect = 25,
        Pad2ButtonStart = 26,
        Pad2ButtonL1 = 27,
        Pad2ButtonR1 = 28,
        Pad2ButtonL2 = 29,
        Pad2ButtonR2 = 30,
        Pad2ButtonL3 = 31,
        Pad2ButtonR3 = 32,
    }

    /// <summary>A touch began (or, with no touch at all, mouse button 0 went down) and no dialog took it.</summary>
    public static event Action<int>? EventTouchDown;

    /// <summary>Every touch begin, right after <see cref="EventTouchDown"/>, whether or not a dialog took it.</summary>
    public static event Action<int>? EventTouchDownEx;

    /// <summary>Every frame a touch is moving or stationary (mouse: button 0 held), after the dialogs saw it.</summary>
    public static event Action<int>? EventTouchPressed;

    /// <summary>A release that counts as a click, raised just before <see cref="EventTouchUp"/>.</summary>
    public static event Action<int>? EventTouchClicked;

    /// <summary>A touch ended or was cancelled (mouse: button 0 released).</summary>
    public static event Action<int>? EventTouchUp;

    /// <summary>The back key went down while input is active, after the dialogs got it.</summary>
    public static event Action? EventBtnBackPressed;

    /// <summary>While input is locked, mouse button 0 (the first touch on touch devices) went down; always true.</summary>
    public static event Action<bool>? EventSkipPressed;

    /// <summary>While input is locked, mouse button 0 (the first touch on touch devices) was released.</summary>
    public static event Action? EventSkipReleased;

    /// <summary>The screen orientation differs from the one last seen; checked every frame, locked or not.</summary>
    public static event Action<ScreenOrientation>? EventScreenRotated;

    // The game reads no wheel and no gamepad: these events are part of the interface so that the ship,
    // the co-op ship, tutorials and model viewers can subscribe to them, but nothing raises them. The
    // explicit accessors keep the subscriber lists without a raiser the compiler would miss.
    private static Action<float>? s_mouseScrolled;
    private static Action<float, float, bool>? s_pad1Axis;
    private static Action<float, float, bool>? s_pad2Axis;
    private static Action? s_padConnected;
    private static Action? s_padDisconnected;
    private static Action? s_padActivated;
    private static Action? s_padDeactivated;
    private static Action<EGamePadButton>? s_padButtonPressed;
    private static Action<EGamePadButton>? s_padButtonReleased;

    /// <summary>Never raised: the game reads no scroll wheel.</summary>
    public static event Action<float>? EventMouseScrolled
    {
        add => s_mouseScrolled += value;
        remove => s_mouseScrolled -= value;
    }

    /// <summary>Never raised (x, y, flag): the game polls no gamepad.</summary>
    public static event Action<float, float, bool>? EventGamePad1AxisUpdated
    {
        add => s_pad1Axis += value;
        remove => s_pad1Axis -= value;
    }

    /// <inheritdoc cref="EventGamePad1AxisUpdated"/>
    public static event Action<float, float, bool>? EventGamePad2AxisUpdated
    {
        add => s_pad2Axis += value;
        remove => s_pad2Axis -= value;
    }

    /// <summary>Never raised: the game polls no gamepad.</summary>
    public static event Action? EventGamePadConnected
    {
        add => s_padConnected += value;
        remove => s_padConnected -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action? EventGamePadDisconnected
    {
        add => s_padDisconnected += value;
        remove => s_padDisconnected -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action? EventGamePadActivated
    {
        add => s_padActivated += value;
        remove => s_padActivated -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action? EventGamePadDeactivated
    {
        add => s_padDeactivated += value;
        remove => s_padDeactivated -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action<EGamePadButton>? EventGamePadButtonPressed
    {
        add => s_padButtonPressed += value;
        remove => s_padButtonPressed -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action<EGamePadButton>? EventGamePadButtonReleased
    {
        add => s_padButtonReleased += value;
        remove => s_padButtonReleased -= value;
    }

    private static void ClearEvents()
    {
        EventTouchDown = null;
        EventTouchDownEx = null;
        EventTouchPressed = null;
        EventTouchClicked = null;
        EventTouchUp = null;
        EventBtnBackPressed = null;
        EventSkipPressed = null;
        EventSkipReleased = null;
        EventScreenRotated = null;
        s_mouseScrolled = null;
        s_pad1Axis = null;
        s_pad2Axis = null;
        s_padConnected = null;
        s_padDisconnected = null;
        s_padActivated = null;
        s_padDeactivated = null;
        s_padButtonPressed = null;
        s_padButtonReleased = null;
    }
}
