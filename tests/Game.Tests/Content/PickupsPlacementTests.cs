/*
 * Checks shipped content through a ContentStageWorld: one test only loads a prefab and reads its
 * records, the others play a named stage at a fixed frame time. Those find the placed objects by
 * component type, and where flight is needed a ScriptedShip flies until a condition holds, is
 * released, and the test then steps the world or moves the player itself. The classes share one
 * xUnit collection, so they do not run in parallel with each other; they all reach the player and
 * camera through static singletons. Each world is disposed when its test ends.
 */
using System.Numerics;
using Noctaris.Effects.Destruction;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.Weapons;

namespace Noctaris.Game.Tests.Content;

/// <summary>The blasting charge of the generated stages and the shipped mega bomb's freezing top record.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class PickupsPlacementTests
{
    /// <summary>
    /// Reads the weapon's records straight from the prefab, with no stage played. The wave types
    /// are compared in record order, so a reordered, added or missing level fails as well as a
    /// wrong type.
    /// </summary>
    [Fact]
    public void OnlyTheMegaBombsTopRecordFreezes()
    {
        using var w = new ContentStageWorld();
        var gun = Resources.Load<GameObject>("PlayerShips/Guns/MegaBomb")!.GetComponent<Weapon_MegaBomb>()!;
        var kinds = gun._WeaponLevels.Select(l => l._Prefab!.GetComponent<BulletWave>()!.GetType()).ToArray();
        Assert.Equal(new[] { typeof(MegaBombWave), typeof(MegaBombWave), typeof(MegaBombWave), typeof(MegaFreeze) }, kinds);
        var freeze = (MegaFreeze)gun._WeaponLevels[^1]._Prefab!.GetComponent<BulletWave>()!;
        Assert.Contains("BRDF", freeze._FreezeMaterial!.Shader.Name, StringComparison.Ordinal);
        Assert.True(freeze._BonusStarsNo > 0);
    }

    /// <summary>
    /// Follows one charge through its whole course: tanks intact before the plate, destroyed just
    /// after it, and the detonation event raised once, only when the timer has run out.
    /// </summary>
    [Fact]
    public void FlyingOverTheChargesPlateBlowsUpItsTanksAndItsTimerRunsOutOnce()
    {
        using var w = ContentStageWorld.Playing("Stage_3", StagePlayThrough.FrameTime);
        int detonations = 0;
        MegaBombDetonator.EventDetonateMegabomb += () => detonations++;
        var blast = GameObject.FindAllOfType<DealDamageToEnemies>().Length;
        Assert.Equal(0, blast); // inactive until the plate is crossed
        var plate = GameObject.FindAllOfType<PlayerTrigger>().Single(p => p.GameObject.Name == "ChargePlate");
        // The search above came back empty, so the blast is reached through the plate's own
        // reference, which works while the object is inactive.
        var blastObject = plate._ActivateOnEnter.Single()!;
        var tanks = blastObject.GetComponent<DealDamageToEnemies>()!._Enemies.Select(e => e!).ToArray();
        Assert.Equal(2, tanks.Length);

        var ship = new ScriptedShip(w.T) { Invincible = true };
        // Set in the tests where the ship's fire could disturb what is measured; here the tanks
        // must survive the approach. The training target test leaves it unset because it needs the
        // ship's hits.
        Player.singleton!._BezStrzelania = true;
        float z = plate.Transform.Position.Z;
        // Stops the flight 6 units short of the plate, so the tanks can be seen intact before
        // anything is triggered.
        ship.FlyUntil(() => GameCamera.singleton.PivotPosition.Z > z - 6f, StagePlayThrough.MaxFrames);
        ship.Release();
        Assert.All(tanks, t => Assert.True(t.IsAlive && !t.IsDestroyed));

        // The ship is put over the plate: the charge goes off.
        w.T.StepUntil(() =>
        {
            // Takes X and Z from the plate and keeps the ship's own height: a plate at (2, 1, 50)
            // and a ship at height 5 give (2, 5, 50). It is repeated at each poll, so the ship
            // stays over the plate until the blast is active.
            Player.singleton!.Transform.Position = plate.Transform.Position + new Vector3(0f, Player.singleton.Transform.Position.Y, 0f) - new Vector3(0f, plate.Transform.Position.Y, 0f);
            return blastObject.ActiveSelf;
        }, 300);
        w.T.Step(2);
        Assert.All(tanks, t => Assert.True(!t.IsAlive || t.IsDestroyed));
        Assert.Equal(0, detonations);
        // Seconds become frames: at 0.05 s a frame this is 80 + 5 = 85 steps. The cast drops any
        // fraction, and the 5 extra frames leave room for it.
        w.T.Step((int)(4f / w.T.FrameTime) + 5);
        Assert.Equal(1, detonations);
        // A timer that started over would raise the count again during these further frames.
        w.T.Step(200);
        Assert.Equal(1, detonations);
    }
}

/// <summary>The shipped tank's tracks scroll their texture as it drives.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class TankTracksInPlayTests
{
    [Fact]
    public void ADrivingTanksTracksScrollAndTheOffsetStaysWrapped()
    {
        using var w = ContentStageWorld.Playing("Stage_1", StagePlayThrough.FrameTime);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Player.singleton!._BezStrzelania = true;
        Noctaris.Enemies.Reactions.TankTracksTextureShift? moving = null;
        ship.FlyUntil(() =>
        {
            // A non-zero offset is the sign that a tank has begun to drive; tanks still waiting
            // are passed over.
            moving = GameObject.FindAllOfType<Noctaris.Enemies.Reactions.TankTracksTextureShift>().FirstOrDefault(s => s.m_vNewOffset != Vector2.Zero);
            return moving is not null;
        }, StagePlayThrough.MaxFrames);
        ship.Release();
        Assert.NotNull(moving);
        var material = moving!.GetComponent<Noctaris.Engine.Rendering.MeshRenderer>()!.Material;
        // The component's field alone would not prove that anything is drawn shifted, so the
        // material must carry the same offset.
        Assert.Equal(moving.m_vNewOffset, material.GetTextureOffset("_MainTex"));
        Assert.InRange(moving.m_vNewOffset.Y, -1f, 1f);
        Assert.Equal(0f, moving.m_vNewOffset.X);
    }
}

/// <summary>The bonus stage's coins and the night stages' lamp, in their shipped scenes.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class CoinsAndLampTests
{
    private static ContentStageWorld Load(string scene) => ContentStageWorld.Playing(scene, StagePlayThrough.FrameTime);

    [Fact]
    public void TheShipSweepsUpACoinItTouchesAndTheOthersStay()
    {
        using var w = Load("Stage_Bonus1");
        var coins = GameObject.FindAllOfType<BonusCoin>();
        Assert.Equal(21, coins.Length);
        var collected = new List<BonusCoin>();
        BonusCoin.EventCoinCollected += collected.Add;
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Player.singleton!._BezStrzelania = true;
        float z = coins.Min(c => c.Transform.Position.Z);
        ship.FlyUntil(() => GameCamera.singleton.PivotPosition.Z > z - 8f, StagePlayThrough.MaxFrames);
        ship.Release();
        // Blasts on the way may have pushed coins of the first arc together; the one swept is the coin of that
        // arc standing farthest from every other, so touching it touches no other.
        var arc = coins.Where(c => c.IsAlive && c.Transform.Position.Z < z + 8f).ToArray();
        // Each coin is ranked by the distance to its nearest neighbour, and the largest wins:
        // coins at 0, 1 and 5 on a line score 1, 1 and 4, so the one at 5 is taken. The arc needs
        // at least two coins, as Min throws on an empty sequence of floats.
        var target = arc.OrderByDescending(c => arc.Where(o => o != c)
            .Min(o => Vector3.Distance(o.Transform.Position, c.Transform.Position))).First();
        // Coins may already have been collected during the flight, so only the increase from here
        // is compared.
        int before = collected.Count;
        w.T.StepUntil(() =>
        {
            // Read anew at each poll, so the ship follows the coin should it move.
            var p = target.Transform.Position;
            Player.singleton!.Transform.Position = new Vector3(p.X, Player.singleton.Transform.Position.Y, p.Z);
            return collected.Contains(target);
        }, 120);
        Assert.Equal(before + 1, collected.Count);
        Assert.False(target.IsAlive && target.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheNightLampRidesOnTheShip()
    {
        using var w = Load("Stage_8");
        var lamp = GameObject.FindAllOfType<StickToPlayer>().Single();
        Assert.Equal(Noctaris.Engine.Rendering.LightType.Point, lamp.GetComponent<Noctaris.Engine.Rendering.Light>()!.Type);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        ship.FlyUntil(() => Noctaris.Engine.Time.SinceStart > 6f, 600);
        ship.Release();
        Assert.Equal(Player.singleton!.Position, lamp.Transform.Position);
    }
}

/// <summary>Stage 3's training target, played in its shipped scene.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class TrainingTargetTests
{
    [Fact]
    public void TheTargetRidesWithTheCameraShowsTheLastSecondsDamageNeverBreaksAndLeavesLater()
    {
        using var w = ContentStageWorld.Playing("Stage_3", StagePlayThrough.FrameTime);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Enemies.EnemyDummy? dummy = null;
        ship.FlyUntil(() => (dummy = GameObject.FindAllOfType<Noctaris.Enemies.EnemyDummy>().FirstOrDefault()) is not null, StagePlayThrough.MaxFrames);
        float health = dummy!.health;

        // The ship's own guns register on it, and it does not break.
        ship.FlyUntil(() => dummy.damageList.Count > 0, (int)(5f / w.T.FrameTime));
        Assert.NotEmpty(dummy.damageList);
        Assert.Equal(health, dummy.health);

        // The ship gone, a second later the count is empty again; it then sums what came in during the last second.
        ship.Release();
        // With the ship inactive its guns add no new hits, and the damage list can drain.
        Player.singleton!.GameObject.SetActive(false);
        w.T.StepUntil(() => dummy.damageList.Count == 0, (int)(3f / w.T.FrameTime));
        // Taken before the hits, so the later comparison shows that the target kept its place
        // relative to the camera, not in the world.
        var offset = dummy.Transform.Position - GameCamera.singleton.PivotPosition;
        dummy.TakeDamage(30f);
        dummy.TakeDamage(12.5f, dummy.Transform.Position);
        w.T.Step(3);
        Assert.Equal("42.50", dummy._DamageDisplay!.Text);
        Assert.Equal(health, dummy.health);
        Assert.True(Vector3.Distance(offset, dummy.Transform.Position - GameCamera.singleton.PivotPosition) < 0.05f);
        // Longer than the one-second window, so 42.50 has expired and the next hit shows as 5.00
        // instead of 47.50.
        w.T.Step((int)(1.2f / w.T.FrameTime));
        dummy.TakeDamage(5f);
        w.T.Step(1);
        Assert.Equal("5.00", dummy._DamageDisplay.Text);

        w.T.StepUntil(() => !dummy.IsAlive, (int)(14f / w.T.FrameTime));
    }
}

/// <summary>Stage 9's ash: junk points with a speck on each, pulled to the ship and gone at its touch.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class AshJunkTests
{
    [Fact]
    public void AshAppearsWithASpeckOnEachPointAndAPointTheShipTouchesIsGone()
    {
        using var w = ContentStageWorld.Playing("Stage_9", StagePlayThrough.FrameTime);
        var junk = GameObject.FindAllOfType<SmallJunkManager>().Single();
        var display = GameObject.FindAllOfType<SmallJunkDisplay>().Single();
        var ship = new ScriptedShip(w.T) { Invincible = true };
        ship.FlyUntil(() => junk.m_JunkPositions.Count >= 4, (int)(10f / w.T.FrameTime));
        ship.Release();
        w.T.Step(1);
        int n = junk.m_JunkPositions.Count;
        Assert.InRange(n, 4, 6);
        var shown = display.Shown.Where(s => s.ActiveSelf).Select(s => s.Transform.Position).ToList();
        Assert.Equal(n, shown.Count);
        // With the equal counts above, this rules out both a point without its speck and a speck
        // left over from an earlier point.
        Assert.All(junk.m_JunkPositions, p => Assert.Contains(p, shown));
        // The length is measured from the world's origin, not from the ship, and compared to two
        // decimals.
        Assert.All(junk.m_JunkPositions, p => Assert.Equal(SmallJunkManager.RandomJunkRadius, p.Length(), 2));

        // A point put right at the ship is taken at once; the others stay.
        var touching = Player.singleton!.Transform.Position + new Vector3(0.1f, 0f, 0f);
        // A copy, because AddJunk and the next step change the live list, which would otherwise be
        // compared with itself.
        var others = junk.m_JunkPositions.ToList();
        junk.AddJunk(touching);
        w.T.Step(1);
        Assert.DoesNotContain(touching, junk.m_JunkPositions);
        Assert.All(others, p => Assert.Contains(p, junk.m_JunkPositions));
        // One more frame lets the display catch up with the removal before the specks are counted.
        w.T.Step(1);
        Assert.Equal(junk.m_JunkPositions.Count, display.Shown.Count(s => s.ActiveSelf));
    }
}
