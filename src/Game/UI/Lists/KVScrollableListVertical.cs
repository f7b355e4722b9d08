using System.Numerics;
using Noctaris.Effects;
using Noctaris.Engine;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.UI.Lists;

/// <summary>
/// The column list: items edge to edge from the top of the area downwards, centred on x = 0; scroll
/// position 0 shows the first item at the top and the range is 0 .. max. A finger moving up scrolls
/// further down the column. On a screen narrower than the design, a list whose content scrolls is moved
/// by a share (<see cref="_IphonexOffsetMult"/>) of the extra screen height.
/// </summary>
public class KVScrollableListVertical : KVScrollableList
{
    [Setting] public float _IphonexOffsetMult;

    public float m_fHalfHeight = 1f;
    public float m_fTotalItemsHeight;

    public override float TotalItemsHeight => m_fTotalItemsHeight;

    public override void InitItems()
    {
        m_fHalfHeight = Height * 0.5f;
        var items = _Items;
        if (items.Length > 0)
        {
            float y = m_fHalfHeight;
            for (int i = 0; i < items.Length; i++)
            {
                var item = items[i]!;
                m_vItems.Add(item);
                float half = item.Extends.Y;
                y -= half;
                item.LocalPosition = new Vector3(0f, y, 0f);
                m_fTotalItemsHeight += item.Size.Y;
                if (i < items.Length - 1) y -= half;
            }
            UpdateMaxScroll();
        }
        if (m_fMaxScroll > 0.01f)
            CoTransform.Position += GUICamera.NarrowScreenCameraOffset * _IphonexOffsetMult;
    }

    private void UpdateMaxScroll() => m_fMaxScroll = MathF.Max(0f, m_fTotalItemsHeight - Height);

    public override void MoveItems(float fDelta)
    {
        var items = m_vItems;
        for (int i = 0; i < items.Count; i++) items[i].MoveItemVertical(fDelta);
        m_fCurrentScroll += fDelta;
        base.MoveItems(fDelta);
        FireEventItemsMoved(fDelta);
    }

    /// <summary>Appends one item below the last (a null or listed item is skipped silently).</summary>
    public override void Add(KVScrollableItem? item)
    {
        if (item is null || m_vItems.Contains(item)) return;
        item.Transform.SetParent(CoTransform, keepWorldPose: false);
        float half = item.Extends.Y;
        if (m_vItems.Count == 0) item.LocalPosition = new Vector3(0f, m_fHalfHeight - half, 0f);
        else
        {
            var last = m_vItems[^1];
            item.LocalPosition = new Vector3(0f, last.LocalPosition.Y - last.Extends.Y - half, 0f);
        }
        m_vItems.Add(item);
        m_fTotalItemsHeight += item.Size.Y;
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemAdded(item);
    }

    public override void AddRange(KVScrollableItem?[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        float y = m_fHalfHeight;
        if (m_vItems.Count > 0)
        {
            var last = m_vItems[^1];
            y = last.LocalPosition.Y - last.Extends.Y;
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
            float half = item.Extends.Y;
            y -= half;
            item.LocalPosition = new Vector3(0f, y, 0f);
            m_fTotalItemsHeight += item.Size.Y;
            if (i < items.Length - 1) y -= half;
            m_vItems.Add(item);
        }
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemsAdded(items);
    }

    /// <summary>Takes one item out and moves the ones after it up by its height; the scroll position stays.</summary>
    public override void RemoveAt(int nIndex)
    {
        if (nIndex < 0 || nIndex >= m_vItems.Count) return;
        var item = m_vItems[nIndex];
        float s = item.Size.Y;
        for (int i = nIndex + 1; i < m_vItems.Count; i++) m_vItems[i].MoveItemVertical(s);
        m_vItems.RemoveAt(nIndex);
        m_fTotalItemsHeight -= s;
        UpdateMaxScroll();
        CheckIfScrollBackFromExtraDrag();
        FireEventItemRemoved(item);
    }

    public override void Clear()
    {
        base.Clear();
        m_fTotalItemsHeight = 0f;
    }

    public override void SetFocusOnItem(int nIndex)
    {
        if (FocusPosition(nIndex) is { } wanted) MoveItems(wanted - m_fCurrentScroll);
    }

    public override void SetAnimatedFocusOnItem(int nIndex)
    {
        if (FocusPosition(nIndex) is { } wanted) ScrollItemsAnimated(wanted - m_fCurrentScroll);
    }

    /// <summary>The position that puts the item's centre on the area's centre line, clamped to 0 .. max; null when none applies.</summary>
    private float? FocusPosition(int nIndex)
    {
        if (nIndex < 0 || nIndex >= m_vItems.Count || m_fMaxScroll == 0f || m_nTouchID != -1) return null;
        float a = m_vItems[nIndex].LocalPosition.Y;
        return Maths.Clamp(m_fCurrentScroll - a, 0f, m_fMaxScroll);
    }
}
