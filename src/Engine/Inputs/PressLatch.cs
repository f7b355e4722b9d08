namespace Noctaris.Engine.Inputs;

/// <summary>
/// Keeps a press that was already released again when the frame looked: a tap whose press and release
/// both arrive between two frames (a touchpad tap, a quick click) would otherwise never be seen down. The
/// latch reports such a tap as down for one frame and up the next, so the frame's edges see a full click.
/// One latch follows one button or key; the source notes each press as it arrives and resolves once a frame.
/// </summary>
public sealed class PressLatch
{
    private int _presses;
    private bool _tapOwed;
    private bool _releaseOwed;

    /// <summary>A press arrived (from the window's event callback or a queue of pressed keys).</summary>
    public void NotePress() => _presses++;

    /// <summary>
    /// The state to report this frame, given whether the button is down right now. A press seen since the
    /// last frame that is no longer down reports down now and up next frame; a second tap that arrives
    /// while the first one's release is owed is shown on the frame after.
    /// </summary>
    public bool Resolve(bool downNow)
    {
        bool tapped = _presses > 0 && !downNow;
        _presses = 0;
        if (_releaseOwed)
        {
            _releaseOwed = false;
            _tapOwed = tapped;
            return false;
        }
        if (_tapOwed || tapped)
        {
            _tapOwed = false;
            _releaseOwed = !downNow;
            return true;
        }
        return downNow;
    }

    /// <summary>Forgets every press noted and owed (the window lost its input).</summary>
    public void Reset()
    {
        _presses = 0;
        _tapOwed = false;
        _releaseOwed = false;
    }
}
