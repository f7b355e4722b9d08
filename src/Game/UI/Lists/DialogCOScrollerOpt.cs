using System.Collections;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI.Lists;

/// <summary>
/// The slot scroller of the after-stage friends list: a visible area of <see cref="_ScrollHeight"/>
/// holding <see cref="_NumVisibleSlots"/> row slots of pitch p = <see cref="_ItemExt"/>.y, centred on the
/// scroller's origin; the top slot's centre is at t = H/2 − p/2 and the bottom one's at −t. Dragging
/// moves the rows (plain transforms the dialog owns, top first), clamped so that row 0 never drops below
/// the top slot and the last row never rises above the bottom slot. Besides dragging it places new row
/// sets, moves ranges of rows unclamped, reorders and swaps rows, tests visibility for the rank
/// animation, brings a row into view, reports taps, and drives a scroll indicator (<see cref="SliderData"/>).
/// The box collider is on only while the rows can scroll.
/// </summary>
public class DialogCOScrollerOpt : TDialogComponent
{
    /// <summary>The scroll indicator: a mark whose length is the visible share and whose place is the position.</summary>
    [Serializable]
    public class SliderData
    {
        /// <summary>Root of the indicator, switched on and off when there is no fade.</summary>
        public GameObject? _SliderRoot;

        /// <summary>The mark; without it the indicator neither sizes nor moves.</summary>
        public Transform? _Slider;

        /// <summary>The mark's full travel downwards from its starting place.</summary>
        public float _MaxPosY;

        public DialogFadeInOut? _Fade;

        /// <summary>The mark's y scale when the visible share is 1.</summary>
        public float _MaxScale = 10.02f;

        public bool m_bIsActive = true;
        public float m_fCurrentMaxPosY;
        public Vector3 m_vInitPos;

        private bool HasFade => _Fade is not null && EngineObject.Exists(_Fade);

        public bool IsActive
        {
            get => m_bIsActive;
            set
            {
                if (m_bIsActive == value) return;
                m_bIsActive = value;
                if (value) return;
                if (HasFade) _Fade!.SetVisible(false);
                else _SliderRoot?.SetActive(false);
            }
        }

        public bool Visible
        {
            get => HasFade ? _Fade!.Visible : _SliderRoot is not null && _SliderRoot.ActiveSelf;
            set
            {
                if (!m_bIsActive) return;
                if (HasFade) _Fade!.Visible = value;
                else _SliderRoot?.SetActive(value);
            }
        }

        public void SetVisible(bool bVisible)
        {
            if (!m_bIsActive) return;
            if (HasFade) _Fade!.SetVisible(bVisible);
            else _SliderRoot?.SetActive(bVisible);
        }

        public bool HasSlider => _Slider is not null;

        public void Init()
        {
            if (_Slider is null) return;
            m_vInitPos = _Slider.LocalPosition;
            m_fCurrentMaxPosY = _MaxPosY;
        }

        /// <summary>Shown while rows outnumber the slots; the mark's length and travel follow the visible share.</summary>
        public void UpdateSliderStatus(int nCount, int nSlots)
        {
            Visible = nSlots < nCount;
            if (!Visible || _Slider is null || nCount <= 0) return;
            float share = (float)nSlots / nCount;
            var s = _Slider.LocalScale;
            _Slider.LocalScale = new Vector3(s.X, 1f + (_MaxScale - 1f) * share, s.Z);
            m_fCurrentMaxPosY = _MaxPosY * (1f - share);
        }

        /// <summary>The mark at the top of its travel when row 0 sits in the top slot, at the bottom when the last row sits in the bottom slot.</summary>
        public void UpdatePos(Transform?[] rows, Vector2 rowSize, float areaHeight)
        {
            if (!m_bIsActive || _Slider is null || rows.Length == 0 || rows[0] is not { } first || rows[^1] is not { } last) return;
            float t = (areaHeight - rowSize.Y) / 2f;
            float below = MathF.Abs(last.LocalPosition.Y) - t;
            float above = MathF.Abs(first.LocalPosition.Y) - t;
            if (below + above <= 0f) return;
            float f = Maths.Clamp01(below / (below + above));
            _Slider.LocalPosition = m_vInitPos - new Vector3(0f, (1f - f) * m_fCurrentMaxPosY, 0f);
        }
    }

    /// <summary>A tap on the scroller: the scroller, the touch id, the screen position and the camera.</summary>
    public delegate void ClickHandler(DialogCOScrollerOpt scroller, int nTouchID, Vector3 vPos, Camera? coCamera);

    /// <summary>Raised for every click the dialog offers the scroller, while <see cref="TotalDeltaMoved"/> still holds the touch's travel.</summary>
    public event ClickHandler? EventClicked;

    [Setting] public SliderData _Slider = new();

    [Setting] public int _NumVisibleSlots = 10;

    /// <summary>Full width and height of one row slot; the height is the row pitch.</summary>
    [Setting] public Vector2 _ItemExt;

    /// <summary>The rows, top first; replaced by <see cref="SetItems"/>.</summary>
    [Setting] public Transform?[] _Items = Array.Empty<Transform?>();

    /// <summary>Height of the visible area.</summary>
    [Setting] public float _ScrollHeight = 130.1f;

    protected Transform? m_COTransform;
    protected Vector3 m_vLastMousePos;
    protected BoxCollider? m_COBoxCollider;
    protected float m_fTotalDeltaMoved;

    private float Pitch => _ItemExt.Y;

    /// <summary>The top slot's centre.</summary>
    private float TopSlot => _ScrollHeight / 2f - Pitch / 2f;

    private bool RowsCanScroll => _ScrollHeight < Pitch * _Items.Length;

    public bool ScrollEnabled
    {
        get => m_COBoxCollider is not null && m_COBoxCollider.Enabled;
        set
        {
            bool on = value && RowsCanScroll;
            if (m_COBoxCollider is not null) m_COBoxCollider.Enabled = on;
            if (!on) m_nTouchID = -1;
        }
    }

    /// <summary>There are rows and row 0 lies above the top slot.</summary>
    public bool CanScrollMoveDown => _Items.Length > 0 && _Items[0] is { } first && first.LocalPosition.Y > TopSlot;

    public Transform COTransform => m_COTransform ??= Transform;

    public float TotalDeltaMoved
    {
        get => m_fTotalDeltaMoved;
        set => m_fTotalDeltaMoved = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_COTransform = Transform;
        m_COBoxCollider = _Collider as BoxCollider;
        if (m_COBoxCollider is not null) m_COBoxCollider.Enabled = RowsCanScroll;
        _Slider.Init();
        _Slider.UpdateSliderStatus(_Items.Length, _NumVisibleSlots);
    }

    // ---- Touches ----

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (IsActive && m_nTouchID == -1 && RayHits(coRay))
        {
            m_nTouchID = nID;
            m_vLastMousePos = vPos;
            m_fTotalDeltaMoved = 0f;
        }
        return m_nTouchID != -1;
    }

    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (cInputData.nID != m_nTouchID || m_nTouchID == -1 || cInputData.coCamera is not { } cam) return;
        float delta = cam.ScreenToWorldPoint(cInputData.vPos).Y - cam.ScreenToWorldPoint(m_vLastMousePos).Y;
        m_vLastMousePos = cInputData.vPos;
        MoveItems(delta);
        m_fTotalDeltaMoved += MathF.Abs(delta);
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID || m_nTouchID == -1) return false;
        m_nTouchID = -1;
        m_fTotalDeltaMoved = 0f;
        return true;
    }

    public override bool EvBtnClick(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        EventClicked?.Invoke(this, nID, vPos, coCamera);
        return base.EvBtnClick(nID, vPos, coCamera, performAction);
    }

    // ---- Rows ----

    private void Shift(float fDelta)
    {
        if (fDelta == 0f) return;
        var rows = _Items;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] is { } row) row.LocalPosition += new Vector3(0f, fDelta, 0f);
    }

    private float RowY(int i) => _Items[i]?.LocalPosition.Y ?? 0f;

    /// <summary>Takes a new row set and aligns it to the slots; the indicator follows one frame later.</summary>
    public void SetItems(Transform?[] rows, float fExtraHeight)
    {
        ArgumentNullException.ThrowIfNull(rows);
        _Items = rows;
        if (m_COBoxCollider is not null)
            m_COBoxCollider.Enabled = rows.Length > _NumVisibleSlots && Pitch * rows.Length + fExtraHeight > _ScrollHeight;
        if (rows.Length > 0)
        {
            float t = TopSlot, y0 = RowY(0);
            if (y0 < t) Shift(t - y0);
            else if (rows.Length <= _NumVisibleSlots && y0 > t) Shift(t - y0);
            else if (rows.Length > _NumVisibleSlots && RowY(rows.Length - 1) > -t) Shift(-t - RowY(rows.Length - 1));
        }
        if (_Slider.HasSlider && IsAlive) StartRoutine(UpdateSliderStatus());
    }

    /// <summary>Moves every row by the delta, clamped to the top and bottom slots, then places the indicator.</summary>
    public void MoveItems(float fDelta) => MoveClamped(fDelta, 0, TopSlot);

    /// <summary>Like <see cref="MoveItems(float)"/>, with the downward limit taken from row 1: it stops one pitch under the area's top edge.</summary>
    public void MoveItemsFix(float fDelta)
    {
        if (fDelta < 0f && _Items.Length < 2) return;
        MoveClamped(fDelta, 1, _ScrollHeight / 2f - Pitch);
    }

    // Moves every row by the delta, clamped so that the last row never rises above the bottom slot and row
    // downRow never drops below downLimit, then places the indicator.
    private void MoveClamped(float fDelta, int downRow, float downLimit)
    {
        int n = _Items.Length;
        if (n == 0) return;
        float t = TopSlot;
        if (fDelta >= 0f)
        {
            if (RowY(n - 1) + fDelta >= -t) fDelta = -t - RowY(n - 1);
        }
        else if (RowY(downRow) + fDelta <= downLimit) fDelta = downLimit - RowY(downRow);
        Shift(fDelta);
        _Slider.UpdatePos(_Items, _ItemExt, _ScrollHeight);
    }

    /// <summary>Moves the rows of a range unclamped (bounds clamped to the rows), then places the indicator.</summary>
    public void MoveItems(float fDelta, int nFirst, int nLast)
    {
        var rows = _Items;
        for (int i = Math.Max(nFirst, 0); i <= Math.Min(nLast, rows.Length - 1); i++)
            if (rows[i] is { } row) row.LocalPosition += new Vector3(0f, fDelta, 0f);
        _Slider.UpdatePos(_Items, _ItemExt, _ScrollHeight);
    }

    /// <summary>True for a downward delta; else whether the last row stays strictly below the bottom slot after moving up.</summary>
    public bool CanMoveUp(float fDelta) => fDelta < 0f || (_Items.Length > 0 && RowY(_Items.Length - 1) + fDelta < -TopSlot);

    /// <summary>
    /// Whether the rows of an animation from <paramref name="nStart"/> to <paramref name="nEnd"/> past the
    /// player's row are in view: always with friends beaten, else when either row's centre lies within half
    /// the slots (one fewer with the player's row inside an upward move) plus one unit of the centre line.
    /// </summary>
    public bool ItemsVisible(int nStart, int nEnd, int nPlayer, int nBeaten)
    {
        if (nBeaten > 0) return true;
        int k = _NumVisibleSlots;
        if (nPlayer < nStart && nPlayer >= nEnd) k--;
        float r = Pitch * (k / 2) + 1f;
        return Within(nStart, r) || Within(nEnd, r);
    }

    private bool Within(int i, float r) => i >= 0 && i < _Items.Length && RowY(i) > -r && RowY(i) < r;

    /// <summary>Puts the row's centre into the slot just under the centre line, clamped like every move.</summary>
    public void SetFocusOnItem(int nIndex)
    {
        if (_Items.Length == 0) return;
        nIndex = Math.Clamp(nIndex, 0, _Items.Length - 1);
        if (RowsCanScroll) MoveItems(-Pitch / 2f - RowY(nIndex));
    }

    /// <summary>Puts the row's centre on the centre line, clamped like every move.</summary>
    public void SetFocusOnItemNoOffset(int nIndex)
    {
        if (_Items.Length == 0) return;
        nIndex = Math.Clamp(nIndex, 0, _Items.Length - 1);
        if (RowsCanScroll) MoveItems(-RowY(nIndex));
    }

    public float GetDeltaFocusItem(int nIndex) =>
        nIndex >= 0 && nIndex < _Items.Length && RowsCanScroll ? -RowY(nIndex) : 0f;

    /// <summary>Row 0 back into the top slot, unclamped; the indicator is not updated.</summary>
    public void ResetScroll()
    {
        if (_Items.Length > 0) Shift(TopSlot - RowY(0));
    }

    /// <summary>Takes the row at <paramref name="nFrom"/> out and inserts it at <paramref name="nTo"/>; row places stay.</summary>
    public void MoveItem(int nFrom, int nTo)
    {
        if (nFrom < 0 || nFrom >= _Items.Length || nTo < 0 || nTo >= _Items.Length) return;
        var list = new List<Transform?>(_Items);
        var row = list[nFrom];
        list.RemoveAt(nFrom);
        list.Insert(nTo, row);
        _Items = list.ToArray();
    }

    /// <summary>Swaps two rows' places on screen and in the array.</summary>
    public void SwitchItems(int nFirst, int nSecond)
    {
        var rows = _Items;
        if (nFirst < 0 || nFirst >= rows.Length || nSecond < 0 || nSecond >= rows.Length) return;
        if (rows[nFirst] is { } a && rows[nSecond] is { } b)
            (a.LocalPosition, b.LocalPosition) = (b.LocalPosition, a.LocalPosition);
        (rows[nFirst], rows[nSecond]) = (rows[nSecond], rows[nFirst]);
    }

    /// <summary>One frame later: the indicator's status from the row count and its place from the rows.</summary>
    public IEnumerator UpdateSliderStatus()
    {
        yield return null;
        _Slider.UpdateSliderStatus(_Items.Length, _NumVisibleSlots);
        _Slider.UpdatePos(_Items, _ItemExt, _ScrollHeight);
    }
}
