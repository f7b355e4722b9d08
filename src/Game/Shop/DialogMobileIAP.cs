using Noctaris.Effects;
using Noctaris.Engine.Rendering;
using Noctaris.Online;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// One slot of the gift shop's column: an object with its height in the column. A hidden slot takes no room.
/// </summary>
public class IAPSlot : Behaviour
{
    /// <summary>The slot's height in the column (world units).</summary>
    [Setting] public float _Height = 1f;

    /// <summary>Whether the slot shows (and takes room in the column).</summary>
    public bool Visible
    {
        get => GameObject.ActiveSelf;
        set { if (GameObject.ActiveSelf != value) GameObject.SetActive(value); }
    }

    /// <summary>The slot's own set-up each time the dialog shows; nothing in the plain slot.</summary>
    public virtual void Init()
    {
    }
}

/// <summary>
/// The gift shop ("DialogMobileIAP"), reached from the upgrade shop through a fade. It holds a scrolling
/// column of slots, among them the free timed gift's slot. Taking the ready gift fades to black, hides the
/// dialog and hands over to the stage selection, which shows itself and has the hub's gift button take the
/// gift. The way back fades to the upgrade shop.
/// </summary>
public partial class DialogMobileIAP : TDialog
{
    public const string DialogName = "DialogMobileIAP";

    /// <summary>The gift was taken and the dialog has hidden at black; the stage selection takes over.</summary>
    [WorldLocal] public static partial event Action? EventVideoCompleted;

    /// <summary>The gift slot was pressed while the gift was ready.</summary>
    [WorldLocal] public static partial event Action? EventBtnCollectGiftPPressed;

    /// <summary>The player leaves the dialog for the upgrade shop.</summary>
    [WorldLocal] public static partial event Action? EventBtnBackFromIAPPressed;

    [Setting] public IAPSlot? _CollectGift;
    [Setting] public ButtonMobileIAPCollectGift? _BtnCollectGift;
    [Setting] public List<IAPSlot?> _AllSlots = new();
    [Setting] public GameObject? _DragRoot;
    [Setting] public float _DragSpeed = 10f;
    [Setting] public float _DragExtraDist = 10f;
    [Setting] public float _DragHeight = 100f;

    public Vector3 m_vInitPos;
    public Vector3 m_vDestPos;
    public Vector3 m_vLastTouchPos;
    public int m_nDragTouchID = -1;
    public bool m_bDragEnabled;
    public bool m_bCanEnableDrag;
    public Vector2 m_vMinMaxPosY;
    public Vector2 m_vDragMinMaxPosY;

    private bool HasRoot => _DragRoot is not null && Exists(_DragRoot);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (HasRoot) m_vInitPos = m_vDestPos = _DragRoot!.Transform.LocalPosition;
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        Leaving = false;
        InitDialog();
    }

    /// <summary>Sets the slots up, shows the gift slot only while free gifts are enabled, and lays the column out from its top.</summary>
    public void InitDialog()
    {
        foreach (var slot in _AllSlots)
            if (slot is not null && Exists(slot)) slot.Init();
        if (_CollectGift is not null && Exists(_CollectGift)) _CollectGift.Visible = SimpleConfigManager.ActiveContainer.GiftsEnabled;
        if (_BtnCollectGift is not null && Exists(_BtnCollectGift)) _BtnCollectGift.RefreshStatus();
        if (HasRoot) _DragRoot!.Transform.LocalPosition = m_vInitPos;
        LayoutColumn();
    }

    /// <summary>Stacks the visible slots from the top down and sets the column's rest and drag limits.</summary>
    public void LayoutColumn()
    {
        m_vDestPos = m_vInitPos;
        float y = 0f, height = 0f;
        foreach (var slot in _AllSlots)
        {
            if (slot is null || !Exists(slot) || !slot.Visible) continue;
            float h = slot._Height;
            y -= h * 0.5f;
            var p = slot.Transform.LocalPosition;
            slot.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
            y -= h * 0.5f;
            height += h;
        }
        m_vMinMaxPosY = new Vector2(m_vInitPos.Y, m_vInitPos.Y + MathF.Max(height - _DragHeight, 0f));
        m_vDragMinMaxPosY = new Vector2(m_vMinMaxPosY.X - _DragExtraDist, m_vMinMaxPosY.Y + _DragExtraDist);
        m_bCanEnableDrag = height > _DragHeight;
    }

    // ---- Controls ----

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera) =>
        Press(coDialogComponent.GameObject.Name);

    /// <summary>Acts on a control by its name.</summary>
    public void Press(string name)
    {
        switch (name)
        {
            case "BtnCollectGift": EvBtnCollectGiftPressed(); break;
            case "BtnBack": EvBtnBackPressed(); break;
        }
    }

    public override void EvKeyESCPressed()
    {
        EvBtnBackPressed();
        base.EvKeyESCPressed();
    }

    /// <summary>
    /// The gift slot: while the server does not answer it asks for the server's time again; a gift not ready
    /// only sounds so; a ready one fades to black, where the dialog hides and hands over. Presses while the
    /// fade runs start nothing more, so the gift is handed over once.
    /// </summary>
    public void EvBtnCollectGiftPressed()
    {
        if (Leaving) return;
        if (_BtnCollectGift is not null && Exists(_BtnCollectGift) && _BtnCollectGift.Look == ButtonMobileIAPCollectGift.ELook.NoServer)
        {
            GiftsManager.singleton.RetrieveCurrentDate();
            _BtnCollectGift.RefreshStatus();
            return;
        }
        if (!GiftsManager.singleton.IsReadyToCollectGift)
        {
            if (_BtnCollectGift is not null && Exists(_BtnCollectGift)) _BtnCollectGift.PlaySfxCollecGiftNotAvailable();
            return;
        }
        Leaving = true;
        if (_BtnCollectGift is not null && Exists(_BtnCollectGift)) _BtnCollectGift.PlaySfxCollectedGift();
        S.EventBtnCollectGiftPPressed?.Invoke();
        ScreenFlow.FadeToBlack(this, EvEndFadingCollectGift);
    }

    // At black the fade stays for the stage selection, which shows itself and clears it.
    private void EvEndFadingCollectGift()
    {
        HideDialog();
        S.EventVideoCompleted?.Invoke();
    }

    /// <summary>Back to the upgrade shop through a fade.</summary>
    public void EvBtnBackPressed()
    {
        if (!TryLeave()) return;
        S.EventBtnBackFromIAPPressed?.Invoke();
        Navigator.GoTo(this, DialogMobileUpgradeShop.DialogName);
    }

    // ---- Dragging the column ----

    public override bool EvMouseButtonDown(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (m_nDragTouchID != -1) return true;
        // A touch that starts on a control never drags the column.
        m_bDragEnabled = !base.EvMouseButtonDown(nID, vPos, coCamera) && m_bCanEnableDrag;
        m_nDragTouchID = nID;
        if (HasRoot) m_vDestPos = _DragRoot!.Transform.LocalPosition;
        m_vLastTouchPos = vPos;
        return true;
    }

    public override void EvMouseButton(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (nID == m_nDragTouchID && m_bDragEnabled)
        {
            var cam = (GUICamera.IsSingletonCreated ? GUICamera.singleton._GUICamera : null) ?? coCamera;
            float dy = cam is null ? 0f : cam.ScreenToWorldPoint(vPos).Y - cam.ScreenToWorldPoint(m_vLastTouchPos).Y;
            m_vDestPos.Y = Math.Clamp(m_vDestPos.Y + dy, m_vDragMinMaxPosY.X, m_vDragMinMaxPosY.Y);
            m_vLastTouchPos = vPos;
        }
        base.EvMouseButton(nID, vPos, coCamera);
    }

    public override void EvMouseButtonUp(int nID, Vector3 vPos, Camera? coCamera)
    {
        if (nID == m_nDragTouchID)
        {
            m_nDragTouchID = -1;
            m_vDestPos.Y = Math.Clamp(m_vDestPos.Y, m_vMinMaxPosY.X, m_vMinMaxPosY.Y);
        }
        base.EvMouseButtonUp(nID, vPos, coCamera);
    }

    protected override void OnUpdate()
    {
        if (!HasRoot) return;
        var t = _DragRoot!.Transform;
        t.LocalPosition = Vector3.Lerp(t.LocalPosition, m_vDestPos, Math.Clamp(_DragSpeed * Time.UnscaledDeltaTime, 0f, 1f));
    }
}
