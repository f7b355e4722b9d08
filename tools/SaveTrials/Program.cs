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
// as the step's number, or takes the waiting one.
namespace Noctaris.Tools.SaveTrials;

public static class Program
{
    /// <summary>The secure count of steps done, over every run on the folder.</summary>
    public const string StepKey = "SaveTrialStep";

    public static readonly string[] Kinds = { "purchase", "card", "stage", "gift" };

    public static int Main(string[] args)
    {
        if (args.Length < 1 || Array.IndexOf(Kinds, args[0]) < 0)
        {
            Console.Error.WriteLine("Usage: SaveTrials purchase|card|stage|gift [STEPS]");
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
