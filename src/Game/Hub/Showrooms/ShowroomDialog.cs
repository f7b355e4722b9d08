using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// What the showrooms share: input comes on when the screen's fade has cleared; back (the button, Escape or
/// the pad's back) switches input off, fades to black once however often it is pressed, and at black hands
/// over to the showroom's own way out. A showroom with a turning stage (<see cref="_Carousel"/>) also takes
/// drags on the stage (turn, flick to the next entry), the wheel (zoom) and left and right on the keys or
/// the pad (the previous and next entry); up, down and the pad's press still walk the buttons.
/// </summary>
public abstract class ShowroomDialog : TDialog
{
    /// <summary>The turning stage, when this showroom has one.</summary>
    [Setting] public ShowroomCarousel? _Carousel;

    private int m_nDragTouch = -1;

    /// <summary>
    /// Opening: input comes on when the screen's fade clears, or at once when no fade is showing (the opener's
    /// fade already cleared). Held once however often it is asked.
    /// </summary>
    protected void WaitForFadeToClear()
    {
        Leaving = false;
        if (FadeScreen.IsSingletonCreated && FadeScreen.singleton.IsVisible) ScreenFlow.AtClear(this, EvFadeEndHiding);
        else
        {
            ScreenFlow.Cancel(this, EvFadeEndHiding);
            EvFadeEndHiding();
        }
    }

    private void EvFadeEndHiding()
    {
        GameInput.IsActive = true;
        OnFadeCleared();
    }

    /// <summary>The fade has cleared and input is on.</summary>
    protected virtual void OnFadeCleared()
    {
    }

    public override void EvKeyESCPressed()
    {
        EvBtnBackPressed();
        base.EvKeyESCPressed();
    }

    /// <summary>Back: input off, <see cref="OnBackPressed"/>, and the fade to black (or the way out at once without a fade).</summary>
    public void EvBtnBackPressed()
    {
        if (!TryLeave()) return;
        GameInput.IsActive = false;
        OnBackPressed();
        ScreenFlow.FadeToBlack(this, OnFadedToBlack);
    }

    /// <summary>Back was pressed, before the fade starts.</summary>
    protected virtual void OnBackPressed()
    {
    }

    /// <summary>The screen is black after back: leave (hide, load the hub, ...).</summary>
    protected abstract void OnFadedToBlack();

    // ---- The turning stage ----

    /// <summary>Shows the entry <paramref name="step"/> away from the one in front (+1 the next); nothing past the ends.</summary>
    protected virtual void StepEntry(int step)
    {
    }

    /// <summary>
    /// True while the entries run from right to left on the screen (the first on the right): the left arrow,
    /// the left key and a flick to the right then bring the next entry.
    /// </summary>
    protected virtual bool EntriesRunLeftwards => false;

    /// <summary>Shows the entry beside the one in front towards the right of the screen (+1) or the left (-1).</summary>
    protected void StepTowards(int rightwards) => StepEntry(EntriesRunLeftwards ? -rightwards : rightwards);

    private bool HasCarousel => _Carousel is { } c && Exists(c);

    public override bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (base.EvMouseButtonDown(nID, vPos, coCamera)) return true;
        if (!IsActive || Leaving || !HasCarousel || m_nDragTouch != -1) return false;
        if (!_Carousel!.BeginDrag(new Vector2(vPos.X, vPos.Y))) return false;
        m_nDragTouch = nID;
        return true;
    }

    public override void EvMouseButton(int nID, Vector3 vPos, Camera? coCamera)
    {
        base.EvMouseButton(nID, vPos, coCamera);
        if (nID == m_nDragTouch && HasCarousel) _Carousel!.Drag(new Vector2(vPos.X, vPos.Y));
    }

    public override void EvMouseButtonUp(int nID, Vector3 vPos, Camera? coCamera)
    {
        base.EvMouseButtonUp(nID, vPos, coCamera);
        if (nID != m_nDragTouch) return;
        m_nDragTouch = -1;
        if (!HasCarousel) return;
        _Carousel!.Drag(new Vector2(vPos.X, vPos.Y));
        int step = _Carousel.EndDrag();
        if (step != 0 && !Leaving) StepTowards(step);
    }

    public override bool EvMouseWheel(Vector3 vPos, float fDelta, Camera? coCamera)
    {
        if (base.EvMouseWheel(vPos, fDelta, coCamera)) return true;
        if (!IsActive || !HasCarousel) return false;
        _Carousel!.Zoom(fDelta);
        return true;
    }

    public override void EvGamePadButtonPressed(GameInput.EGamePadButton eButton)
    {
        if (HasCarousel && !Leaving && IsActive && eButton is GameInput.EGamePadButton.DPadLeft or GameInput.EGamePadButton.DPadRight)
        {
            StepTowards(eButton == GameInput.EGamePadButton.DPadRight ? 1 : -1);
            return;
        }
        base.EvGamePadButtonPressed(eButton);
    }
}
