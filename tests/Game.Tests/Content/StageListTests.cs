/*
 * Checks the hub's map, the build list and the stage parameter rows against each other, then plays
 * a few stages to check their weather. The list tests create a hub world before they read the
 * StageParams singleton, and join everything by scene name. The weather test instead loads one
 * scene, flies a scripted ship through it and samples the storm on the way.
 */
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Content;

/// <summary>The hub's map and the shipped stages agree: every node starts a scene of the build list that has its parameter row.</summary>
public sealed class StageListTests
{
    [Fact]
    public void EveryNodeOfTheHubStartsAListedStageWithItsRow()
    {
        using var w = new HubWorld(playableStages: 0);
        var listed = SceneData.ReadBuildList(ContentRoot.Discover());
        var nodes = new List<(StageData Node, string Scene)>();
        // Scene names count from 1 while the arrays count from 0, so index 0 maps to "Stage_1".
        // Reordering a map array therefore changes which scene each node is checked against.
        for (int i = 0; i < w.Hub.Map._Stages.Length; i++) nodes.Add((w.Hub.Map._Stages[i], "Stage_" + (i + 1)));
        for (int i = 0; i < w.Hub.Map._BonusStages.Length; i++) nodes.Add((w.Hub.Map._BonusStages[i], "Stage_Bonus" + (i + 1)));
        for (int i = 0; i < w.Hub.Map._TournamentStages.Length; i++) nodes.Add((w.Hub.Map._TournamentStages[i], "Stage_Tournament" + (i + 1)));
        Assert.Equal(16, w.Hub.Map._Stages.Length);
        Assert.NotEmpty(w.Hub.Map._BonusStages);
        Assert.NotEmpty(w.Hub.Map._TournamentStages);

        // Rows are keyed by scene name, the same strings built above.
        var rows = StageParams.singleton.m_vStagesDictionary;
        foreach (var (node, scene) in nodes)
        {
            Assert.False(node.CommingSoon, scene + " is shown as coming soon");
            Assert.Contains(scene, listed);
            Assert.True(rows.ContainsKey(scene), scene + " has no stage parameter row");
        }
        // A tournament's level can be any of the four tournament scenes.
        for (int k = 1; k <= 4; k++) Assert.Contains("Stage_Tournament" + k, listed);
    }

    [Fact]
    public void LaterStagesAreHarder()
    {
        using var w = new HubWorld(playableStages: 0);
        var rows = StageParams.singleton.m_vStagesDictionary;
        // Starts at 2 because each stage is compared with the one before it.
        for (int n = 2; n <= 16; n++)
        {
            var before = rows["Stage_" + (n - 1)];
            var row = rows["Stage_" + n];
            // Durability must rise strictly at each stage, while bullet speed and medals may stay
            // level but not drop.
            Assert.True(row._DurabilityMultiplierNormal > before._DurabilityMultiplierNormal, "durability of stage " + n);
            Assert.True(row._BulletsSpeedMultipier >= before._BulletsSpeedMultipier, "bullet speed of stage " + n);
            Assert.True(row._MedalsToUnlock >= before._MedalsToUnlock, "medals of stage " + n);
        }
    }
}

/// <summary>The stormy stages rain and thunder once play begins; the clear ones do neither.</summary>
public sealed class StageWeatherTests
{
    [Theory]
    [InlineData("Stage_6", true)]
    [InlineData("Stage_16", true)]
    [InlineData("Stage_5", false)]
    public void StormyStagesRainAndThunder(string scene, bool stormy)
    {
        using var w = new Noctaris.Game.Tests.Stages.End.ContentStageWorld(1f / 30f);
        var ship = new Noctaris.Game.Tests.Stages.End.ScriptedShip(w.T) { Invincible = true };
        Assert.True(w.T.World.LoadSceneNow(scene));
        var rain = Noctaris.Engine.GameObject.FindFirstOfType<Noctaris.Effects.RainFX>();
        // The rain may be missing from a scene, but the storm component is read in clear stages
        // too, so it has to exist there.
        var storm = Noctaris.Engine.GameObject.FindFirstOfType<Noctaris.Effects.StormFX>()!;
        // Counted from the third second on, once play has begun.
        bool flashed = false;
        // Counts calls of the predicate below. At 30 frames a second, the first 90 cover three
        // seconds and are ignored.
        int frame = 0;
        // The predicate returns false every time, so the flight uses its whole limit of 30 * 40 =
        // 1200, or 40 seconds. The |= keeps a flash once seen, and it evaluates its right side on
        // each call, so the frame count goes on.
        ship.FlyUntil(() => { flashed |= ++frame > 90 && storm.Enabled; return false; }, 30 * 40);
        Assert.Equal(stormy, rain is not null && rain.TargetRate > 0f);
        Assert.Equal(stormy, flashed);
    }
}
