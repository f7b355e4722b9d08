namespace Noctaris.UI.Lists;

/// <summary>
/// Shows where a scrollable list stands: a track as long as the list area and a thumb whose length is the
/// visible share of the content and whose place is the scroll position; while the list is pulled past an
/// end the thumb stays at that end and shrinks, down to <see cref="_MinHeight"/> at the over-drag band's
/// edge. The bar follows its list's movement and item events from <see cref="Init"/> on; the list shows
/// and hides it. Track and thumb are unit shapes whose origin lies at their leading (top or left) end.
/// </summary>
public class KVScrollableListScrollbar : Behaviour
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
    public virtual void Init(KVScrollableList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Unbind();
        m_COScroll = list;
        list.EventItemsMoved += m_EvItemsMoved ??= EvItemsMoved;
        list.EventItemAdded += m_EvItemAdded ??= EvItemAdded;
        list.EventItemsAdded += m_EvItemsAdded ??= EvItemsAdded;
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

    public virtual void EvItemsMoved(float fDelta)
    {
    }

    public virtual void EvItemAdded(KVScrollableItem item)
    {
    }

    public virtual void EvItemsAdded(KVScrollableItem?[] items)
    {
    }

    protected override void OnDestroyed() => Unbind();
}

/// <summary>The bar of a column list: it stands just outside the area's left edge, its top level with the area's top.</summary>
public class KVScrollableListScrollbarVertical : KVScrollableListScrollbar
{
    /// <summary>The bar's thickness.</summary>
    [Setting] public float _Width = 1f;

    protected float m_fScrollbarHeight;

    /// <summary>The thumb's current length.</summary>
    public float ThumbLength => m_fScrollbarHeight;

    public override void Init(KVScrollableList list)
    {
        base.Init(list);
        float l = list.Height, c = list.TotalItemsHeight;
        var p = Transform.LocalPosition;
        m_vInitPostion = new Vector3(-list._Width / 2f - _Width / 2f, l / 2f, p.Z);
        Transform.LocalPosition = m_vInitPostion;
        if (_Background is not null) _Background.LocalScale = new Vector3(_Width, l, 1f);
        if (c <= l)
        {
            SetVisible(false);
            return;
        }
        SizeThumb(l * l / c, l);
    }

    private void SizeThumb(float t, float l)
    {
        m_fScrollbarHeight = t;
        m_fMaxScroll = l - t;
        if (_Scroll is not null) _Scroll.LocalScale = new Vector3(_Width, t, 1f);
    }

    private void PlaceThumb(KVScrollableList list)
    {
        float m = list.MaxScroll;
        if (m == 0f || _Scroll is null) return;
        var p = _Scroll.LocalPosition;
        _Scroll.LocalPosition = new Vector3(0f, -m_fMaxScroll * Maths.Clamp(list.CurrentScroll, 0f, m) / m, p.Z);
    }

    public override void EvItemsMoved(float fDelta)
    {
        var list = m_COScroll;
        if (list is null) return;
        float l = list.Height, c = list.TotalItemsHeight;
        if (c <= 0f) return;
        float t0 = l * l / c, t = t0, pos = list.CurrentScroll, m = list.MaxScroll, drag = list._DragHeight;
        if (pos < 0f) t = Maths.Clamp(t0 * (1f + pos / drag), _MinHeight, l);
        else if (pos > m) t = Maths.Clamp(t0 * (1f - (pos - m) / drag), _MinHeight, l);
        SizeThumb(t, l);
        PlaceThumb(list);
    }

    public override void EvItemAdded(KVScrollableItem item) => ItemsAdded();

    public override void EvItemsAdded(KVScrollableItem?[] items) => ItemsAdded();

    private void ItemsAdded()
    {
        var list = m_COScroll;
        if (list is null) return;
        float l = list.Height, c = list.TotalItemsHeight;
        if (c <= l)
        {
            SetVisible(false);
            return;
        }
        SizeThumb(l * l / c, l);
        PlaceThumb(list);
        Visible = true;
    }
}

/// <summary>The bar of a row list: it lies just under the area's bottom edge, starting at its left edge.</summary>
public class KVScrollableListScrollbarHorizontal : KVScrollableListScrollbar
{
    /// <summary>The bar's thickness.</summary>
    [Setting] public float _Height = 1f;

    protected float m_fScrollbarWidth;

    /// <summary>The thumb's current length.</summary>
    public float ThumbLength => m_fScrollbarWidth;

    public override void Init(KVScrollableList list)
    {
        base.Init(list);
        float l = list._Width, c = list.TotalItemsWidth;
        var p = Transform.LocalPosition;
        m_vInitPostion = new Vector3(-list._Width / 2f, -list._Height / 2f - _Height / 2f, p.Z);
        Transform.LocalPosition = m_vInitPostion;
        if (_Background is not null) _Background.LocalScale = new Vector3(l, _Height, 1f);
        if (c <= l)
        {
            SetVisible(false);
            return;
        }
        SizeThumb(l * l / c, l);
    }

    private void SizeThumb(float t, float l)
    {
        m_fScrollbarWidth = t;
        m_fMaxScroll = l - t;
        if (_Scroll is not null) _Scroll.LocalScale = new Vector3(t, _Height, 1f);
    }

    private void PlaceThumb(float share)
    {
        if (_Scroll is null) return;
        var p = _Scroll.LocalPosition;
        _Scroll.LocalPosition = new Vector3(m_fMaxScroll * share, 0f, p.Z);
    }

    public override void EvItemsMoved(float fDelta)
    {
        var list = m_COScroll;
        if (list is null) return;
        float l = list._Width, c = list.TotalItemsWidth;
        if (c <= 0f) return;
        float t0 = l * l / c, t = t0, pos = list.CurrentScroll, m = list.MaxScroll, drag = list._DragHeight;
        if (pos > 0f) t = Maths.Clamp(t0 * (1f - pos / drag), _MinHeight, l);
        else if (pos < -m) t = Maths.Clamp(t0 * (1f - (-pos - m) / drag), _MinHeight, l);
        SizeThumb(t, l);
        if (m != 0f) PlaceThumb(Maths.Clamp(-pos, 0f, m) / m);
    }

    public override void EvItemAdded(KVScrollableItem item) => ItemsAdded();

    public override void EvItemsAdded(KVScrollableItem?[] items) => ItemsAdded();

    private void ItemsAdded()
    {
        var list = m_COScroll;
        if (list is null) return;
        float l = list._Width, c = list.TotalItemsWidth;
        if (c <= l)
        {
            SetVisible(false);
            return;
        }
        SizeThumb(l * l / c, l);
        float m = list.MaxScroll;
        if (m != 0f) PlaceThumb(Maths.Clamp(MathF.Abs(list.CurrentScroll), 0f, m) / m);
        Visible = true;
    }
}
