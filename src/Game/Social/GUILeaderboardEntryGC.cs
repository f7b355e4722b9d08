using Noctaris.Effects.ShowHide;
using Noctaris.Engine.Collision;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The social hub's row: a <see cref="GUIFriend"/> whose content a sideways swipe moves aside
/// (<see cref="_AnimMoveScore"/>) while the delete button fades in (<see cref="_AnimFadeBtn"/>). The slide
/// position is the move's progress, and the fade follows it step for step: a drag scrubs both, a release
/// lets both run to their end. A freshly filled row is closed.
/// </summary>
public class GUILeaderboardEntryGC : GUIFriend
{
    /// <summary>Moves the row's content aside, from its place (hidden end) to the open place (shown end).</summary>
    [Setting] public ObjectMoveFromTo? _AnimMoveScore;

    /// <summary>Fades the delete button in as the content moves aside.</summary>
    [Setting] public ObjectFadeInOut? _AnimFadeBtn;

    /// <summary>The delete button under the content.</summary>
    [Setting] public TButton? _BtnDelete;

    private bool m_bMirrored;

    /// <summary>
    /// Whether the row is laid out right to left (Arabic): rank at the right edge, avatar and name to its left,
    /// score at the left edge, the delete button on the left and the content sliding rightwards to show it.
    /// </summary>
    public bool IsMirrored => m_bMirrored;

    public override float SlideOpenDirection => m_bMirrored ? 1f : -1f;

    /// <summary>Lays the row out for the reading direction of the selected language; asking again changes nothing.</summary>
    public void MatchReadingDirection()
    {
        if (ReadingOrder.RightToLeft == m_bMirrored) return;
        m_bMirrored = !m_bMirrored;
        var content = _AnimMoveScore?.Transform ?? _FriendIndex?.Transform.Parent;
        if (content is not null)
            for (int i = 0; i < content.ChildCount; i++) ReadingOrder.MirrorX(content.GetChild(i));
        if (_BtnDelete is not null) ReadingOrder.MirrorX(_BtnDelete.Transform);
        if (_AnimMoveScore is { } move)
        {
            move.SetFromTo(new Vector3(-move._PositionFrom.X, move._PositionFrom.Y, move._PositionFrom.Z),
                new Vector3(-move._PositionTo.X, move._PositionTo.Y, move._PositionTo.Z));
        }
        foreach (var text in new[] { _FriendIndex, _FriendName, _FriendScore })
            if (text is not null) text.Anchor = ReadingOrder.Flip(text.Anchor);
    }

    public override bool CanSlide => _AnimMoveScore is not null && _BtnDelete is not null;

    public override float SlideDistance =>
        _AnimMoveScore is { } move ? Math.Max(0.0001f, Vector3.Distance(move._PositionFrom, move._PositionTo)) : 1f;

    public override float SlidePosition
    {
        get => _AnimMoveScore?.FadeTime ?? 0f;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (_AnimMoveScore is { } move) move.FadeTime = v;
            if (_AnimFadeBtn is not { } fade) return;
            // The button is out of the way (and out of reach of taps) while the row is closed.
            if (v > 0f && !fade.GameObject.ActiveSelf) fade.GameObject.SetActive(true);
            fade.FadeTime = v;
            if (v == 0f) fade.GameObject.SetActive(false);
        }
    }

    public override void InitEmpty()
    {
        MatchReadingDirection();
        base.InitEmpty();
        Close();
    }

    public override void InitForGC(int rank, string name, long score, int colorIndex, bool realFriend, string id, int avatarId)
    {
        MatchReadingDirection();
        base.InitForGC(rank, name, score, colorIndex, realFriend, id, avatarId);
        Close();
    }

    // Both at their hidden ends at once.
    private void Close()
    {
        _AnimMoveScore?.SetVisible(false);
        _AnimFadeBtn?.SetVisible(false);
    }

    public override bool RayHitsDelete(Ray ray)
    {
        if (_BtnDelete is null || !_BtnDelete.GameObject.ActiveInHierarchy || SlidePosition < 0.5f) return false;
        var hit = _BtnDelete.GetComponent<BoxCollider>();
        return hit is not null && hit.Raycast(ray, out _, 1000f);
    }

    public override void EvSwipeLeft()
    {
        if (_AnimMoveScore is { } move) move.Visible = true;
        if (_AnimFadeBtn is { } fade) fade.Visible = true;
    }

    public override void EvSwipeRight()
    {
        if (_AnimMoveScore is { } move) move.Visible = false;
        if (_AnimFadeBtn is { } fade) fade.Visible = false;
    }
}
