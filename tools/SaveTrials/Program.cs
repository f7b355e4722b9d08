using System.Globalization;
using Noctaris.App;
using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Storage;
using Noctaris.Progression;
using Noctaris.Shop;

// Save-heavy play for the kill tests: boots the game's world on the data folder NOCTARIS_DATA_DIR as the game
// does, then repeats one kind of work that writes progress, a frame at a time, until it is killed (or has
// run STEPS steps). After each frame whose writes reached the disk it prints "ack STEP": everything up to
// that step must be found again after a kill (a card award also prints "awarded CARD"). The step count is kept in the store, so a next run goes on.
//
//   NOCTARIS_DATA_DIR=$(mktemp -d) dotnet run --project tools/SaveTrials -- purchase|card|stage|gift [STEPS]
//
// purchase: earns stars, buys the next level of a track and finishes it at once; card: awards cards;
// stage: collects stars in a stage and ends it as a completion does; gift: queues a gift of as many stars
// as the step's number, or takes the waiting one; giftdialog: walks the award dialog one move a frame over
// card and wreck gifts (queued, shown, chest, Next) and checks at every step, from the store, that the gift
// of the cycle waits or was credited, exactly one of the two ("lost"/"doubled" and a stored count if not).
namespace Noctaris.Tools.SaveTrials;

public static class Program
{
    /// <summary>The secure count of steps done, over every run on the folder.</summary>
    public const string StepKey = "SaveTrialStep";

    public static readonly string[] Kinds = { "purchase", "card", "stage", "gift", "giftdialog" };

    /// <summary>The gift dialog's cycle: "card|id|source" or "wreck|planes before|source", written with its gift.</summary>
    public const string GiftCycleKey = "SaveTrialGiftCycle";

    /// <summary>Secure counts of checks that found the cycle's gift neither waiting nor credited, or both.</summary>
    public const string GiftLostKey = "SaveTrialGiftLost";

    public const string GiftDoubledKey = "SaveTrialGiftDoubled";

    private static Noctaris.Progression.Gifts.DialogMobileVLAward? s_Dialog;

    public static int Main(string[] args)
    {
        if (args.Length < 1 || Array.IndexOf(Kinds, args[0]) < 0)
        {
            Console.Error.WriteLine("Usage: SaveTrials purchase|card|stage|gift|giftdialog [STEPS]");
            return 2;
        }
        string kind = args[0];
        long steps = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : long.MaxValue;
        using var folderLock = DataFolderLock.TryAcquire(DataFolder.Current, out string? held);
        if (held is not null)
        {
            Console.Error.WriteLine(held);
            return 1;
        }
        var world = AppHost.CreateWorld(out _);
        if (world.PreferencesStore is FilePreferencesStore { NewerFormat: { } newer })
        {
            Console.Error.WriteLine(newer);
            return 1;
        }
        SaveGame.Init();
        int step = PlayerPrefsWrapper.GetIntSecure(StepKey, 0);
        var store = world.PreferencesStore;
        for (long n = 0; n < steps; n++)
        {
            step = Saturating.Add(step, 1);
            switch (kind)
            {
                case "purchase": Purchase(step); break;
                case "card": Award(step); break;
                case "gift": Gift(step); break;
                case "giftdialog": GiftDialog(step); break;
                default: EndStage(step); break;
            }
            PlayerPrefsWrapper.SetIntSecure(StepKey, step);
            // The frame's end writes the store, as in the game.
            world.Step(AppHost.HeadlessFrameTime);
            if (!store.IsDirty) Console.WriteLine("ack " + step.ToString(CultureInfo.InvariantCulture));
        }
        world.Quit();
        return 0;
    }

    private static void Purchase(int step)
    {
        var shop = UpgradeManager.singleton;
        var track = UpgradeManager.AllTracks[step % UpgradeManager.AllTracks.Length];
        SaveGame.AddStars(400);
        if (shop.IsUpgradeCounterEnabled(track)) shop.SpeedUpProduction(track);
        else shop.BuyUpgrade(track);
    }

    private static void Award(int step)
    {
        var cards = CardsManager.singleton;
        if (cards.AllCards.Count == 0) return;
        string id = cards.AllCards[step % cards.AllCards.Count].CardID;
        cards.AwardCard(id, false);
        Console.WriteLine("awarded " + id);
    }

    private static void Gift(int step)
    {
        var queue = GiftQueue.singleton;
        if (step % 3 == 0) queue.RemoveGift(GiftQueue.GiftSource.AdAward);
        else queue.AddMoney(GiftQueue.GiftSource.AdAward, step, "trial");
    }

    /// <summary>
    /// How the store stands with the cycle's gift: 1 when it waits or was credited, 0 when lost, 2 when both
    /// (credited and still waiting, or credited twice); -1 before the first cycle.
    /// </summary>
    public static int GiftCycleCount()
    {
        string[] cycle = PlayerPrefsWrapper.GetStringSecure(GiftCycleKey, "").Split('|');
        if (cycle.Length != 3 || !int.TryParse(cycle[2], CultureInfo.InvariantCulture, out int source)) return -1;
        var queue = GiftQueue.singleton;
        var waiting = queue.GetGift((GiftQueue.GiftSource)source);
        bool card = cycle[0] == "card";
        int waits = waiting is not null && waiting.type == (card ? GiftQueue.GiftType.Card : GiftQueue.GiftType.Wreck) ? 1 : 0;
        int credited = card
            ? PlayerPrefsWrapper.GetIntSecure(cycle[1], 0)
            : PlayerPrefsWrapper.GetIntSecure(Noctaris.Hub.Hangar.KeyNumPlanes, 0) - int.Parse(cycle[1], CultureInfo.InvariantCulture);
        return waits + credited;
    }

    private static void GiftDialog(int step)
    {
        int count = GiftCycleCount();
        if (count == 0 || count > 1)
        {
            string key = count == 0 ? GiftLostKey : GiftDoubledKey;
            PlayerPrefsWrapper.SetIntSecure(key, PlayerPrefsWrapper.GetIntSecure(key, 0) + 1);
            Console.WriteLine((count == 0 ? "lost " : "doubled ") + step.ToString(CultureInfo.InvariantCulture));
        }
        var dialog = s_Dialog ??= new GameObject(Noctaris.Progression.Gifts.DialogMobileVLAward.DialogName).AddComponent<Noctaris.Progression.Gifts.DialogMobileVLAward>();
        var queue = GiftQueue.singleton;
        switch (dialog.State)
        {
            case Noctaris.Progression.Gifts.DialogMobileVLAward.EState.Hidden when queue.MostImportantGift() is not null:
                dialog.ShowDialog();
                dialog.EvBtnCollectGiftPressed();
                break;
            case Noctaris.Progression.Gifts.DialogMobileVLAward.EState.Hidden:
                StartGiftCycle(step);
                break;
            case Noctaris.Progression.Gifts.DialogMobileVLAward.EState.ChoosingChest:
                dialog.OpenChest("exitMiddle");
                break;
            case Noctaris.Progression.Gifts.DialogMobileVLAward.EState.WaitingForNext:
                dialog.EvNext();
                break;
        }
    }

    // A new gift, with what crediting it will change set to a known start, all in one frame.
    private static void StartGiftCycle(int step)
    {
        var queue = GiftQueue.singleton;
        var source = step % 2 == 0 ? GiftQueue.GiftSource.Friend : GiftQueue.GiftSource.AdAward;
        var cards = CardsManager.singleton;
        // The hangar refills itself until the tutorial is done, and takes no ship while it builds for the weekend.
        if (SaveGame.TutorialStatus != SaveGame.ETutorialStatus.COMPLETED) SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        var card = step % 3 == 0 && !Noctaris.Hub.Hangar.BuildForWeekendEnabled ? null : cards.AllCards.FirstOrDefault(c => !c.IsTimedActive());
        if (card is not null)
        {
            // The card's count starts again from none, so one credit reads 1.
            cards.Reset();
            PlayerPrefsWrapper.SetIntSecure(card.CardID, 0);
            queue.AddCard(source, card.CardID, "trial");
            PlayerPrefsWrapper.SetStringSecure(GiftCycleKey, "card|" + card.CardID + "|" + ((int)source).ToString(CultureInfo.InvariantCulture));
            return;
        }
        var hangar = Noctaris.Hub.Hangar.singleton;
        if (Noctaris.Hub.Hangar.IsMaxPlanesInHangar) hangar.AddPlanes(-2);
        int before = PlayerPrefsWrapper.GetIntSecure(Noctaris.Hub.Hangar.KeyNumPlanes, 0);
        queue.AddWreck(source, "trial");
        PlayerPrefsWrapper.SetStringSecure(GiftCycleKey, "wreck|" + before.ToString(CultureInfo.InvariantCulture) + "|" + ((int)source).ToString(CultureInfo.InvariantCulture));
    }

    private static void EndStage(int step)
    {
        int stage = 1 + step % 9;
        GameSettings.m_eStageType = GameSettings.EStageType.NORMAL;
        GameSettings.m_nSelectedStage = stage;
        SaveGame.CurrentNumCollectedStarsNotSafe = Saturating.Add(SaveGame.CurrentNumCollectedStarsNotSafe, 35);
        // What a completion records, then writes at once.
        SaveGame.CurrentNumCollectedStars = SaveGame.CurrentNumCollectedStarsNotSafe;
        GameSettings.SetStageCompleted(GameSettings.EStageType.NORMAL, stage);
        GameStatistics.StagesCompleted = Saturating.Add(GameStatistics.StagesCompleted, 1);
        Preferences.Save();
    }
}
