namespace Noctaris.UI.Lists;

/// <summary>
/// The row list: items edge to edge from the left edge of the area to the right, centred on y = 0;
/// scroll position 0 shows the first item at the left and the range is -max .. 0. A finger moving right
/// moves the row right. With <see cref="KVScrollableList._AutoFocus"/> a release snaps to the nearest
/// item, or one item on after a swipe, and the row never coasts.
/// </summary>
public class KVScrollableListHorizontal : KVScrollableListAxis
{
    public float m_fHalfWidth = 1f;
    public float m_fTotalItemsWidth;

    public override float TotalItemsWidth => m_fTotalItemsWidth;

    protected override float RangeMin => -m_fMaxScroll;

    protected override float RangeMax => 0f;

    protected override float AlongAxis(Vector3 v) => v.X;

    protected override Vector3 WithAxis(Vector3 v, float value) => new(value, v.Y, v.Z);

    protected override float WheelDirection => 1f;

    private protected override float LayDirection => 1f;

    private protected override float AreaLength => _Width;

    private protected override float AreaHalf
    {
        get => m_fHalfWidth;
        set => m_fHalfWidth = value;
    }

    private protected override float ItemsLength
    {
        get => m_fTotalItemsWidth;
        set => m_fTotalItemsWidth = value;
    }

    private protected override bool WarnOnSkippedItem => true;

    public override void SetAnimatedFocusOnItem(int nIndex)
    {
        EngineLog.Info($"SetAnimatedFocusOnItem -> {nIndex}");
        base.SetAnimatedFocusOnItem(nIndex);
    }

    /// <summary>
    /// After a release: the item nearest the centre line (the earlier one on a tie), or after a swipe of at
    /// least <see cref="KVScrollableList._AutoFocusSwipeDetect"/> × max speed one item against the throw,
    /// approached by an animated scroll.
    /// </summary>
    public override void SetAutoFocus()
    {
        if (m_vItems.Count == 0) return;
        int best = 0;
        float bestDistance = MathF.Abs(m_vItems[0].LocalPosition.X);
        for (int i = 1; i < m_vItems.Count; i++)
        {
            float d = MathF.Abs(m_vItems[i].LocalPosition.X);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        if (MathF.Abs(m_fSpeed) >= _AutoFocusSwipeDetect * _MaxSpeed)
            best = Math.Clamp(best + (m_fSpeed >= 0f ? -1 : 1), 0, m_vItems.Count - 1);
        m_fSpeed = 0f;
        SetAnimatedFocusOnItem(best);
    }
}
