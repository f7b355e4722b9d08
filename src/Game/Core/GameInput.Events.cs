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
    public static event Action<int>? EventTouchDown
    {
        add => S.EventTouchDown += value;
        remove => S.EventTouchDown -= value;
    }

    /// <summary>Every touch begin, right after <see cref="EventTouchDown"/>, whether or not a dialog took it.</summary>
    public static event Action<int>? EventTouchDownEx
    {
        add => S.EventTouchDownEx += value;
        remove => S.EventTouchDownEx -= value;
    }

    /// <summary>Every frame a touch is moving or stationary (mouse: button 0 held), after the dialogs saw it.</summary>
    public static event Action<int>? EventTouchPressed
    {
        add => S.EventTouchPressed += value;
        remove => S.EventTouchPressed -= value;
    }

    /// <summary>A release that counts as a click, raised just before <see cref="EventTouchUp"/>.</summary>
    public static event Action<int>? EventTouchClicked
    {
        add => S.EventTouchClicked += value;
        remove => S.EventTouchClicked -= value;
    }

    /// <summary>A touch ended or was cancelled (mouse: button 0 released).</summary>
    public static event Action<int>? EventTouchUp
    {
        add => S.EventTouchUp += value;
        remove => S.EventTouchUp -= value;
    }

    /// <summary>The back key went down while input is active, after the dialogs got it.</summary>
    public static event Action? EventBtnBackPressed
    {
        add => S.EventBtnBackPressed += value;
        remove => S.EventBtnBackPressed -= value;
    }

    /// <summary>While input is locked, mouse button 0 (the first touch on touch devices) went down; always true.</summary>
    public static event Action<bool>? EventSkipPressed
    {
        add => S.EventSkipPressed += value;
        remove => S.EventSkipPressed -= value;
    }

    /// <summary>While input is locked, mouse button 0 (the first touch on touch devices) was released.</summary>
    public static event Action? EventSkipReleased
    {
        add => S.EventSkipReleased += value;
        remove => S.EventSkipReleased -= value;
    }

    /// <summary>The screen orientation differs from the one last seen; checked every frame, locked or not.</summary>
    public static event Action<ScreenOrientation>? EventScreenRotated
    {
        add => S.EventScreenRotated += value;
        remove => S.EventScreenRotated -= value;
    }

    // The game reads no wheel and no gamepad: these events are part of the interface so that the ship,
    // the co-op ship, tutorials and model viewers can subscribe to them, but nothing raises them.

    /// <summary>Never raised: the game reads no scroll wheel.</summary>
    public static event Action<float>? EventMouseScrolled
    {
        add => S.EventMouseScrolled += value;
        remove => S.EventMouseScrolled -= value;
    }

    /// <summary>Never raised (x, y, flag): the game polls no gamepad.</summary>
    public static event Action<float, float, bool>? EventGamePad1AxisUpdated
    {
        add => S.EventGamePad1AxisUpdated += value;
        remove => S.EventGamePad1AxisUpdated -= value;
    }

    /// <summary>
    /// The second gamepad's stick (first value up the screen, second across it, and whether it moved); raised
    /// every frame by the co-op ship while it steers, from the second gamepad or its keys.
    /// </summary>
    public static event Action<float, float, bool>? EventGamePad2AxisUpdated
    {
        add => S.EventGamePad2AxisUpdated += value;
        remove => S.EventGamePad2AxisUpdated -= value;
    }

    /// <summary>Raises <see cref="EventGamePad2AxisUpdated"/>.</summary>
    /// <summary>Raises <see cref="EventGamePadButtonPressed"/>.</summary>
    internal static void RaiseGamePadButtonPressed(EGamePadButton eButton) => S.EventGamePadButtonPressed?.Invoke(eButton);

    internal static void RaiseGamePad2AxisUpdated(float fUp, float fAcross, bool bMoved) => S.EventGamePad2AxisUpdated?.Invoke(fUp, fAcross, bMoved);

    /// <summary>Never raised: the game polls no gamepad.</summary>
    public static event Action? EventGamePadConnected
    {
        add => S.EventGamePadConnected += value;
        remove => S.EventGamePadConnected -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action? EventGamePadDisconnected
    {
        add => S.EventGamePadDisconnected += value;
        remove => S.EventGamePadDisconnected -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action? EventGamePadActivated
    {
        add => S.EventGamePadActivated += value;
        remove => S.EventGamePadActivated -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action? EventGamePadDeactivated
    {
        add => S.EventGamePadDeactivated += value;
        remove => S.EventGamePadDeactivated -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action<EGamePadButton>? EventGamePadButtonPressed
    {
        add => S.EventGamePadButtonPressed += value;
        remove => S.EventGamePadButtonPressed -= value;
    }

    /// <inheritdoc cref="EventGamePadConnected"/>
    public static event Action<EGamePadButton>? EventGamePadButtonReleased
    {
        add => S.EventGamePadButtonReleased += value;
        remove => S.EventGamePadButtonReleased -= value;
    }
}
