using Noctaris.Ads;
using Noctaris.Effects;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's offer of a ship when the hangar is empty ("BtnShipsForAds"): a press counts one use of the
/// "RewardedAd" location and puts one ship in the hangar at once, and the ad panel says so. It shows only while the hangar holds fewer
/// than 2 ships and the location can be used, with an attention effect while offered; any ship arriving in
/// the hangar hides it, and it takes no press while the quit question is open.
/// </summary>
public partial class ButtonMobileShipsForAds : TButton
{
    public const string ControlName = "BtnShipsForAds";

    // The class-wide events belong to the current world.
    /// <summary>The button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventBtnPressed;

    /// <summary>Declared for its listeners; no video exists, so nothing raises it.</summary>
    [WorldLocal] public static partial event Action<bool>? EventShipForVideoCompleted;

    /// <summary>Raises <see cref="EventBtnPressed"/>.</summary>
    internal static void RaiseBtnPressed() => S.EventBtnPressed?.Invoke();

    /// <summary>The attention effect while the ship is offered.</summary>
    [Setting] public GameObject? _FxPressBtnAds;

    private static bool FewShips => Hangar.NumPlanesInHangar < 2;

    // Offered: the location has uses left and the platform offers it at all (the desktop never does).
    private static bool Offered => !KVAdsManager.IsLimitReached(KVAdsManager.RewardedAd) && KVAdsManager.IsAdvertAvailable(KVAdsManager.RewardedAd);

    /// <summary>Shown, and the hangar holds fewer than 2 ships; setting it shows the button only while it may be offered.</summary>
    public override bool Visible
    {
        get => base.Visible && FewShips;
        set
        {
            bool show = value && Offered && FewShips;
            StopAllRoutines();
            base.Visible = show;
            if (show) Offer();
            else FXManager.SetFxEnabled(false, _FxPressBtnAds);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubEndInitializing);
        HubArrival.OnEventIntroShowButtons(this, EvIntroShowButtons);
        PanelMobileSSQuitGameConfirm.OnEventBecameVisible(this, EvQuitPanelBecameVisible);
    }

    private void Offer()
    {
        Enabled = true;
        FXManager.SetFxEnabled(true, _FxPressBtnAds);
    }

    private void Hide()
    {
        SetVisible(false);
        FXManager.SetFxEnabled(false, _FxPressBtnAds);
    }

    private void ListenToHangar() =>
        Hangar.OnEventNewPlanesInHangar(this, EvNewPlanesInHangar);

    // The hub sets up with the button hidden; the arrival brings it back when the hangar is empty.
    private void EvHubEndInitializing(DialogMobileSelectStage hub)
    {
        Hide();
        if (Hangar.NumPlanesInHangar < 1) ListenToHangar();
    }

    private void EvIntroShowButtons()
    {
        if (Hangar.NumPlanesInHangar > 0) return;
        ListenToHangar();
        Visible = true;
    }

    private void EvNewPlanesInHangar(int count)
    {
        if (count <= 0) return;
        Unsubscribe((Action<int>)EvNewPlanesInHangar);
        Visible = false;
        FXManager.SetFxEnabled(false, _FxPressBtnAds);
    }

    private void EvQuitPanelBecameVisible()
    {
        if (!Visible) return;
        StopAllRoutines();
        PanelMobileSSQuitGameConfirm.OnEventEndHiding(this, EvQuitPanelEndHiding);
        Enabled = false;
    }

    private void EvQuitPanelEndHiding()
    {
        Unsubscribe(EvQuitPanelEndHiding);
        if (Visible) Offer();
    }

    /// <summary>
    /// The press: one use of "RewardedAd" is counted, and only a counted use brings a ship (so the location's
    /// limit bounds the ships given); the hangar's report of the new count then hides the button.
    /// </summary>
    public void Press()
    {
        bool given = KVAdsManager.ShowAd(KVAdsManager.RewardedAd);
        if (given) Hangar.NumPlanesInHangar += 1;
        else Hide();
        LastPressGaveShip = given;
        // Told after the ship is in: the panel the press opens says whether one came.
        S.EventBtnPressed?.Invoke();
    }

    /// <summary>Whether the last press put a ship in the hangar (false when the location had no use left).</summary>
    [WorldLocal] public static partial bool LastPressGaveShip { get; private set; }

    public override void EvPerformAction(int nID, System.Numerics.Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        if (!Enabled || !IsActive) return;
        base.EvPerformAction(nID, vPos, coCamera, (c, id, cam) =>
        {
            performAction?.Invoke(c, id, cam);
            Press();
        });
    }

    public override void EvGamePadBtnDown(Action<TDialogComponent, int, Camera?>? performAction) =>
        base.EvGamePadBtnDown((c, id, cam) =>
        {
            performAction?.Invoke(c, id, cam);
            Press();
        });
}
