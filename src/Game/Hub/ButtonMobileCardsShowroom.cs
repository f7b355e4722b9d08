using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The hub's button to the card showroom: enabled once any card is held, with its new-item marker while a
/// newly collected card waits to be looked at ("NewCardUnlocked"); pressing it clears the marker.
/// </summary>
public class ButtonMobileCardsShowroom : TButton
{
    public const string NewCardUnlockedKey = "NewCardUnlocked";

    private Action<DialogMobileSelectStage>? m_onInit;
    private Action<CardsManager.CardData>? m_onCloud;
    private Action<CardsManager.CardData>? m_onCollected;

    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileSelectStage.OnEventStartInitializing(this, m_onInit = EvDialogSelectStageStartInitializing);
    }

    public void EvDialogSelectStageStartInitializing(DialogMobileSelectStage coDialog)
    {
        // Once each however often the hub sets itself up.
        if (m_onCloud is not null) Unsubscribe(m_onCloud);
        if (m_onCollected is not null) Unsubscribe(m_onCollected);
        CardsManager.OnEventNewCardFromCloud(this, m_onCloud = EvNewCardFromCloud);
        CardsManager.OnEventCollectedCard(this, m_onCollected = EvCollectedCard);
        Enabled = CardsManager.singleton.HasCollectedAnyCard;
        EnableNewItemIndication(PlayerPrefsWrapper.GetInt(NewCardUnlockedKey, 0) == 1);
    }

    public void EvNewCardFromCloud(CardsManager.CardData data)
    {
        Enabled = true;
        EnableNewItemIndication(true);
    }

    public void EvCollectedCard(CardsManager.CardData data)
    {
        Enabled = true;
        EnableNewItemIndication(PlayerPrefsWrapper.GetInt(NewCardUnlockedKey, 0) == 1);
    }

    /// <summary>The hub opens the showroom; the marker and its preference clear on every press that gets here.</summary>
    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        EnableNewItemIndication(false);
        PlayerPrefsWrapper.SetInt(NewCardUnlockedKey, 0);
    }
}
