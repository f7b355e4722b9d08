using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's way into the upgrade shop (named "BtnUpgradeShop"; the hub routes the press to the shop). Its
/// marker lights when something has become affordable since the shop was last left; it hides while the hub
/// sets up and comes with the arrival's buttons once the first stage has been played, pointing at itself
/// while the guided shop visit is due.
/// </summary>
public class ButtonMobileUpgradeShop : TButton
{
    public const string ControlName = "BtnUpgradeShop";

    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventBtnPressed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The button was pressed while enabled and shown.</summary>
    public static event Action? EventBtnPressed { add => S.EventBtnPressed += value; remove => S.EventBtnPressed -= value; }

    /// <summary>Raises <see cref="EventBtnPressed"/>.</summary>
    internal static void RaiseBtnPressed() => S.EventBtnPressed?.Invoke();

    [Setting] public GameObject? _FxTutorialPressBtn;

    public GameObject? m_GOFxTutorialPressBtn;

    /// <summary>Something became affordable since the shop was last left.</summary>
    public static bool IndicatorVisible => UpgradeManager.singleton.IsNewThingToBuy;

    protected override void OnCreate()
    {
        base.OnCreate();
        Subscribe<Action<DialogMobileSelectStage>>(h => DialogMobileSelectStage.EventEndInitializing += h, h => DialogMobileSelectStage.EventEndInitializing -= h, EvHubEndInitializing);
        Subscribe(h => DialogMobileSelectStage.EventIntroShowButtons += h, h => DialogMobileSelectStage.EventIntroShowButtons -= h, EvIntroShowButtons);
        Subscribe(h => ButtonMobileStartGame.EventButtonPressed += h, h => ButtonMobileStartGame.EventButtonPressed -= h, DisablePointer);
        Subscribe(h => DialogMobileUpgradeShop.EventBoughtUpgrade += h, h => DialogMobileUpgradeShop.EventBoughtUpgrade -= h, EvBoughtUpgrade);
    }

    public void CheckIfHaveOffesrs() => EnableNewItemIndication(IndicatorVisible);

    private void EvHubEndInitializing(DialogMobileSelectStage hub)
    {
        CheckIfHaveOffesrs();
        // Back from a screen of the extras the main buttons stay as they were; otherwise the arrival shows it.
        if (!DialogMobileSelectStage.BackFromExtras) SetVisibleNow(false);
    }

    private void EvIntroShowButtons()
    {
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_PLAY) return;
        SetVisibleNow(true);
        CheckIfHaveOffesrs();
        if (!UpgradeManager.TutorialRunning) return;
        EnableNewItemIndication(true);
        if (_FxTutorialPressBtn is null || !Exists(_FxTutorialPressBtn) || m_GOFxTutorialPressBtn is not null && Exists(m_GOFxTutorialPressBtn)) return;
        m_GOFxTutorialPressBtn = Instantiate(_FxTutorialPressBtn, Transform);
        m_GOFxTutorialPressBtn.Transform.Position = Transform.Position + new Vector3(0f, 0f, -0.1f);
        m_GOFxTutorialPressBtn.SetActive(true);
    }

    // A guided purchase ends the pointing; the next arrival points again if the tutorial is still due.
    private void EvBoughtUpgrade()
    {
        if (!UpgradeManager.TutorialRunning) DisablePointer();
    }

    private void SetVisibleNow(bool visible) => GameObject.SetActive(visible);

    private void DisablePointer()
    {
        if (m_GOFxTutorialPressBtn is not null && Exists(m_GOFxTutorialPressBtn)) Destroy(m_GOFxTutorialPressBtn);
        m_GOFxTutorialPressBtn = null;
    }

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        EnableNewItemIndication(false);
        DisablePointer();
        S.EventBtnPressed?.Invoke();
    }
}
