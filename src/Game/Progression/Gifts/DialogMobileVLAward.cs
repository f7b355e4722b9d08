using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Progression.Gifts;

/// <summary>
/// The gift award dialog ("DialogMobileVLClassicAward"): presents the most important waiting gift in its award
/// scene (ship part, card, stars, wreck), names the sender of a friend's gift, lets the player open one of
/// three chests first for a free gift, and on Next hides the scene and credits the gift. The dialog credits
/// every gift itself, and the gift stays in the queue until then, so a gift shown anywhere is never lost.
/// </summary>
public partial class DialogMobileVLAward : TDialog
{
    public const string DialogName = "DialogMobileVLClassicAward";

    public enum EGiftTarget
    {
        UpgradeShop = 0,
        ExtraButtons = 1,
        HangarShips = 2,
    }

    /// <summary>Where the dialog stands in its presentation.</summary>
    public enum EState
    {
        Hidden,
        Opening,
        ChoosingChest,
        Revealing,
        WaitingForNext,
        Closing,
    }

    [WorldLocal] public static partial event Action? EventBtnNextPressed;

    [WorldLocal] public static partial event Action? EventBackgroundStartsHiding;

    /// <summary>The background has shown; true when the gift is a wreck.</summary>
    [WorldLocal] public static partial event Action<bool>? EventBackgroundEndShowing;

    /// <summary>The award reached its hub button. The dialog has credited the gift already: listeners only show it arriving.</summary>
    [WorldLocal] public static partial event Action<EGiftTarget, GiftQueue.GiftData>? EventGiftAtTarget;

    /// <summary>
    /// A card reached its place. Declared for the listeners that wait on either arrival; a card gift travels as
    /// a gift (<see cref="EventGiftAtTarget"/> with a card type), which is where cards are credited and shown.
    /// </summary>
    [WorldLocal] public static partial event Action<EGiftTarget, TCard>? EventCardAtTarget;

    [Setting] public TButton? BtnNext;
    [Setting] public TextMesh? text1;
    [Setting] public TextMesh? textGiftTypeFriend;
    [Setting] public TextMesh? textGiftTypeAds;
    [Setting] public GameObject? ShipAward;
    [Setting] public GameObject? CardAward;
    [Setting] public GameObject? WreckAward;
    [Setting] public GameObject? WreckAwardAds;
    [Setting] public GameObject? MoneyAward;
    [Setting] public GameObject? MainDescription;
    [Setting] public GameObject? AwardDescription;
    [Setting] public GameObject? AdAwardDescription;
    [Setting] public GameObject? AdPlaneDescription;
    [Setting] public TextMesh? CardName;
    [Setting] public TextMesh? CardNumber;
    [Setting] public GameObject? CardTimedIcon;

    /// <summary>The awarded card's icon, a badge on its face; optional.</summary>
    [Setting] public MeshRenderer? CardPicture;

    /// <summary>The awarded card's face picture; optional.</summary>
    [Setting] public MeshRenderer? CardFace;

    [Setting] public TextMesh? ShipName;
    [Setting] public StarsCounter? starsCounter;
    [Setting] public GameObject? TextGroup;
    [Setting] public GameObject?[] mediumAmountStars = Array.Empty<GameObject?>();
    [Setting] public GameObject?[] highAmountStars = Array.Empty<GameObject?>();
    [Setting] public int mediumAmountThreshold = 300;
    [Setting] public int highAmountThreshold = 600;
    /// <summary>The ship model of the ship award: the ship's own shape, its collected parts in its look, the new one lit on the reveal.</summary>
    [Setting] public ShipSkinController? SkinController;
    [Setting] public GameObject? ChestSelection;
    [Setting] public GameObject? ChestSelectionDescription;
    [Setting] public int StarsForOwnedShipPart = 50;

    public int numAwardedStars;
    public GiftQueue.GiftData? giftData;
    public GiftQueue.GiftData? giftDataOverride;
    private FriendAwardExiter? exiterController;
    private FriendAwardExiter? chestExiter;
    private EState m_eState = EState.Hidden;

    public EState State => m_eState;

    public GiftQueue.GiftData? Gift => giftData;

    public override void ShowDialog()
    {
        // Shown once per gift, however many callers ask (the button and a menu router may both).
        if (m_eState != EState.Hidden) return;
        base.ShowDialog();
        m_eState = EState.Opening;
        if (TextGroup is not null) TextGroup.SetActive(false);
        if (BtnNext is not null) BtnNext.GameObject.SetActive(false);
        DeactivateScenes();
        if (ChestSelection is not null) ChestSelection.SetActive(false);
    }

    /// <summary>The collect-gift button was pressed: the dialog takes the most important waiting gift.</summary>
    public void EvBtnCollectGiftPressed()
    {
        if (m_eState != EState.Opening) return;
        if (!InitDialog())
        {
            // Nothing waits: nothing is shown or credited.
            CloseNow();
            return;
        }
        GiftQueue.RaiseDialogVLAwardStateChanged(true);
        EvBackgroundShown();
    }

    /// <summary>A rewarded video for a ship ended well: the dialog presents one more ship for the hangar.</summary>
    public void EvShipForVideoCompleted()
    {
        if (m_eState != EState.Opening) return;
        giftDataOverride = new GiftQueue.GiftData { source = GiftQueue.GiftSource.AdAward, type = GiftQueue.GiftType.Wreck };
        InitDialog();
        GiftQueue.RaiseDialogVLAwardStateChanged(true);
        EvBackgroundShown();
    }

    private bool InitDialog()
    {
        giftData = giftDataOverride;
        giftDataOverride = null;
        exiterController = null;
        giftData ??= GiftQueue.singleton.MostImportantGift();
        if (giftData is null) return false;
        var cards = CardsManager.singleton;
        if (giftData.type == GiftQueue.GiftType.Card && cards.HasActiveAnyTimedActiveCard && FindCard(giftData.itemID) is { } c && c.IsTimedActive())
        {
            // A timed card cannot be given while another runs: the gift becomes stars.
            giftData.type = GiftQueue.GiftType.Stars;
            giftData.starAmount = StarsForOwnedShipPart * (GameSettings.GetMaxStageCompleted() + 1);
        }
        var loc = LocalizationManager.singleton;
        string kind = giftData.type switch
        {
            // The returning player's bonus ship comes whole: it is no part.
            GiftQueue.GiftType.Skin => giftData.source == GiftQueue.GiftSource.VeteranAward ? "ID_BONUS_SHIP" : "ID_FRIEND_PART",
            GiftQueue.GiftType.Card => FindCard(giftData.itemID) is { } card && !card.IsTimedActive() ? "ID_GIFT_CARD" : "ID_FRIEND_TIMECARD",
            GiftQueue.GiftType.Stars => "ID_FRIEND_STARS",
            _ => "ID_FRIEND_WRECK",
        };
        SetText(textGiftTypeFriend, loc.GetText(kind));
        SetText(textGiftTypeAds, loc.GetText(kind));
        DeactivateScenes();
        if (ChestSelection is not null) ChestSelection.SetActive(false);
        var src = giftData.source;
        SetActive(MainDescription, src == GiftQueue.GiftSource.Friend);
        SetActive(AwardDescription, src == GiftQueue.GiftSource.VeteranAward);
        SetActive(AdAwardDescription, false);
        SetActive(AdPlaneDescription, src == GiftQueue.GiftSource.AdAward && giftData.type == GiftQueue.GiftType.Wreck);
        SetActive(ChestSelectionDescription, false);
        if (src == GiftQueue.GiftSource.Friend)
            SetText(text1, giftData.senderID.Length > 0 ? giftData.senderID : loc.GetText("ID_FRIEND_NAME_PLACEHOLDER"));
        PrepareScene();
        return true;
    }

    private static TCard? FindCard(string id) => CardsManager.singleton.AllCards.LastOrDefault(c => c.CardID == id);

    private void PrepareScene()
    {
        var gift = giftData!;
        switch (gift.type)
        {
            case GiftQueue.GiftType.Skin:
                SetText(ShipName, ShipTitle(gift));
                ShowShip(gift);
                exiterController = ExiterOf(ShipAward);
                exiterController?.SetIdleSpeed(gift.source == GiftQueue.GiftSource.VeteranAward ? 10f : 1f);
                break;
            case GiftQueue.GiftType.Card:
                if (FindCard(gift.itemID) is { } card)
                {
                    SetActive(CardTimedIcon, card.IsTimedActive());
                    int number = card.CardNumber;
                    SetText(CardNumber, (number >= 25 ? number - 24 : number).ToString("00"));
                    Cards.CardPictures.ShowFace(CardFace, number);
                    Cards.CardPictures.Show(CardPicture, number);
                    SetText(CardName, LocalizationManager.singleton.GetText(card.DescriptionID));
                }
                exiterController = ExiterOf(CardAward);
                break;
            case GiftQueue.GiftType.Stars:
                numAwardedStars = gift.starAmount;
                SaveGame.AddStars(numAwardedStars);
                // Credited now, so it leaves the queue in the same write.
                GiftQueue.singleton.RemoveGift(gift);
                starsCounter?.setTarget(numAwardedStars);
                foreach (var o in mediumAmountStars) SetActive(o, numAwardedStars >= mediumAmountThreshold);
                foreach (var o in highAmountStars) SetActive(o, numAwardedStars >= highAmountThreshold);
                exiterController = ExiterOf(MoneyAward);
                break;
            default:
                exiterController = ExiterOf(gift.source == GiftQueue.GiftSource.AdAward ? WreckAwardAds : WreckAward);
                break;
        }
        if (exiterController is not null)
        {
            exiterController.EventShowAnimationFinished -= EvAwardRevealed;
            exiterController.EventShowAnimationFinished += EvAwardRevealed;
        }
    }

    private static Skin? SkinOf(GiftQueue.GiftData gift) =>
        !SkinsManager.IsSingletonCreated ? null
        : gift.source == GiftQueue.GiftSource.VeteranAward ? SkinsManager.singleton.VeteranSkin
        : SkinsManager.singleton.GetSkinByID(gift.itemID);

    /// <summary>
    /// The ship of a ship gift in words: the bonus ship by its name (it comes whole), a part as the ship's name
    /// and the word for a ship part; the model beside it shows which part.
    /// </summary>
    public static string ShipTitle(GiftQueue.GiftData gift)
    {
        if (SkinOf(gift) is not { } skin) return string.Empty;
        if (gift.source == GiftQueue.GiftSource.VeteranAward) return skin.ShipName;
        string part = LocalizationManager.IsSingletonCreated ? LocalizationManager.singleton.GetText("ID_FRIEND_PART") : "ID_FRIEND_PART";
        return skin.ShipName + ": " + part;
    }

    // The ship of the gift on the model: its collected parts in its look, the gifted part (or every missing
    // part of the bonus ship) marked new for the reveal.
    private void ShowShip(GiftQueue.GiftData gift)
    {
        if (SkinController is not { } model || !Exists(model) || !SkinsManager.IsSingletonCreated) return;
        bool veteran = gift.source == GiftQueue.GiftSource.VeteranAward;
        if (SkinOf(gift) is not { } skin) return;
        model.SetSkin(skin, false);
        model.ResetParts(false);
        for (int i = 0; i < Skin.NUM_SKIN_PARTS; i++)
        {
            var part = (Skin.SkinParts)i;
            bool collected = skin.IsCollectedPart(part);
            model.SetPart(part, collected);
            if (veteran ? !collected : i == (int)gift.SkinPartID) model.AddNewPart(part);
        }
    }

    private static FriendAwardExiter? ExiterOf(GameObject? scene) => scene?.GetComponent<FriendAwardExiter>();

    private void EvBackgroundShown()
    {
        var gift = giftData!;
        if (gift.source != GiftQueue.GiftSource.AdAward || gift.type == GiftQueue.GiftType.Wreck)
        {
            ShowAwardScene();
        }
        else
        {
            m_eState = EState.ChoosingChest;
            SetActive(ChestSelection, true);
            SetActive(ChestSelectionDescription, true);
            SetActive(TextGroup, true);
            chestExiter = ExiterOf(ChestSelection);
        }
        S.EventBackgroundEndShowing?.Invoke(gift.type == GiftQueue.GiftType.Wreck);
    }

    private void ShowAwardScene()
    {
        m_eState = EState.Revealing;
        var gift = giftData!;
        GameObject? scene = gift.type switch
        {
            GiftQueue.GiftType.Skin => ShipAward,
            GiftQueue.GiftType.Card => CardAward,
            GiftQueue.GiftType.Stars => MoneyAward,
            _ => gift.source == GiftQueue.GiftSource.AdAward ? WreckAwardAds : WreckAward,
        };
        SetActive(scene, true);
        if (exiterController is null) EvAwardRevealed();
    }

    protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera)
    {
        switch (coDialogComponent.GameObject.Name)
        {
            case "BtnNext":
                EvNext();
                break;
            case "BtnChestLeft":
                OpenChest("exitLeft");
                break;
            case "BtnChestMiddle":
                OpenChest("exitMiddle");
                break;
            case "BtnChestRight":
                OpenChest("exitRight");
                break;
        }
    }

    public override void EvKeyESCPressed()
    {
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.PlayDefaultSfxOnTouchDown();
        if (m_eState == EState.WaitingForNext) EvNext();
    }

    /// <summary>
    /// A chest was picked: its lid opens (the chests' exiter plays the trigger), and when it stands open the
    /// award follows. Without chests to animate, the award follows at once.
    /// </summary>
    public void OpenChest(string trigger)
    {
        if (m_eState != EState.ChoosingChest) return;
        if (chestExiter is { } exiter && Exists(exiter) && exiter._Chests.Length > 0)
        {
            exiter.EventShowAnimationFinished -= EvChestChosen;
            exiter.EventShowAnimationFinished += EvChestChosen;
            exiter.SetTrigger(trigger);
            return;
        }
        EvChestChosen();
    }

    /// <summary>A chest was opened: all three hold the same gift, so the award scene follows.</summary>
    public void EvChestChosen()
    {
        if (chestExiter is { } opened) opened.EventShowAnimationFinished -= EvChestChosen;
        if (m_eState != EState.ChoosingChest) return;
        SetActive(ChestSelectionDescription, false);
        SetActive(AdAwardDescription, true);
        SetActive(ChestSelection, false);
        ShowAwardScene();
    }

    /// <summary>The award scene finished its reveal: the texts and Next show.</summary>
    public void EvAwardRevealed()
    {
        if (m_eState != EState.Revealing) return;
        if (exiterController is not null) exiterController.EventShowAnimationFinished -= EvAwardRevealed;
        // The ship has come in: its new part lights up.
        if (giftData?.type == GiftQueue.GiftType.Skin && SkinController is { } model && Exists(model)) model.ShowNewParts();
        SetActive(TextGroup, true);
        if (BtnNext is not null) BtnNext.GameObject.SetActive(true);
        m_eState = EState.WaitingForNext;
    }

    /// <summary>Next: the award scene hides, then the gift is credited and the dialog closes.</summary>
    public void EvNext()
    {
        if (m_eState != EState.WaitingForNext) return;
        m_eState = EState.Closing;
        if (BtnNext is not null) BtnNext.GameObject.SetActive(false);
        SetActive(TextGroup, false);
        S.EventBackgroundStartsHiding?.Invoke();
        if (exiterController is not null && exiterController.GameObject.ActiveInHierarchy)
        {
            exiterController.EventAnimationFinished -= EvEndStep;
            exiterController.EventAnimationFinished += EvEndStep;
            exiterController.StartHideAnimation();
        }
        else
        {
            EvEndStep();
        }
    }

    private void EvEndStep()
    {
        if (m_eState != EState.Closing) return;
        if (exiterController is not null) exiterController.EventAnimationFinished -= EvEndStep;
        var gift = giftData!;
        Credit(gift);
        // The gift waited in the stored queue while it was shown; it leaves it in the frame that credits it,
        // so a quit at any moment before finds it waiting again and one after finds it credited once.
        GiftQueue.singleton.RemoveGift(gift);
        S.EventGiftAtTarget?.Invoke(TargetOf(gift.type), gift);
        CloseNow();
        S.EventBtnNextPressed?.Invoke();
    }

    public static EGiftTarget TargetOf(GiftQueue.GiftType type) => type switch
    {
        GiftQueue.GiftType.Stars => EGiftTarget.UpgradeShop,
        GiftQueue.GiftType.Wreck => EGiftTarget.HangarShips,
        _ => EGiftTarget.ExtraButtons,
    };

    // Stars were credited when the gift was prepared; the rest is credited here.
    private static void Credit(GiftQueue.GiftData gift)
    {
        switch (gift.type)
        {
            case GiftQueue.GiftType.Skin:
                if (GiftsManager.ShipParts is not { } parts) break;
                if (gift.source == GiftQueue.GiftSource.VeteranAward) parts.AwardBonusSkin();
                else parts.AwardSkinPart(gift.itemID, gift.SkinPartID, true);
                break;
            case GiftQueue.GiftType.Card:
                CardsManager.singleton.AwardCard(gift.itemID, true);
                break;
            case GiftQueue.GiftType.Wreck:
                Hangar.singleton.AddPlanes(1);
                break;
        }
    }

    private void CloseNow()
    {
        bool wasShowing = m_eState != EState.Hidden;
        m_eState = EState.Hidden;
        DeactivateScenes();
        SetActive(ChestSelection, false);
        if (DialogManager.IsSingletonCreated && DialogManager.singleton.GetDialog(GameObject.Name) is not null) DialogManager.singleton.HideDialog(GameObject.Name);
        else HideDialog();
        if (wasShowing) GiftQueue.RaiseDialogVLAwardStateChanged(false);
    }

    private void DeactivateScenes()
    {
        SetActive(ShipAward, false);
        SetActive(CardAward, false);
        SetActive(WreckAward, false);
        SetActive(WreckAwardAds, false);
        SetActive(MoneyAward, false);
    }

    private static void SetActive(GameObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active) o.SetActive(active);
    }

    private static void SetText(TextMesh? t, string value)
    {
        if (t is not null) t.Text = value;
    }
}
