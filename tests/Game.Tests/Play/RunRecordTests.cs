/*
 * Checks RunRecord as a view onto the cards and ships managers: null or neutral values while those
 * singletons do not exist, and the managers' own objects once they do. Its events are checked
 * through one shared list, which also fixes their order. ContentStageWorld supplies a new world
 * for each test.
 */
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Play;

namespace Noctaris.Game.Tests.Play;

using Noctaris.Cards;
using Noctaris.Shop;

/// <summary>The run's record answers for the meta-game's collections of the current world, and its moments are the loadout's.</summary>
public sealed class RunRecordTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void WithoutCollectionsNothingIsHeldAndTheStageBringsUpTheCardsAndTheShips()
    {
        Assert.Null(RunRecord.Cards);
        Assert.Null(RunRecord.Ships);
        Assert.Null(RunRecord.Ship);
        Assert.Null(RunRecord.Copilot);
        Assert.Equal(1f, RunRecord.BulletSpeedMultiplier);
        Assert.False(RunRecord.IsCargoAvailable(1));
        Assert.False(CardsManager.IsSingletonCreated); // asking makes nothing

        // This brings up the cards manager but not the ships; those appear when ShipCollection is
        // read below.
        RunRecord.PrepareStage();
        Assert.Same(CardsManager.SingletonOrNull, RunRecord.Cards);
        Assert.False(SkinsManager.IsSingletonCreated);

        var ships = RunRecord.ShipCollection;
        Assert.Same(SkinsManager.singleton, ships);
        Assert.Same(SkinsManager.singleton.SelectedSkin, RunRecord.Ship);
        Assert.Same(SkinsManager.singleton.SelectedCopilot, RunRecord.Copilot);
        Assert.Same(SkinsManager.singleton._AllSkins[2], ships!.ShipAt(2));
        // NUM_SKINS is one past the last index, and such an index gives null instead of throwing.
        Assert.Null(ships.ShipAt(SkinsManager.NUM_SKINS));
    }

    [Fact]
    public void TheLoadoutsMomentsAreTheRecordsOwn()
    {
        var heard = new List<string>();
        DialogMobileEquipShip.EventStartStagePressed += () => heard.Add("start");
        RunRecord.EventStartPressed += () => heard.Add("run start");
        RunRecord.EventBackFromCopilots += () => heard.Add("back");
        RunRecord.EventCopilotSelected += (n, ok) => heard.Add($"copilot {n} {ok}");

        // This one call must reach both the dialog's handler and the record's, giving "start" and
        // then "run start".
        DialogMobileEquipShip.FireStartStagePressed();
        RunRecord.RaiseBackFromCopilots();
        SkinsManager.singleton.SelectCopilot(1, true);

        Assert.Equal(["start", "run start", "back", "copilot 1 True"], heard);
    }
}
