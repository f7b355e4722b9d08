namespace Noctaris.UI.Lists;

/// <summary>
/// The item layout both lists share: items edge to edge along the list's axis from one edge of the area,
/// the scroll range as long as the items reach past the area, items added at the end and taken out with
/// the ones after them closing the gap, and focus that brings an item's centre to the area's centre line.
/// The row lays its items towards +x from the left edge, the column towards -y from the top.
/// </summary>
public abstract class KVScrollableListAxis : KVScrollableList
{
    /// <summary>+1 when the items follow each other towards the axis' positive end, -1 towards its negative end.</summary>
    private protected abstract float LayDirection { get; }

    /// <summary>The length of the area along the axis.</summary>
    private protected abstract float AreaLength { get; }

    /// <summary>Half the area's length, fixed when the items are first laid out.</summary>
    private protected abstract float AreaHalf { get; set; }

    /// <summary>The length of all items together.</summary>
    private protected abstract float ItemsLength { get; set; }

    /// <summary>Whether a skipped item (none, or listed already) is logged by <see cref="Add"/>.</summary>
    private protected virtual bool WarnOnSkippedItem => false;

    private float HalfOf(KVScrollableItem item) => AlongAxis(new Vector3(item.Extends, 0f));

    private float LengthOf(KVScrollableItem item) => AlongAxis(item.Size);

    private Vector3 At(float p) => WithAxis(Vector3.Zero, p);

    private void Shift(KVScrollableItem item, float d) => item.Transform.LocalPosition += At(d);

    /// <summary>Where the next item's near edge is: the area's edge, or the far edge of the last item.</summary>
    private float NextEdge()
    {
        if (m_vItems.Count == 0) return -LayDirection * AreaHalf;
        var last = m_vItems[^1];
        return AlongAxis(last.LocalPosition) + LayDirection * HalfOf(last);
    }

    public override void InitItems()
    {
        AreaHalf = AreaLength * 0.5f;
        var items = _Items;
        if (items.Length == 0) return;
        float p = -LayDirection * AreaHalf;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i]!;
            m_vItems.Add(item);
            p = Place(item, p);
        }
        UpdateMaxScroll();
    }

    // Puts the item after the edge at p and gives the edge after it.
    private float Place(KVScrollableItem item, float p)
    {
        float half = HalfOf(item);
        p += LayDirection * half;
        item.LocalPosition = At(p);
        ItemsLength += LengthOf(item);
        return p + LayDirection * half;
    }

    private void UpdateMaxScroll() => m_fMaxScroll = MathF.Max(0f, ItemsLength - AreaLength);

    public override void MoveItems(float fDelta)
    {
        var items = m_vItems;
        for (int i = 0; i < items.Count; i++) Shift(items[i], fDelta);
        m_fCurrentScroll += fDelta;
        base.MoveItems(fDelta);
        FireEventItemsMoved(fDelta);
    }

    /// <summary>Appends one item after the last (a null or listed item is skipped).</summary>
    public override void Add(KVScrollableItem? item)
    {
        if (item is null)
        {
            if (WarnOnSkippedItem) EngineLog.Warning("KVScrollableItem -> an item is missing; it is skipped.");
            return;
        }
        if (m_vItems.Contains(item))
        {
            if (WarnOnSkippedItem) EngineLog.Warning($"KVScrollableItem -> {item.GameObject.Name} -> is in the list already; it is skipped.");
            return;
        }
        item.Transform.SetParent(CoTransform, keepWorldPose: false);
        Place(item, NextEdge());
        m_vItems.Add(item);
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemAdded(item);
    }

    public override void AddRange(KVScrollableItem?[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        float p = NextEdge();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null)
            {
                EngineLog.Warning($"KVScrollableItem -> the item at index {i} is missing; it is skipped.");
                continue;
            }
            if (m_vItems.Contains(item))
            {
                EngineLog.Warning($"KVScrollableItem -> {item.GameObject.Name} -> is in the list already; it is skipped.");
                continue;
            }
            item.Transform.SetParent(CoTransform, keepWorldPose: false);
            p = Place(item, p);
            m_vItems.Add(item);
        }
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemsAdded(items);
    }

    /// <summary>Takes one item out and moves the ones after it back by its length; the scroll position stays.</summary>
    public override void RemoveAt(int nIndex)
    {
        if (nIndex < 0 || nIndex >= m_vItems.Count) return;
        var item = m_vItems[nIndex];
        float s = LengthOf(item);
        for (int i = nIndex + 1; i < m_vItems.Count; i++) Shift(m_vItems[i], -LayDirection * s);
        m_vItems.RemoveAt(nIndex);
        ItemsLength -= s;
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemRemoved(item);
    }

    public override void Clear()
    {
        base.Clear();
        ItemsLength = 0f;
    }

    public override void SetFocusOnItem(int nIndex)
    {
        if (FocusPosition(nIndex) is { } wanted) MoveItems(wanted - m_fCurrentScroll);
    }

    public override void SetAnimatedFocusOnItem(int nIndex)
    {
        if (FocusPosition(nIndex) is { } wanted) ScrollItemsAnimated(wanted - m_fCurrentScroll);
    }

    /// <summary>The position that puts the item's centre on the area's centre line, clamped to the range; null when none applies.</summary>
    private float? FocusPosition(int nIndex)
    {
        if (nIndex < 0 || nIndex >= m_vItems.Count || m_fMaxScroll == 0f || m_nTouchID != -1) return null;
        float a = AlongAxis(m_vItems[nIndex].LocalPosition);
        return Maths.Clamp(m_fCurrentScroll - a, RangeMin, RangeMax);
    }
}
