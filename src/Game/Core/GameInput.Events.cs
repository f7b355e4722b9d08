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
    [WorldLocal] public static partial event Action<int>? EventTouchDown;

    /// <summary>Every touch begin, right after <see cref="EventTouchDown"/>, whether or not a dialog took it.</summary>
    [WorldLocal] public static partial event Action<int>? EventTouchDownEx;

    /// <summary>Every frame a touch is moving or stationary (mouse: button 0 held), after the dialogs saw it.</summary>
    [WorldLocal] public static partial event Action<int>? EventTouchPressed;

    /// <summary>A release that counts as a click, raised just before <see cref="EventTouchUp"/>.</summary>
    [WorldLocal] public static partial event Action<int>? EventTouchClicked;

    /// <summary>A touch ended or was cancelled (mouse: button 0 released).</summary>
    [WorldLocal] public static partial event Action<int>? EventTouchUp;

    /// <summary>The back key went down while input is active, after the dialogs got it.</summary>
    [WorldLocal] public static partial event Action? EventBtnBackPressed;

    /// <summary>While input is locked, mouse button 0 (the first touch on touch devices) went down; always true.</summary>
    [WorldLocal] public static partial event Action<bool>? EventSkipPressed;

    /// <summary>While input is locked, mouse button 0 (the first touch on touch devices) was released.</summary>
    [WorldLocal] public static partial event Action? EventSkipReleased;

    /// <summary>The screen orientation differs from the one last seen; checked every frame, locked or not.</summary>
    [WorldLocal] public static partial event Action<ScreenOrientation>? EventScreenRotated;

    // Nothing raises the first stick's event; it stays part of the interface because the ship subscribes to it.

    /// <summary>Never raised (x, y, flag): the first gamepad's stick is not reported as an event.</summary>
    [WorldLocal] public static partial event Action<float, float, bool>? EventGamePad1AxisUpdated;

    /// <summary>
    /// The second gamepad's stick (first value up the screen, second across it, and whether it moved); raised
    /// every frame by the co-op ship while it steers, from the second gamepad or its keys.
    /// </summary>
    [WorldLocal] public static partial event Action<float, float, bool>? EventGamePad2AxisUpdated;

    /// <summary>Raises <see cref="EventGamePadButtonPressed"/>.</summary>
    internal static void RaiseGamePadButtonPressed(EGamePadButton eButton) => S.EventGamePadButtonPressed?.Invoke(eButton);

    /// <summary>Raises <see cref="EventGamePad2AxisUpdated"/>.</summary>
    internal static void RaiseGamePad2AxisUpdated(float fUp, float fAcross, bool bMoved) => S.EventGamePad2AxisUpdated?.Invoke(fUp, fAcross, bMoved);

    /// <summary>A gamepad button went down; the dialog layer, which reads the pads, raises it.</summary>
    [WorldLocal] public static partial event Action<EGamePadButton>? EventGamePadButtonPressed;
}
