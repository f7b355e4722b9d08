using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Progression;

/// <summary>The tag the bonus boxes carry; their kills count as boxes, never as kills.</summary>
internal static class PrestigeTags
{
    public const string Bonus = "Bonus";

    public static bool IsBox(Enemy enemy) => enemy.GameObject.CompareTag(Bonus);
}

/// <summary>Base of the kinds that re-read a count at every hub set-up and report while a star is ready.</summary>
public abstract class PrestigeMissionRereading : PrestigeMission
{
    /// <summary>The count as it is now.</summary>
    protected abstract int ReadCount();

    protected override void SubscribeSources()
    {
        DialogMobileSelectStage.OnEventEndInitializing(this, EvHubSetUp);
    }

    protected override void UnsubscribeSources() => Unsubscribe((Action<DialogMobileSelectStage>)EvHubSetUp);

    protected override void RereadAfterCollect()
    {
        m_nCurrentVal = Math.Max(0, ReadCount());
        SaveData();
    }

    private void EvHubSetUp(DialogMobileSelectStage hub) => Reread();

    /// <summary>Reads the count again and reports a ready star.</summary>
    protected void Reread() => SetWhileReady(ReadCount());
}

/// <summary>Cards collected (different cards held).</summary>
public class PrestigeMissionCollectCards : PrestigeMissionRereading
{
    protected override int ReadCount() => CardsManager.IsSingletonCreated ? CardsManager.singleton.NumCollectedCards : m_nCurrentVal;

    protected override void SubscribeSources()
    {
        base.SubscribeSources();
        CardsManager.OnEventCollectedCard(this, EvCollectedCard);
    }

    protected override void UnsubscribeSources()
    {
        base.UnsubscribeSources();
        Unsubscribe((Action<CardsManager.CardData>)EvCollectedCard);
    }

    private void EvCollectedCard(CardsManager.CardData card) => Reread();
}

/// <summary>Stage medals (missions done over every stage and difficulty).</summary>
public class PrestigeMissionCollectMedals : PrestigeMissionRereading
{
    protected override int ReadCount() => MissionsManager.GetMissionsCompletedNum();
}

/// <summary>Upgrade levels bought over the equipment tracks.</summary>
public class PrestigeMissionUpgradeShip : PrestigeMissionRereading
{
    protected override int ReadCount()
    {
        int total = 0;
        for (var track = UpgradeManager.EShipEquipmentType.Shield; track <= UpgradeManager.EShipEquipmentType.MegaBomb; track++)
            total += Math.Max(0, UpgradeManager.Level(track));
        return total;
    }

    protected override void SubscribeSources()
    {
        base.SubscribeSources();
        UpgradeManager.OnEventUpgradeCompleted(this, EvUpgradeCompleted);
    }

    protected override void UnsubscribeSources()
    {
        base.UnsubscribeSources();
        Unsubscribe((Action<UpgradeManager.EShipEquipmentType, int, int>)EvUpgradeCompleted);
    }

    private void EvUpgradeCompleted(UpgradeManager.EShipEquipmentType track, int level, int maxLevel) => Reread();
}

/// <summary>Bonus boxes destroyed.</summary>
public class PrestigeMissionDestroyBoxes : PrestigeMission
{
    protected override void SubscribeSources() =>
        Enemy.OnOnKilledEvent(this, EvEnemyKilled);

    protected override void UnsubscribeSources() => Unsubscribe((Action<Enemy>)EvEnemyKilled);

    private void EvEnemyKilled(Enemy enemy)
    {
        if (PrestigeTags.IsBox(enemy)) AddOnBecomingReady(1);
    }
}

/// <summary>
/// Enemies destroyed (boxes aside), from the end of the first-run intro on. Created before the intro was
/// played, it also takes the server's kill total once.
/// </summary>
public class PrestigeMissionKillEnemies : PrestigeMission
{
    public const string StatId = "UD";

    protected override void SubscribeSources()
    {
        if (SaveGame.IsIntroPlayed)
        {
            SubscribeKills();
            return;
        }
        StageIntro.OnEventIntroCompleted(this, EvIntroCompleted);
        PrestigeManager.OnEventSynchroWithStats(this, EvSynchroWithStats);
    }

    private void SubscribeKills() =>
        Enemy.OnOnKilledEvent(this, EvEnemyKilled);

    private void EvIntroCompleted()
    {
        Unsubscribe((Action)EvIntroCompleted);
        SubscribeKills();
    }

    protected override void UnsubscribeSources() => Unsubscribe((Action<Enemy>)EvEnemyKilled);

    private void EvEnemyKilled(Enemy enemy)
    {
        if (!PrestigeTags.IsBox(enemy)) AddOnBecomingReady(1);
    }

    public override void EvSynchroWithStats(IReadOnlyDictionary<string, int> stats) => TakeServerStat(stats, StatId);
}

/// <summary>Enemies destroyed (boxes aside) in tournament stages: counted from a tournament stage's start to the next start.</summary>
public class PrestigeMissionKillEnemiesTournament : PrestigeMission
{
    protected override void SubscribeSources() =>
        DialogMobileEquipShip.OnEventStartStagePressed(this, EvStartStagePressed);

    protected override void UnsubscribeSources()
    {
        Unsubscribe((Action)EvStartStagePressed);
        Unsubscribe((Action<Enemy>)EvEnemyKilled);
    }

    private void EvStartStagePressed()
    {
        Unsubscribe((Action<Enemy>)EvEnemyKilled);
        if (GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT)
            Enemy.OnOnKilledEvent(this, EvEnemyKilled);
    }

    private void EvEnemyKilled(Enemy enemy)
    {
        if (!PrestigeTags.IsBox(enemy)) AddOnBecomingReady(1);
    }
}

/// <summary>Tournament stages started (of either tournament).</summary>
public class PrestigeMissionPlayTournament : PrestigeMission
{
    protected override void SubscribeSources() =>
        DialogMobileEquipShip.OnEventStartStagePressed(this, EvStartStagePressed);

    protected override void UnsubscribeSources() => Unsubscribe((Action)EvStartStagePressed);

    private void EvStartStagePressed()
    {
        if (GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT) AddOnBecomingReady(1);
    }
}

/// <summary>Humans rescued; takes the server's rescue total once.</summary>
public class PrestigeMissionSaveHumans : PrestigeMission
{
    public const string StatId = "HR";

    protected override void SubscribeSources()
    {
        Human.OnOnCollectedEvent(this, EvHumanCollected);
        PrestigeManager.OnEventSynchroWithStats(this, EvSynchroWithStats);
    }

    protected override void UnsubscribeSources() => Unsubscribe((Action<Human>)EvHumanCollected);

    private void EvHumanCollected(Human human) => AddOnBecomingReady(1);

    public override void EvSynchroWithStats(IReadOnlyDictionary<string, int> stats) => TakeServerStat(stats, StatId);
}

/// <summary>Free gifts consumed; reports on every gift while a star is ready.</summary>
public class PrestigeMissionCollectGifts : PrestigeMission
{
    protected override void SubscribeSources() =>
        GiftsManager.OnEventGiftConsumed(this, EvGiftConsumed);

    protected override void UnsubscribeSources() => Unsubscribe((Action)EvGiftConsumed);

    private void EvGiftConsumed()
    {
        m_nCurrentVal = Saturating.Add(m_nCurrentVal, 1);
        if (IsStarReadyToCollect) FireEventMissionCompleted();
    }
}

/// <summary>Ships collected in full (the first ship among them).</summary>
public class PrestigeMissionCollectShips : PrestigeMissionRereading
{
    // The ship collection is made on demand where content is loaded: the count exists before anything else asked for it.
    protected override int ReadCount() =>
        SkinsManager.IsSingletonCreated || Resources.Cache.HasContent ? SkinsManager.singleton.NumCollectedSkins : m_nCurrentVal;

    protected override void SubscribeSources()
    {
        base.SubscribeSources();
        SkinsManager.OnEventCollectedSkin(this, EvCollectedSkin);
    }

    protected override void UnsubscribeSources()
    {
        base.UnsubscribeSources();
        Unsubscribe((Action<SkinsManager.SkinData, Skin.SkinParts>)EvCollectedSkin);
    }

    private void EvCollectedSkin(SkinsManager.SkinData data, Skin.SkinParts part) => Reread();
}
