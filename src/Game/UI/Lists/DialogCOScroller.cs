using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.UI.Lists;

/// <summary>
/// The plain slot scroller: a column of equal rows (plain transforms the dialog owns, top first) dragged
/// up and down under the finger without inertia, clamped so that the last row's bottom edge never rises
/// above the area's bottom edge and row 0's top edge never drops below the area's top edge. The box
/// collider is the visible area and is on only while the column is taller than it.
/// </summary>
public class DialogCOScroller : TDialogComponent
{
    /// <summary>Half width and half height of one row.</summary>
    [Setting] public Vector2 _ItemExt;

    /// <summary>The rows, top first.</summary>
    [Setting] public Transform?[] _Items = Array.Empty<Transform?>();

    protected Vector3 m_vLastMousePos;
    protected BoxCollider? m_COBoxCollider;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_COBoxCollider = _Collider as BoxCollider;
        if (m_COBoxCollider is not null)
            m_COBoxCollider.Enabled = _ItemExt.Y * _Items.Length > m_COBoxCollider.Size.Y * 0.5f;
    }

    public override bool EvBtnDown(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (IsActive && m_nTouchID == -1 && RayHits(coRay))
        {
            m_nTouchID = nID;
            m_vLastMousePos = vPos;
        }
        return m_nTouchID != -1;
    }

    public override void EvBtn(TDialog.InputData cInputData)
    {
        if (cInputData.nID != m_nTouchID || m_nTouchID == -1 || cInputData.coCamera is not { } cam) return;
        float delta = cam.ScreenToWorldPoint(cInputData.vPos).Y - cam.ScreenToWorldPoint(m_vLastMousePos).Y;
        m_vLastMousePos = cInputData.vPos;
        MoveItems(delta);
    }

    public override bool EvBtnUp(Ray coRay, int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (nID != m_nTouchID || m_nTouchID == -1) return false;
        m_nTouchID = -1;
        return true;
    }

    /// <summary>Moves every row by the delta, clamped to the area (a clamp may reverse the delta).</summary>
    public void MoveItems(float fDelta)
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
