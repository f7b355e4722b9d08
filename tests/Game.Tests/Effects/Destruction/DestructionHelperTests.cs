/*
 * Exercises the helpers that react when enemies, structures and scenery are damaged, destroyed or
 * scrolled past. The test classes each own an EnemyWorld that Dispose tears down, and the tests
 * drive it by hand: build objects, step a frame so the components start, cause one event, step
 * again, then look at what is left alive or active. Components that read their fields on waking
 * are configured on an inactive object, which is switched on only afterwards. Several tests also
 * set or raise static Stage state, because the helpers listen to the stage and not to the test.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;

namespace Noctaris.Game.Tests.Effects.Destruction;

using Noctaris.Effects.Destruction;
using Noctaris.Effects.SceneHelpers;
using Noctaris.Enemies;
using Noctaris.Game.Tests.Enemies;
using Noctaris.Stages;

public sealed class StepByStepDestructionTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a unit with one destruction step per threshold, in the order given, each tied to its
    /// own inactive marker object. Health is 100, so damage reads directly as a percentage. With no
    /// thresholds both arrays are empty, which the last test relies on.
    /// </summary>
    private (Enemy enemy, StepByStepDestruction steps, GameObject[] shown) Build(params float[] thresholds)
    {
        var enemy = _w.Unit(u =>
        {
            u.health = 100f;
            // Without spawn invincibility the hits count from the first frame on.
            u.SpawnInvincibleTimer = 0f;
        });
        var shown = thresholds.Select(t =>
        {
            var go = new GameObject("Damage" + t);
            go.SetActive(false);
            return go;
        }).ToArray();
        var steps = new GameObject("Steps").AddComponent<StepByStepDestruction>();
        steps._Enemy = enemy;
        steps._Steps = thresholds.Select((t, i) => new StepByStepDestruction.DestructionStep { _HealthThreshold = t, _Activate = shown[i] }).ToArray();
        // One frame passes before any damage, so the steps component is running when the first
        // health change arrives.
        _w.T.Step();
        return (enemy, steps, shown);
    }

    [Theory]
    // damage dealt in turn, then how many steps were performed
    [InlineData(new[] { 25f }, 0)]             // exactly at 75 %: the test is strict
    [InlineData(new[] { 25.01f }, 1)]
    [InlineData(new[] { 90f }, 1)]             // full to 10 %: only the first step on that change
    [InlineData(new[] { 90f, 0.1f }, 2)]       // each later change performs the next one
    [InlineData(new[] { 90f, 0.1f, 0.1f }, 3)]
    [InlineData(new[] { 90f, 0.1f, 0.1f, 0.1f }, 3)]
    public void EachHealthChangePerformsAtMostOneStepBelowItsThreshold(float[] hits, int performed)
    {
        // A hit of 25 leaves 0.75, which is not below the first threshold; 25.01 leaves 0.7499,
        // which is. A hit of 90 leaves 0.1, below all three, yet performs one step, and the tiny
        // hits that follow release the other two.
        var (enemy, steps, shown) = Build(0.75f, 0.5f, 0.25f);
        foreach (var hit in hits) enemy.TakeDamage(hit);
        Assert.Equal(performed, steps.m_nCurrentStep);
        // Counting the active markers ties the step counter to what is really shown.
        Assert.Equal(performed, shown.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void TheDestructionPerformsEveryStepLeft()
    {
        var (enemy, steps, shown) = Build(0.75f, 0.5f, 0.25f);
        enemy.TakeDamage(30f);
        Assert.Equal(1, steps.m_nCurrentStep);
        // 70 health is left, so this kills the enemy with two steps still pending; the death must
        // perform both, unlike an ordinary health change.
        enemy.TakeDamage(1000f);
        _w.T.Step();
        Assert.Equal(3, steps.m_nCurrentStep);
        Assert.All(shown, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void WithNoStepsNothingHappens()
    {
        // An empty step list must survive both a plain hit and the death, with the counter staying
        // at 0.
        var (enemy, steps, _) = Build();
        enemy.TakeDamage(60f);
        enemy.TakeDamage(1000f);
        _w.T.Step(2);
        Assert.Equal(0, steps.m_nCurrentStep);
    }
}

public sealed class BreakOffAndDetonatorTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void APartBreaksOffAtMostOnceHoweverOftenItIsTouched()
    {
        var part = new GameObject("Part");
        var trigger = part.AddComponent<ColliderEvent>();
        // Has a ColliderEvent like the real part but is missing from the elements below, so a
        // touch on it must find no match.
        var other = new GameObject("OtherPart").AddComponent<ColliderEvent>();
        var broken = new GameObject("Broken");
        broken.SetActive(false);
        var piece = new GameObject("Piece");
        var structure = new GameObject("Structure").AddComponent<BigRedDestruction>();
        // A touch on the trigger's object may destroy the piece and show the broken version.
        structure._Elements = new[]
        {
            new BigRedDestruction.DestructionElement { _Collider = trigger, _ThingsToDestroy = new[] { piece }, _ThingsToEnable = new[] { broken } },
        };
        _w.T.Step();

        // A part that is not listed never breaks anything off.
        for (int i = 0; i < 50; i++) structure.OnHit(other.GameObject);
        // The temporary list holds the elements that have not broken off yet, so the single entry
        // must still be there.
        Assert.Single(structure.m_TempElements);

        int enabled = 0;
        for (int i = 0; i < 200; i++)
        {
            // The broken version is hidden again after each touch, so a second break-off would
            // show as another change from inactive to active and raise the count to 2.
            bool before = broken.ActiveSelf;
            structure.OnHit(part);
            if (!before && broken.ActiveSelf) enabled++;
            broken.SetActive(false);
        }
        // The piece is checked after a frame has passed, giving its destruction time to take
        // effect. The chance that 200 touches at one in five all miss is about 4 in 10 to the
        // power of 20.
        _w.T.Step();
        Assert.Equal(1, enabled); // 200 touches at one in five: it broke off, and only once
        Assert.Empty(structure.m_TempElements);
        Assert.False(piece.IsAlive);
    }

    /// <summary>A camera standing at the scroll step the test sets, one step per unit of z.</summary>
    private sealed class StepCamera : GameCamera
    {
        public int Fast;
        public override int FastPos => Fast;
        /// <summary>
        /// Rounds to the nearest whole step, so a distance of 100 gives step 100 exactly.
        /// </summary>
        public override int DistanceToFastPos(float distance) => (int)MathF.Round(distance);
    }

    /// <summary>
    /// Builds an enemy at depth z, a detonator pointing at it and one listed extra object, with the
    /// camera at step 0. No countdown can run yet: the caller still has to raise the start of the
    /// game.
    /// </summary>
    private (Enemy enemy, Detonator detonator, GameObject extra, StepCamera camera) Detonator(float z)
    {
        var camera = new GameObject("Camera").AddComponent<StepCamera>();
        var enemy = _w.Unit(u =>
        {
            u.health = 10f;
            u.points = 500;
            u.SpawnInvincibleTimer = 0f;
            u.Transform.Position = new Vector3(0f, 0f, z);
        });
        var extra = new GameObject("Extra");
        var go = new GameObject("Detonator");
        // Kept inactive until its enemy, delay and object list are set, so it does not wake half
        // configured.
        go.SetActive(false);
        var detonator = go.AddComponent<Detonator>();
        detonator._DetonateEnemy = enemy;
        // Equal ends take the chance out of the delay: it is 0.1 s.
        detonator._DelayMinMax = new Vector2(0.1f, 0.1f);
        detonator._DestroyObjects = new[] { extra };
        go.SetActive(true);
        _w.T.Step();
        return (enemy, detonator, extra, camera);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(9, true)]
    public void TheCountdownStartsNineStepsAheadOfTheCameraNotTen(int ahead, bool counts)
    {
        var (enemy, detonator, _, camera) = Detonator(100f);
        _w.T.Step(3);
        Assert.False(enemy.IsDestroyed); // nothing before the game starts
        Stage.RaiseStartGame();
        // The detonator's own object stays at the origin, so the 100 comes from the enemy's z.
        Assert.Equal(100, detonator.m_nFastPos);

        // At camera step 90 the enemy is 10 ahead and nothing happens; at 91 it is 9 ahead, and
        // the 0.1 s delay runs out well within the half second.
        camera.Fast = 100 - ahead;
        _w.T.StepSeconds(0.5f);
        Assert.Equal(counts, enemy.IsDestroyed);
        Assert.Equal(counts, detonator.m_bVisible);
    }

    [Fact]
    public void ADetonatedEnemyPaysNothingAndKeepsTheListedObjects()
    {
        // At z 5 with the camera at 0 the enemy is already within nine steps, so the countdown
        // needs no scrolling.
        var (enemy, _, extra, camera) = Detonator(5f);
        // Starts at -1 so that a 0 proves the kill event was raised, with the points already
        // cleared.
        int paid = -1;
        Enemy.onKilledEvent += e => paid = e.points;
        Stage.RaiseStartGame();
        _w.T.StepSeconds(0.5f);
        Assert.True(enemy.IsDestroyed);
        Assert.Equal(0, paid);
        Assert.True(extra.IsAlive);
    }

    [Fact]
    public void AnEnemyKilledBeforeItsDetonationTakesTheListedObjectsAlong()
    {
        // 500 steps ahead is far outside the detonation range, so the only possible cause of death
        // is the damage, 50 against 10 health.
        var (enemy, _, extra, camera) = Detonator(500f);
        Stage.RaiseStartGame();
        enemy.TakeDamage(50f);
        _w.T.Step(2);
        Assert.False(extra.IsAlive);
        // A normal kill keeps its points, where a detonation sets them to 0.
        Assert.Equal(500, enemy.points);
    }

    [Theory]
    [InlineData(false, 10, 8, true)]   // 10 steps past, limit 8: goes
    [InlineData(false, 8, 8, false)]   // exactly at the limit: stays
    [InlineData(true, 50, 8, false)]   // a bonus stage culls nothing
    public void AnObjectGoesOnceTheCameraScrolledPastItsLimit(bool bonusStage, int cameraSteps, int distance, bool gone)
    {
        var camera = new GameObject("Camera").AddComponent<StepCamera>();
        if (bonusStage)
        {
            // A stage object that is never switched on: only its setting is read.
            var stageObject = new GameObject("Stage");
            stageObject.SetActive(false);
            Stage.singleton = stageObject.AddComponent<Stage>();
            Stage.singleton._BonusStage = true;
        }
        // Stands at the origin, step 0, so the camera's step is also the number of steps scrolled
        // past it.
        var go = new GameObject("Scenery");
        var cull = go.AddComponent<DestroyIfOffscreen>();
        cull._Distance = distance;
        // The component starts while the camera is still at 0; only then does the camera jump.
        _w.T.Step();
        camera.Fast = cameraSteps;
        _w.T.Step(2);
        Assert.Equal(gone, !go.IsAlive);

        Stage.RaiseCleanupStage();
        _w.T.Step();
        Assert.False(go.IsAlive); // the cleanup always takes it
    }
}

public sealed class FallingWreckTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Makes a 5 health unit with a kinematic trigger sphere. The tag goes on the collider, which
    /// is where the wreck's hit has to find it.
    /// </summary>
    private Enemy Scenery(string tag, Vector3 position)
    {
        return _w.Unit(u =>
        {
            u.health = 5f;
            u.SpawnInvincibleTimer = 0f;
            u.Transform.Position = position;
            u.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            var c = u.GameObject.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.5f;
            c.Tag = tag;
        });
    }

    [Fact]
    public void AFallingWreckCrushesTaggedSceneryOnceAndIgnoresTheRest()
    {
        var lantern = Scenery(BulletFallingWreck.LanternTag, new Vector3(0f, 0f, 0f));
        var plain = Scenery("Untagged", new Vector3(0f, 0f, 3f));
        int damaged = 0;
        // Counts health changes, so a second hit on the same lantern would show even though it is
        // already destroyed.
        lantern.EventEnemyHealthChanged += (_, _) => damaged++;
        var crushed = new List<Enemy>();
        BulletFallingWreck.EventDestroyedEnvObj += crushed.Add;

        var wreck = new GameObject("Wreck");
        wreck.Transform.Position = new Vector3(0f, 0f, -2f);
        wreck.AddComponent<Rigidbody>().IsKinematic = true;
        wreck.AddComponent<SphereCollider>().IsTrigger = true;
        wreck.AddComponent<BulletFallingWreck>();
        _w.T.Step();

        // 30 moves of 0.25 carry the wreck from z -2 to 5.5, past the lantern at 0 and the
        // untagged unit at 3. Each move is shorter than the 0.5 radius, so it cannot jump over
        // either.
        for (int i = 0; i < 30; i++)
        {
            wreck.Transform.Position += new Vector3(0f, 0f, 0.25f);
            _w.T.Step();
        }
        // it passed through the lantern (and back into it again) and through the untagged unit
        wreck.Transform.Position = Vector3.Zero;
        _w.T.Step(2);

        Assert.True(lantern.IsDestroyed);
        Assert.Equal(1, damaged);
        Assert.Equal(new[] { lantern }, crushed);
        Assert.False(plain.IsDestroyed);
    }
}

public sealed class DebrisTests : IDisposable
{
    /// <summary>
    /// Empty component that lets the test find the spawned impact effect by type.
    /// </summary>
    private sealed class ImpactMarker : Behaviour
    {
    }

    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebrisOnTheGroundGoesAndDebrisOnWaterFloatsOnWithoutPhysics(bool water)
    {
        // The impact effect is expected to become a child of this pool, so it must exist before
        // the debris lands.
        new GameObject("PoolManager").AddComponent<PoolManager>();
        int groundLayer = Layers.NameToLayer("Terrain");
        int waterLayer = Layers.NameToLayer("Water");
        var fx = _w.T.World.CreateTemplateObject("Impact");
        fx.AddComponent<ImpactMarker>();
        // Only the layer differs between the two cases; shape and place are the same.
        var surface = new GameObject("Surface") { Layer = water ? waterLayer : groundLayer };
        surface.Transform.Position = new Vector3(0f, -5f, 0f);
        surface.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        var go = new GameObject("Debris");
        go.SetActive(false);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var debris = go.AddComponent<Debris>();
        debris._GroundHitFx = fx;
        debris._WaterHitFx = fx;
        debris._GroundLayerMask = LayerMask.FromLayer(groundLayer);
        debris._WaterLayerMask = LayerMask.FromLayer(waterLayer);
        go.SetActive(true);
        _w.T.Step();
        // The first frame ran at the origin, clear of the box whose top is at y -4.5. Now the
        // debris is put at the box's centre, so they surely overlap.
        go.Transform.Position = new Vector3(0f, -5f, 0f);
        _w.T.Step(2);

        Assert.Equal(water, go.IsAlive);
        // The search also returns the template itself, so it is filtered out; exactly one effect
        // may remain, even though two frames passed in contact.
        var impact = Assert.Single(GameObject.FindAllOfType<ImpactMarker>(), m => !m.GameObject.IsTemplate);
        Assert.Same(PoolManager.singleton.Transform, impact.Transform.Parent);
        if (water)
        {
            Assert.Null(go.GetComponent<Rigidbody>());
            Assert.Null(go.GetComponent<Collider>());
        }
    }
}

public sealed class LastSalvoTests : IDisposable
{
    private readonly EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Records the shots instead of firing. The position is kept only when there is exactly one
    /// pivot; with none or several it is null and the comparison in the test fails.
    /// </summary>
    private sealed class CountingGun : Noctaris.Weapons.WeaponHostile
    {
        public int Shots;
        public Vector3? FiredFrom;

        public override void Fire()
        {
            Shots++;
            FiredFrom = _FirePivots.Count == 1 ? _FirePivots[0].Position : null;
        }
    }

    private sealed class RunningStage : Stage
    {
        /// <summary>
        /// Sets the protected state directly, so the stage counts as running without its object
        /// ever being switched on.
        /// </summary>
        public void Run() => stage_state = eStageState.Game;
    }

    [Theory]
    // game data exists, stage running: whether the salvo is fired
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // the game data is gone
    [InlineData(true, false, false)]   // torn down with the scene, not in play
    public void TheLastSalvoFiresOnceFromTheDyingObjectOnlyInARunningStage(bool gameData, bool running, bool fires)
    {
        if (gameData) new GameObject("GlobalGameData").AddComponent<Noctaris.Core.GlobalGameData>();
        var stageObject = new GameObject("Stage");
        stageObject.SetActive(false);
        var stage = stageObject.AddComponent<RunningStage>();
        Stage.singleton = stage;
        if (running) stage.Run();

        var unit = new GameObject("Unit");
        var gunObject = new GameObject("Gun");
        // The gun hangs under the unit and is inactive, so destroying the unit takes it along and
        // only a copy can fire.
        gunObject.Transform.SetParent(unit.Transform, keepWorldPose: false);
        gunObject.SetActive(false);
        var gun = gunObject.AddComponent<CountingGun>();
        var salvo = unit.AddComponent<FireWeaponOnDestroy>();
        salvo._Weapon = gun;
        _w.T.Step();

        // Moved after the first frame, so the shot must use the place of death and not the place
        // where the unit started.
        var unitAt = new Vector3(3f, 0f, 7f);
        unit.Transform.Position = unitAt;
        EngineObject.Destroy(unit);
        _w.T.Step();
        // The gun went with its unit; the salvo came from a free copy of it, once, at the unit's place.
        var copies = GameObject.FindAllOfType<CountingGun>().Where(g => g.IsAlive && !g.GameObject.IsTemplate).ToArray();
        Assert.Equal(fires ? 1 : 0, copies.Length);
        Assert.False(gun.IsAlive);
        if (!fires) return;
        var copy = copies[0];
        Assert.Equal(1, copy.Shots);
        Assert.Equal(unitAt, copy.FiredFrom); // from the dying object alone
        Assert.Null(copy.Transform.Parent);
        // The copy is temporary: it must be gone 1.1 s later and not pile up in the scene.
        _w.T.StepSeconds(1.1f);
        Assert.False(copy.IsAlive);
    }
}
