using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Progression.Gifts;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// Pays the star price of the hangar's next ship and completes it at once. It is enabled exactly while the
/// balance covers the price; the price is checked again at the moment of paying, and in the hangar's weekend
/// mode the press does nothing. It shows and hides with the production panel.
/// </summary>
public partial class ButtonMobileSUPlaneProduction : TButton
{
    // The class-wide event belongs to the current world.
    /// <summary>A paid speed-up was made.</summary>
    [WorldLocal] public static partial event Action? EventBtnPressed;

    /// <summary>Raises <see cref="EventBtnPressed"/>.</summary>
    internal static void RaiseBtnPressed() => S.EventBtnPressed?.Invoke();

    private bool m_bQuitQuestionShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvQuitConfirmBecameVisible);
    }

    // The quit question covers the hub: the button stays disabled until it has hidden.
    private void EvQuitConfirmBecameVisible()
    {
        if (!Visible) return;
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        PanelMobileSSQuitGameConfirm.OnEventEndHiding(this, EvQuitConfirmEndHiding);
        m_bQuitQuestionShown = true;
        Enabled = false;
    }

    private void EvQuitConfirmEndHiding()
    {
        Unsubscribe((Action)EvQuitConfirmEndHiding);
        m_bQuitQuestionShown = false;
        if (!Hangar.IsMaxPlanesInHangar) OnUpdate();
    }

    protected override void OnUpdate()
    {
        if (m_bQuitQuestionShown) return;
        bool affordable = SaveGame.CurrentNumCollectedStars >= Hangar.SpeedUpCost;
        if (affordable != Enabled) Enabled = affordable;
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        Perform();
    }

    /// <summary>The paid speed-up itself; false when refused (weekend mode, a full hangar, too few stars).</summary>
    public static bool Perform()
    {
        if (!Hangar.BuySpeedUp()) return false;
        S.EventBtnPressed?.Invoke();
        return true;
    }
}

/// <summary>
/// Shows the time until the hangar's next ship and the star price of finishing it now, with an affordable
/// and an unaffordable look, while the hangar is not full. It comes with the hub's arrival buttons (and after
/// the guided purchase or an award), gives way to the Gift button, and fades out when the hangar fills.
/// </summary>
public class PanelMobileSSPlaneProduction : Behaviour
{
    [Setting] public DialogFadeInOut? _FadeInOut;
    [Setting] public GameObject? _CostRoot;
    [Setting] public string _MaxNumPlanesID = string.Empty;
    [Setting] public TextMesh? _TimeToNextPlane;
    [Setting] public GameObject? _StateAffordable;
    [Setting] public GameObject? _StateNotAffordable;
    [Setting] public ButtonMobileSUPlaneProduction? _SpeedUpButton;

    public TextMesh[] m_tCostSpeedUpHangar = Array.Empty<TextMesh>();

    protected override void OnCreate()
    {
        if (_CostRoot is not null && Exists(_CostRoot)) m_tCostSpeedUpHangar = _CostRoot.GetComponentsInChildren<TextMesh>(true).ToArray();
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubEndInitializing);
        HubArrival.OnEventIntroShowButtons(this, EvIntroShowButtons);
        Noctaris.Shop.DialogMobileUpgradeShopTutorial.OnEventBoughtUpgrade(this, EvTutorialBoughtUpgrade);
        Hangar.OnEventNewPlanesInHangar(this, EvNewPlanesInHangar);
        DialogMobileSelectStage.OnEventGiftForVideoCompleted(this, EvGiftForVideoCompleted);
        DialogMobileVLAward.OnEventBackgroundEndShowing(this, EvAwardBackgroundShown);
        HubArrival.OnEventShowGiftButton(this, _ => SetShown(false, animated: true));
    }

    protected override void OnStart() => UpdatePanel();

    // The hub set itself up: the panel waits for the arrival's buttons, unless the hub came back from the
    // extras (no arrival) with ships still to make.
    private void EvHubEndInitializing(DialogMobileSelectStage hub)
    {
        if (!DialogMobileSelectStage.BackFromExtras || Hangar.IsMaxPlanesInHangar) SetShown(false, animated: false);
    }

    private void EvIntroShowButtons()
    {
        if (SaveGame.TutorialStatus != SaveGame.ETutorialStatus.COMPLETED || Hangar.IsMaxPlanesInHangar) return;
        UpdatePanel();
        SetShown(true, animated: true);
    }

    private void EvTutorialBoughtUpgrade()
    {
        if (Hangar.IsMaxPlanesInHangar) return;
        UpdatePanel();
        SetShown(true, animated: false);
    }

    // A gift flow takes the place of the hub's top corner.
    private void EvGiftForVideoCompleted() => SetShown(false, animated: false);

    private void EvAwardBackgroundShown(bool wreck) => SetShown(!Hangar.IsMaxPlanesInHangar, animated: true);

    protected override void OnUpdate() => UpdatePanel();

    private void EvNewPlanesInHangar(int count)
    {
        if (Hangar.IsMaxPlanesInHangar) SetShown(false, animated: true);
    }

    private void SetShown(bool show, bool animated)
    {
        if (_FadeInOut is not null && Exists(_FadeInOut))
        {
            if (animated) _FadeInOut.Visible = show;
            else _FadeInOut.SetVisible(show);
        }
        if (_SpeedUpButton is not null && Exists(_SpeedUpButton))
        {
            if (animated) _SpeedUpButton.Visible = show;
            else _SpeedUpButton.SetVisible(show);
        }
    }

    /// <summary>Price texts, the affordable look and the countdown (or the full-hangar text when no time is left).</summary>
    public void UpdatePanel()
    {
        Hangar.UpdateNumPlanesInHangar(); // folds the time in when the hangar's own counter is off
        int cost = Hangar.SpeedUpCost;
        string price = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in m_tCostSpeedUpHangar)
            if (t is not null && Exists(t) && t.Text != price) t.Text = price;
        bool affordable = SaveGame.CurrentNumCollectedStars >= cost;
        SetActive(_StateAffordable, affordable);
        SetActive(_StateNotAffordable, !affordable);
        if (_TimeToNextPlane is null || !Exists(_TimeToNextPlane)) return;
        string text = TimeText(Hangar.GetTimeLeft(), _MaxNumPlanesID);
        if (_TimeToNextPlane.Text != text) _TimeToNextPlane.Text = text;
    }

    /// <summary>
    /// "hh:mm:ss" of the seconds left rounded up, the hours counted in full (25 hours read "25:00:00"); with no
    /// time left the localized text of <paramref name="noTimeID"/>.
    /// </summary>
    public static string TimeText(float secondsLeft, string noTimeID)
    {
        long s = (long)Math.Ceiling(Math.Max(0f, secondsLeft));
        if (s <= 0)
            return string.IsNullOrEmpty(noTimeID) ? string.Empty
                : Noctaris.TextAudio.LocalizationManager.IsSingletonCreated ? Noctaris.TextAudio.LocalizationManager.singleton.GetText(noTimeID) : noTimeID;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return (s / 3600).ToString("00", ci) + ":" + (s / 60 % 60).ToString("00", ci) + ":" + (s % 60).ToString("00", ci);
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && Exists(go) && go.ActiveSelf != on) go.SetActive(on);
    }
}
