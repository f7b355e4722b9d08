namespace Noctaris.UI.Lists;

/// <summary>
/// The plain slot scroller: a column of equal rows (plain transforms the dialog owns, top first) dragged
/// up and down under the finger without inertia, clamped so that the last row's bottom edge never rises
/// above the area's bottom edge and row 0's top edge never drops below the area's top edge. The box
/// collider is the visible area and is on only while the column is taller than it.
/// <para>The finger's drag is this class's for every scroller: a touch-down on the area takes the touch, each
/// move hands the vertical world distance to <see cref="Drag"/> (by default <see cref="MoveItems"/>), and
/// the touch-up lets it go; a derived scroller changes where the rows may go, not how they are dragged.</para>
/// </summary>
public class DialogCOScroller : TDialogComponent
{
    /// <summary>One row's extent: half width and half height here; the slot scroller reads it as the full slot, its height the pitch.</summary>
    [Setting] public Vector2 _ItemExt;

    /// <summary>The rows, top first.</summary>
    [Setting] public Transform?[] _Items = Array.Empty<Transform?>();

    protected Vector3 m_vLastMousePos;
    protected BoxCollider? m_COBoxCollider;

    /// <summary>Whether the rows are more than the area shows, so that the collider takes drags.</summary>
    protected virtual bool RowsCanScroll => m_COBoxCollider is not null && _ItemExt.Y * _Items.Length > m_COBoxCollider.Size.Y * 0.5f;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_COBoxCollider = _Collider as BoxCollider;
        if (m_COBoxCollider is not null) m_COBoxCollider.Enabled = RowsCanScroll;
    }

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (IsActive && m_nTouchID == -1 && RayHits(coRay))
        {
            m_nTouchID = nID;
            m_vLastMousePos = vPos;
            OnTouchTaken();
        }
        return m_nTouchID != -1;
    }

    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (cInputData.nID != m_nTouchID || m_nTouchID == -1 || cInputData.coCamera is not { } cam) return;
        float delta = cam.ScreenToWorldPoint(cInputData.vPos).Y - cam.ScreenToWorldPoint(m_vLastMousePos).Y;
        m_vLastMousePos = cInputData.vPos;
        Drag(delta);
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID || m_nTouchID == -1) return false;
        m_nTouchID = -1;
        OnTouchReleased();
        return true;
    }

    /// <summary>A touch-down on the area took the touch.</summary>
    protected virtual void OnTouchTaken()
    {
    }

    /// <summary>The taken touch was let go.</summary>
    protected virtual void OnTouchReleased()
    {
    }

    /// <summary>The taken touch moved by <paramref name="fDelta"/> world units upwards.</summary>
    protected virtual void Drag(float fDelta) => MoveItems(fDelta);

    /// <summary>Moves every row by the delta, clamped to the area (a clamp may reverse the delta).</summary>
    public virtual void MoveItems(float fDelta)
    {
        var rows = _Items;
        if (rows.Length == 0 || rows[0] is not { } first || rows[^1] is not { } last) return;
        float b = (m_COBoxCollider?.Size.Y ?? 0f) * 0.5f, e = _ItemExt.Y;
        if (fDelta >= 0f)
        {
            if (last.LocalPosition.Y + fDelta >= e - b) fDelta = e - b - last.LocalPosition.Y;
        }
        else if (first.LocalPosition.Y + fDelta <= b - e) fDelta = b - e - first.LocalPosition.Y;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] is { } row) row.LocalPosition += new Vector3(0f, fDelta, 0f);
    }
}
