namespace Noctaris.Engine.Platform;

/// <summary>
/// Decides when a desktop window counts as the application in the background: while it is minimised, or
/// after it had the focus and lost it, until it is restored and focused again. A window that never had the
/// focus (a virtual display without a window manager) is not paused by that alone, and focus pausing can be
/// switched off for windows that share a display with others.
/// </summary>
public sealed class WindowPauseState
{
    private bool _focused;

    /// <summary>Starts from the window's state when it opened.</summary>
    /// <param name="focused">Whether the window has the focus now.</param>
    /// <param name="focusPauses">Whether losing the focus pauses.</param>
    public WindowPauseState(bool focused, bool focusPauses = true)
    {
        _focused = focused;
        FocusPauses = focusPauses;
    }

    /// <summary>Whether losing the focus pauses.</summary>
    public bool FocusPauses { get; }

    /// <summary>Whether the application is in the background now.</summary>
    public bool Paused { get; private set; }

    /// <summary>Takes the window's state of this frame; true when <see cref="Paused"/> changed.</summary>
    /// <param name="minimized">The window is minimised.</param>
    /// <param name="focused">The window has the focus.</param>
    public bool Update(bool minimized, bool focused)
    {
        bool lostFocus = FocusPauses && _focused && !focused;
        _focused = focused;
        bool paused = minimized || lostFocus || (Paused && FocusPauses && !focused);
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }
}
