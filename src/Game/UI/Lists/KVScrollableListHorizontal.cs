using System.Numerics;
using Noctaris.Engine;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.UI.Lists;

/// <summary>
/// The row list: items edge to edge from the left edge of the area to the right, centred on y = 0;
/// scroll position 0 shows the first item at the left and the range is -max .. 0. A finger moving right
/// moves the row right. With <see cref="KVScrollableList._AutoFocus"/> a release snaps to the nearest
/// item, or one item on after a swipe, and the row never coasts.
/// </summary>
public class KVScrollableListHorizontal : KVScrollableList
{
    public float m_fHalfWidth = 1f;
    public float m_fTotalItemsWidth;

    public override float TotalItemsWidth => m_fTotalItemsWidth;

    protected override float RangeMin => -m_fMaxScroll;

    protected override float RangeMax => 0f;

    protected override float AlongAxis(Vector3 v) => v.X;

    protected override Vector3 WithAxis(Vector3 v, float value) => new(value, v.Y, v.Z);

    protected override float WheelDirection => 1f;

    public override void InitItems()
    {
        m_fHalfWidth = _Width * 0.5f;
        var items = _Items;
        if (items.Length == 0) return;
        float x = -m_fHalfWidth;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i]!;
            m_vItems.Add(item);
            float half = item.Extends.X;
            x += half;
            item.LocalPosition = new Vector3(x, 0f, 0f);
            m_fTotalItemsWidth += item.Size.X;
            if (i < items.Length - 1) x += half;
        }
        UpdateMaxScroll();
    }

    private void UpdateMaxScroll() => m_fMaxScroll = MathF.Max(0f, m_fTotalItemsWidth - _Width);

    public override void MoveItems(float fDelta)
    {
        var items = m_vItems;
        for (int i = 0; i < items.Count; i++) items[i].MoveItemHorizontal(fDelta);
        m_fCurrentScroll += fDelta;
        base.MoveItems(fDelta);
        FireEventItemsMoved(fDelta);
    }

    public override void Add(KVScrollableItem? item)
    {
        if (item is null)
        {
            EngineLog.Warning("KVScrollableItem -> pItem jest Nullem!");
            return;
        }
        if (m_vItems.Contains(item))
        {
            EngineLog.Warning($"KVScrollableItem -> {item.GameObject.Name} -> Juz Jest Dodany Do Listy!");
            return;
        }
        item.Transform.SetParent(CoTransform, keepWorldPose: false);
        float half = item.Extends.X;
        if (m_vItems.Count == 0) item.LocalPosition = new Vector3(half - m_fHalfWidth, 0f, 0f);
        else
        {
            var last = m_vItems[^1];
            item.LocalPosition = new Vector3(last.LocalPosition.X + last.Extends.X + half, 0f, 0f);
        }
        m_vItems.Add(item);
        m_fTotalItemsWidth += item.Size.X;
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemAdded(item);
    }

    public override void AddRange(KVScrollableItem?[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        float x = -m_fHalfWidth;
        if (m_vItems.Count > 0)
        {
            var last = m_vItems[^1];
            x = last.LocalPosition.X + last.Extends.X;
        }
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null)
            {
                EngineLog.Warning($"KVScrollableItem -> pItem w indeksie {i} jest Nullem!");
                continue;
            }
            if (m_vItems.Contains(item))
            {
                EngineLog.Warning($"KVScrollableItem -> {item.GameObject.Name} -> Juz Jest Dodany Do Listy!");
                continue;
            }
            item.Transform.SetParent(CoTransform, keepWorldPose: false);
            float half = item.Extends.X;
            x += half;
            item.LocalPosition = new Vector3(x, 0f, 0f);
            m_fTotalItemsWidth += item.Size.X;
            if (i < items.Length - 1) x += half;
            m_vItems.Add(item);
        }
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemsAdded(items);
    }

    /// <summary>Takes one item out and moves the ones after it left by its width; the scroll position stays.</summary>
    public override void RemoveAt(int nIndex)
    {
        if (nIndex < 0 || nIndex >= m_vItems.Count) return;
        var item = m_vItems[nIndex];
        float s = item.Size.X;
        for (int i = nIndex + 1; i < m_vItems.Count; i++) m_vItems[i].MoveItemHorizontal(-s);
        m_vItems.RemoveAt(nIndex);
        m_fTotalItemsWidth -= s;
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemRemoved(item);
    }

    public override void Clear()
    {
        base.Clear();
        m_fTotalItemsWidth = 0f;
    }

    public override void SetFocusOnItem(int nIndex)
    {
        if (FocusPosition(nIndex) is { } wanted) MoveItems(wanted - m_fCurrentScroll);
    }

    public override void SetAnimatedFocusOnItem(int nIndex)
    {
        EngineLog.Info($"SetAnimatedFocusOnItem -> {nIndex}");
        if (FocusPosition(nIndex) is { } wanted) ScrollItemsAnimated(wanted - m_fCurrentScroll);
    }

    private float? FocusPosition(int nIndex)
    {
        if (nIndex < 0 || nIndex >= m_vItems.Count || m_fMaxScroll == 0f || m_nTouchID != -1) return null;
        float a = m_vItems[nIndex].LocalPosition.X;
        return Maths.Clamp(m_fCurrentScroll - a, -m_fMaxScroll, 0f);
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
