using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The pop-up over the upgrade shop: a model of one piece of equipment and either the question whether to
/// activate the track for its price, or a single button to go on. It reports the answer and hides; the
/// shop makes the purchase.
/// </summary>
public partial class DialogMobileWeaponDetails : TDialog
{
    public const string DialogName = "DialogMobileWeaponDetails";

    [WorldLocal] public static partial event Action<string>? EventBtnYesPressed;
    [WorldLocal] public static partial event Action? EventBtnNoPressed, EventBtnResumePressed, EventEndHiding;

    [Setting] public TButton? _BtnResume;
    [Setting] public TButton? _BtnYes;
    [Setting] public TButton? _BtnNo;
    [Setting] public Transform? _Root;
    [Setting] public GameObject? _TextConfirm;
    [Setting] public GameObject? _TextCantBuy;
    [Setting] public TextMesh? _TextPrice;

    /// <summary>The price with its star; only the confirmation form shows it.</summary>
    [Setting] public GameObject? _PriceRow;

    public GameObject? m_GOWeaponDetails;
    public string m_strWeaponName = string.Empty;

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    public Transform? BtnResumeTransform => Alive(_BtnResume) ? _BtnResume!.Transform : null;

    public bool BtnResumeVisible
    {
        set
        {
            if (Alive(_BtnResume)) _BtnResume!.GameObject.SetActive(value);
        }
    }

    /// <summary>The confirmation form: the model, yes (enabled only when the player can pay), no, and the price.</summary>
    public void InitDialog(GameObject? template, ShopSlot slot, bool canBuy, int price)
    {
        PlaceModel(template);
        Show(_BtnResume, false);
        Show(_BtnNo, true);
        Show(_BtnYes, true);
        if (Alive(_BtnYes)) _BtnYes!.Enabled = canBuy;
        if (Alive(_TextCantBuy)) _TextCantBuy!.SetActive(!canBuy);
        if (Alive(_TextConfirm)) _TextConfirm!.SetActive(canBuy);
        if (Alive(_TextPrice)) _TextPrice!.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Alive(_PriceRow)) _PriceRow!.SetActive(true);
        m_strWeaponName = slot.UpgradeName;
    }

    /// <summary>The go-on form: the model and one button.</summary>
    public void InitDialog(GameObject? template)
    {
        PlaceModel(template);
        Show(_BtnResume, true);
        Show(_BtnNo, false);
        Show(_BtnYes, false);
        if (Alive(_TextCantBuy)) _TextCantBuy!.SetActive(false);
        if (Alive(_TextConfirm)) _TextConfirm!.SetActive(false);
        if (Alive(_PriceRow)) _PriceRow!.SetActive(false);
        m_strWeaponName = string.Empty;
    }

    private static void Show(TButton? b, bool visible)
    {
        if (b is not null && Exists(b)) b.GameObject.SetActive(visible);
    }

    private void PlaceModel(GameObject? template)
    {
        if (Alive(m_GOWeaponDetails)) Destroy(m_GOWeaponDetails!);
        m_GOWeaponDetails = null;
        if (!Alive(template) || !Alive(_Root)) return;
        var copy = Instantiate(template!, _Root);
        copy.Transform.Position = _Root!.Position + template!.Transform.Position;
        copy.Transform.Rotation = System.Numerics.Quaternion.Identity;
        copy.SetActive(true);
        m_GOWeaponDetails = copy;
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnYes": Yes(); break;
            case "BtnNo": No(); break;
            case "BtnResume": Resume(); break;
        }
    }

    // Each answer is reported while the pop-up still shows, then it hides.
    private void Yes()
    {
        S.EventBtnYesPressed?.Invoke(m_strWeaponName);
        HideDialog();
    }

    private void No()
    {
        S.EventBtnNoPressed?.Invoke();
        HideDialog();
    }

    private void Resume()
    {
        S.EventBtnResumePressed?.Invoke();
        HideDialog();
    }

    public override void EvKeyESCPressed()
    {
        if (Alive(_BtnNo) && _BtnNo!.GameObject.ActiveSelf) No();
        // A panel whose only button is hidden for now (a countdown still running) stays.
        else if (!Alive(_BtnResume) || _BtnResume!.GameObject.ActiveSelf) Resume();
        else return;
        base.EvKeyESCPressed();
    }

    public override void EvEndHiding()
    {
        if (Alive(m_GOWeaponDetails)) Destroy(m_GOWeaponDetails!);
        m_GOWeaponDetails = null;
        base.EvEndHiding();
        S.EventEndHiding?.Invoke();
    }
}
