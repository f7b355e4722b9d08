/*
 * Checks what a stage does with its bonus boxes and star totals when play begins. Each test hands
 * the fixture's Begin a callback that fills the stage with boxes or a wave, and then reads what
 * the stage decided from the boxes, the ship collection and the stage's totals. The ship
 * collection has to exist before Begin, and chances of 0 or 1 keep the friend ship draw from
 * depending on luck.
 */
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Enemies.Boxes;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Stages;

public sealed class GoldenChestCopilot : Copilot
{
    public override bool SpawnGoldenChest => true;
}

/// <summary>When play begins the stage tells its bonus boxes what they become and counts the boss's stars.</summary>
public sealed class StageBoxAssignmentTests : IDisposable
{
    private readonly StageEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the box switched off and wakes it only when its data is complete. A box gets a chest
    /// effect object only when chest is true, and z sets its place along the stage, which is how
    /// the tests tell the first box from the last.
    /// </summary>
    private static EnemyBox Box(Transform parent, string name, float z, bool friends = false, bool chest = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, keepWorldPose: false);
        go.Transform.Position = new System.Numerics.Vector3(0f, 0f, z);
        var box = go.AddComponent<EnemyBox>();
        box.points = 100;
        box.bonusStarsNo = 2;
        box._UseFriends = friends;
        if (chest)
        {
            box._GoldenChestFx = new GameObject(name + "Gold");
            box._GoldenChestFx.SetActive(false);
        }
        box.bonusList = new[] { new EnemyBox.BonusSlot { bonusType = eBonusType.Points } };
        go.SetActive(true);
        return box;
    }

    /// <summary>
    /// The test's ship collection, made before the stage loads (and kept through the load), since the stage
    /// asks for the collection when it is created.
    /// </summary>
    private static TestSkins Skins()
    {
        var go = new GameObject("Skins");
        EngineObject.KeepAcrossScenes(go);
        return go.AddComponent<TestSkins>();
    }

    [Fact]
    public void TheCopilotsGoldenChestAndTheFriendShipGoToTheChosenBoxesAndTheLastBoxKeepsItsList()
    {
        // Filled inside the callback, because the terrain the boxes hang from exists only once the
        // stage is being built.
        EnemyBox[] boxes = Array.Empty<EnemyBox>();
        var skins = Skins();
        skins._WingmenEnabled = true;
        // A base chance of 1 makes the friend ship certain, so the test can name the box that gets
        // it.
        skins._WingmanProbabilityBase = 1f;
        skins.AllowFriend = true;
        var stage = _f.Begin(b =>
        {
            skins.SelectedCopilot = new GameObject("Copilot").AddComponent<GoldenChestCopilot>();
            boxes = new[]
            {
                Box(b.Terrain!.Transform, "Chest", 10f, friends: true, chest: true),
                Box(b.Terrain!.Transform, "Friend", 20f, friends: true),
                Box(b.Terrain!.Transform, "Last", 30f, friends: true, chest: true),
            };
        });

        Assert.True(boxes[0].isGoldenChest);
        Assert.Equal(150, boxes[0].bonusStarsNo);
        Assert.Equal(eBonusType.FriendlyShip, boxes[1].bonusType);
        Assert.Equal(eBonusType.Points, boxes[2].bonusType);
        // The last box has the same friend flag and chest effect as the first, yet becomes
        // neither: one chest and one friend ship are handed out, and it keeps the Points entry of
        // its own list.
        Assert.False(boxes[2].isGoldenChest);
        // The totals take the decided content: the chest's stars, nothing from the friend box, no stars from the last.
        Assert.Equal(150, stage._Stats_StarsTotal);
        // A run that did get its friend ship leaves the streak at zero.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("GamesWithoutWingmanSpawn1", 0));
    }

    [Fact]
    public void ARunWithoutAFriendShipBoxLengthensTheStreakAndRaisesTheChance()
    {
        var skins = Skins();
        skins._WingmenEnabled = true;
        // With a base of 0 no box can turn into a friend ship. The run then counts as one without,
        // and the chance becomes 0 + 1 × 0.1 = 0.1.
        skins._WingmanProbabilityBase = 0f;
        skins._WingmanProbabilityIncrease = 0.1f;
        _f.Begin(b =>
        {
            Box(b.Terrain!.Transform, "A", 10f, friends: true);
            Box(b.Terrain!.Transform, "B", 20f, friends: true);
        });
        Assert.Equal(1, skins.GamesWithoutWingmanSpawn(1));
        Assert.Equal(0.1f, skins.WingmanProbability(1), 5);
    }

    [Fact]
    public void ABossWaveAddsTheBossHealthStarsAndItsTowersStarsForEachUnit()
    {
        var stage = _f.Begin(b =>
        {
            var template = _f.T.World.CreateTemplateObject("Boss");
            var boss = template.AddComponent<Boss>();
            boss.health = 500f;      // 50 stars by health
            boss.bonusStarsNo = 3;   // and its own kill stars
            var tower = _f.T.World.CreateTemplateObject("Tower");
            tower.Transform.SetParent(template.Transform, false);
            tower.AddComponent<Enemy>().bonusStarsNo = 4;
            var inner = _f.T.World.CreateTemplateObject("Inner");
            inner.Transform.SetParent(template.Transform, false);
            // The inner boss is switched off inside the template and its stars must still be
            // counted.
            inner.SetActive(false);
            var mini = inner.AddComponent<Boss>();
            mini.health = 100f;      // 10 stars by health
            mini.bonusStarsNo = 1;
            var wave = new GameObject("BossWave");
            wave.SetActive(false);
            var w = wave.AddComponent<Wave>();
            w.EnemyPrefab = template;
            w.EnemiesNo = 2;
            w.PrzyklejonaDoEkranu = false;
            wave.Transform.SetParent(b.Wave!.Transform, false);
            wave.Transform.Position = new System.Numerics.Vector3(0f, 0f, 1000f);
            wave.SetActive(true);
        });
        // Per unit that is 3 + 50 for the boss, 4 for the tower and 1 + 10 for the inner boss, 68
        // in all; two units give 136.
        Assert.Equal(2 * (3 + 50 + 4 + 1 + 10), stage._Stats_StarsTotal);
        // Only the wave's own two units count here, not the towers or inner bosses they carry.
        Assert.Equal(2, stage._Stats_UnitsTotal);
    }
}
