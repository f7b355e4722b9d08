namespace Noctaris.UI.Lists;

/// <summary>
/// Shows where a scrollable list stands: a track as long as the list area and a thumb whose length is the
/// visible share of the content and whose place is the scroll position; while the list is pulled past an
/// end the thumb stays at that end and shrinks, down to <see cref="_MinHeight"/> at the over-drag band's
/// edge. The bar follows its list's movement and item events from <see cref="Init"/> on; the list shows
/// and hides it. Track and thumb are unit shapes whose origin lies at their leading (top or left) end.
/// </summary>
public abstract class KVScrollableListScrollbar : Behaviour
{
    /// <summary>Shortest thumb while squeezed by an over-drag.</summary>
    [Setting] public float _MinHeight = 2f;

    /// <summary>The bar's root, switched on and off when there is no fade.</summary>
    [Setting] public GameObject? _Root;

    /// <summary>The track.</summary>
    [Setting] public Transform? _Background;

    /// <summary>The thumb.</summary>
    [Setting] public Transform? _Scroll;

    /// <summary>Fades the bar in and out; when set it decides the visibility instead of <see cref="_Root"/>.</summary>
    [Setting] public DialogFadeInOut? _Fade;

    protected KVScrollableList? m_COScroll;
    protected Vector3 m_vInitPostion;
    protected float m_fMaxScroll;
    protected float m_fThumbLength;

    /// <summary>The thumb's current length.</summary>
    public float ThumbLength => m_fThumbLength;

    private Action<float>? m_EvItemsMoved;
    private Action<KVScrollableItem>? m_EvItemAdded;
    private Action<KVScrollableItem?[]>? m_EvItemsAdded;

    private bool HasFade => _Fade is not null && Exists(_Fade);

    public bool Visible
    {
        get => HasFade ? _Fade!.Visible : _Root is not null && _Root.ActiveSelf;
        set
        {
            if (HasFade) _Fade!.Visible = value;
            else _Root?.SetActive(value);
        }
    }

    public void SetVisible(bool bVisible)
    {
        if (HasFade) _Fade!.SetVisible(bVisible);
        else _Root?.SetActive(bVisible);
    }

    /// <summary>Binds the bar to <paramref name="list"/> (letting go of a list it served) and sizes it.</summary>
    public void Init(KVScrollableList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Unbind();
        m_COScroll = list;
        list.EventItemsMoved += m_EvItemsMoved ??= EvItemsMoved;
        list.EventItemAdded += m_EvItemAdded ??= EvItemAdded;
        list.EventItemsAdded += m_EvItemsAdded ??= EvItemsAdded;
        float l = AreaLength(list), c = ContentLength(list);
        m_vInitPostion = TrackPlace(list, Transform.LocalPosition.Z);
        Transform.LocalPosition = m_vInitPostion;
        if (_Background is not null) _Background.LocalScale = PieceScale(l);
        if (c <= l)
        {
            SetVisible(false);
            return;
        }
        SizeThumb(l * l / c, l);
    }

    private void Unbind()
    {
        var list = m_COScroll;
        if (list is null) return;
        if (m_EvItemsMoved is not null) list.EventItemsMoved -= m_EvItemsMoved;
        if (m_EvItemAdded is not null) list.EventItemAdded -= m_EvItemAdded;
        if (m_EvItemsAdded is not null) list.EventItemsAdded -= m_EvItemsAdded;
        m_COScroll = null;
    }

    // ---- The bar's axis: what a column's and a row's bar each say ----

    /// <summary>The list area's length along the bar.</summary>
    protected abstract float AreaLength(KVScrollableList list);

    /// <summary>The content's length along the bar.</summary>
    protected abstract float ContentLength(KVScrollableList list);

    /// <summary>How far the list has come from its start: below 0 while pulled past the start, above its maximum past the end.</summary>
    protected abstract float Travelled(KVScrollableList list);

    /// <summary><see cref="Travelled"/> as the bar reads it when items are added.</summary>
    protected virtual float TravelledWhenAdded(KVScrollableList list) => Travelled(list);

    /// <summary>Where the bar's root stands, beside the list's area.</summary>
    protected abstract Vector3 TrackPlace(KVScrollableList list, float z);

    /// <summary>The scale of a track or thumb <paramref name="length"/> long.</summary>
    protected abstract Vector3 PieceScale(float length);

    /// <summary>The thumb's place when it has gone <paramref name="distance"/> of its travel from the start.</summary>
    protected abstract Vector3 ThumbPlace(float distance, float z);

    private void SizeThumb(float t, float l)
    {
        m_fThumbLength = t;
        m_fMaxScroll = l - t;
        if (_Scroll is not null) _Scroll.LocalScale = PieceScale(t);
    }

    private void PlaceThumb(float travelled, float max)
    {
        if (max == 0f || _Scroll is null) return;
        _Scroll.LocalPosition = ThumbPlace(m_fMaxScroll * Maths.Clamp(travelled, 0f, max) / max, _Scroll.LocalPosition.Z);
    }

    /// <summary>Sizes and places the thumb for the list's position; pulled past an end it shrinks with the pull.</summary>
    public void EvItemsMoved(float fDelta)
    {
        var list = m_COScroll;
        if (list is null) return;
        float l = AreaLength(list), c = ContentLength(list);
        if (c <= 0f) return;
        float t0 = l * l / c, t = t0, d = Travelled(list), m = list.MaxScroll, drag = list._DragHeight;
        if (d < 0f) t = Maths.Clamp(t0 * (1f + d / drag), _MinHeight, l);
        else if (d > m) t = Maths.Clamp(t0 * (1f - (d - m) / drag), _MinHeight, l);
        SizeThumb(t, l);
        PlaceThumb(d, m);
    }

    public void EvItemAdded(KVScrollableItem item) => ItemsAdded();

    public void EvItemsAdded(KVScrollableItem?[] items) => ItemsAdded();

    private void ItemsAdded()
    {
        var list = m_COScroll;
        if (list is null) return;
        float l = AreaLength(list), c = ContentLength(list);
        if (c <= l)
        {
            SetVisible(false);
            return;
        }
        SizeThumb(l * l / c, l);
        PlaceThumb(TravelledWhenAdded(list), list.MaxScroll);
        Visible = true;
    }

    protected override void OnDestroyed() => Unbind();
}

/// <summary>The bar of a column list: it stands just outside the area's left edge, its top level with the area's top.</summary>
public class KVScrollableListScrollbarVertical : KVScrollableListScrollbar
{
    /// <summary>The bar's thickness.</summary>
    [Setting] public float _Width = 1f;

    protected override float AreaLength(KVScrollableList list) => list.Height;

    protected override float ContentLength(KVScrollableList list) => list.TotalItemsHeight;

    protected override float Travelled(KVScrollableList list) => list.CurrentScroll;

    protected override Vector3 TrackPlace(KVScrollableList list, float z) => new(-list._Width / 2f - _Width / 2f, list.Height / 2f, z);

    protected override Vector3 PieceScale(float length) => new(_Width, length, 1f);

    protected override Vector3 ThumbPlace(float distance, float z) => new(0f, -distance, z);
}

/// <summary>The bar of a row list: it lies just under the area's bottom edge, starting at its left edge.</summary>
public class KVScrollableListScrollbarHorizontal : KVScrollableListScrollbar
{
    /// <summary>The bar's thickness.</summary>
    [Setting] public float _Height = 1f;

    protected override float AreaLength(KVScrollableList list) => list._Width;

    protected override float ContentLength(KVScrollableList list) => list.TotalItemsWidth;

    // A row's scroll runs from 0 down to minus its maximum.
    protected override float Travelled(KVScrollableList list) => -list.CurrentScroll;

    protected override float TravelledWhenAdded(KVScrollableList list) => MathF.Abs(list.CurrentScroll);

    protected override Vector3 TrackPlace(KVScrollableList list, float z) => new(-list._Width / 2f, -list._Height / 2f - _Height / 2f, z);

    protected override Vector3 PieceScale(float length) => new(length, _Height, 1f);

    protected override Vector3 ThumbPlace(float distance, float z) => new(distance, 0f, z);
}
