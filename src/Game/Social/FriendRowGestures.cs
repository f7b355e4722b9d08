namespace Noctaris.Social;

/// <summary>
/// Tells apart what one finger does over the friends list: a vertical drag scrolls the list, a sideways
/// drag on a friend's row slides it open over its delete button (it stays open when released at half way
/// or more), a tap on a row asks for the comparison with that friend (on its harvest button, for the stars), and a release on an open row's delete
/// button deletes it. The list reports its drag distances; this class decides and raises its events.
/// </summary>
public sealed class FriendRowGestures
{
    private readonly Func<IReadOnlyList<GUIFriend>> m_Rows;
    private readonly Func<string, bool> m_IsPlayer;
    private bool m_bLockCompare;
    private bool m_bDeleteCaptured;
    private bool m_bMoved;

    /// <param name="rows">The list's rows in list order.</param>
    /// <param name="isPlayer">Whether a row's id is the player's own.</param>
    public FriendRowGestures(Func<IReadOnlyList<GUIFriend>> rows, Func<string, bool> isPlayer)
    {
        m_Rows = rows;
        m_IsPlayer = isPlayer;
    }

    /// <summary>Travel (world units) from which a drag counts as a scroll or a swipe.</summary>
    public float MinDrag { get; set; } = 0.08f;

    /// <summary>A tap compares only while the list scrolled less than this since the touch went down.</summary>
    public float MaxDragToCompare { get; set; } = 0.15f;

    /// <summary>The row under a sideways drag.</summary>
    public GUIFriend? Selected { get; private set; }

    /// <summary>The row whose delete button shows.</summary>
    public GUIFriend? Opened { get; private set; }

    /// <summary>False while a row slides: the list must not scroll.</summary>
    public bool ScrollingEnabled { get; private set; } = true;

    /// <summary>A friend's row was tapped.</summary>
    public event Action<GUIFriend>? EventCompare;

    /// <summary>The player's own row was tapped.</summary>
    public event Action<GUIFriend>? EventOwnRow;

    /// <summary>An open row's delete button was tapped.</summary>
    public event Action<GUIFriend>? EventDelete;

    /// <summary>A row's harvest button was tapped (no comparison follows).</summary>
    public event Action<GUIFriend>? EventHarvest;

    /// <summary>Forgets every row (the list was rebuilt).</summary>
    public void Reset()
    {
        Selected = Opened = null;
        m_bLockCompare = m_bDeleteCaptured = m_bMoved = false;
        ScrollingEnabled = true;
    }

    /// <summary>The finger went down.</summary>
    public void TouchDown(Ray ray)
    {
        m_bMoved = false;
        m_bDeleteCaptured = false;
        if (Selected is null) return;
        if (Selected.SlidePosition <= 0f)
        {
            Selected = null;
            return;
        }
        if (Selected.RayHitsDelete(ray)) m_bDeleteCaptured = true;
        else
        {
            // A touch beside an open row closes it; that touch is no tap.
            Selected.EvSwipeRight();
            if (Opened == Selected) Opened = null;
            Selected = null;
            ScrollingEnabled = false;
        }
        m_bLockCompare = true;
    }

    /// <summary>The finger moved: the list's scroll since touch-down, its sideways drag since then and in the last step.</summary>
    public void TouchPressed(Ray ray, float totalScroll, float totalDragX, float stepDragX)
    {
        if (MathF.Abs(totalDragX) >= MinDrag || totalScroll >= MinDrag) m_bMoved = true;
        if (Selected is null)
        {
            if (totalScroll >= MinDrag || MathF.Abs(totalDragX) < MinDrag) return;
            foreach (var row in m_Rows())
            {
                if (!row.GameObject.ActiveInHierarchy || !row.CanSlide || m_IsPlayer(row.FriendID) || !row.RayHits(ray)) continue;
                Selected = row;
                m_bDeleteCaptured = false;
                break;
            }
            if (Selected is null) return;
        }
        ScrollingEnabled = Selected.SlidePosition == 0f && MathF.Abs(totalDragX) < totalScroll;
        if (ScrollingEnabled && totalScroll >= MinDrag)
        {
            Selected = null;
            Opened?.EvSwipeRight();
            Opened = null;
            return;
        }
        float d = stepDragX * Selected.SlideOpenDirection / Math.Max(0.0001f, Selected.SlideDistance);
        Selected.SlidePosition += d;
        if (d > 0f && Opened is not null && Opened != Selected)
        {
            Opened.EvSwipeRight();
            Opened = null;
        }
    }

    /// <summary>The list saw a tap (before the release).</summary>
    public void Clicked(Ray ray, float totalScroll)
    {
        bool lockCompare = m_bLockCompare;
        m_bLockCompare = false;
        if (lockCompare || m_bDeleteCaptured || m_bMoved || Selected is not null) return;
        if (totalScroll >= MaxDragToCompare) return;
        foreach (var row in m_Rows())
        {
            if (!row.GameObject.ActiveInHierarchy || !row.RayHits(ray)) continue;
            if (row.RayHitsHarvest(ray)) EventHarvest?.Invoke(row);
            else if (m_IsPlayer(row.FriendID)) EventOwnRow?.Invoke(row);
            else EventCompare?.Invoke(row);
            return;
        }
    }

    /// <summary>The finger came up.</summary>
    public void TouchUp(Ray ray)
    {
        var row = Selected;
        if (row is not null)
        {
            if (m_bDeleteCaptured && row.RayHitsDelete(ray))
            {
                Selected = Opened = null;
                EventDelete?.Invoke(row);
            }
            else if (row.SlidePosition >= 0.5f)
            {
                if (Opened is not null && Opened != row) Opened.EvSwipeRight();
                row.EvSwipeLeft();
                Opened = row;
            }
            else
            {
                row.EvSwipeRight();
                if (Opened == row) Opened = null;
                Selected = null;
            }
        }
        m_bLockCompare = false;
        m_bDeleteCaptured = false;
        ScrollingEnabled = true;
    }
}
