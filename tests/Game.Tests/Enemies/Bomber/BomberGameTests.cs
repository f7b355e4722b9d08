/*
 * Checks the rules of the bomber mini-game. BomberGame holds health, points and the final result
 * and switches the pages of its BomberGUI; BomberEnemy units cost health when their cannons come
 * close and pay points when wrecked; a BomberWave reports its losses to the game. The second class
 * covers BomberPlayer: the cannon's firing rhythm and overheating, the bomb reload and the
 * dragging of the view. Both classes use frames of 0.01 s, so short firing and reload times can be
 * measured closely.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.Bomber;

using Noctaris.Enemies;

public sealed class BomberGameTests : IDisposable
{
    private readonly TestWorld _t = new(0.01f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a game with its pages, texts and camera rig, all wired before the object becomes
    /// active, then steps once so it can start. The camera speed is 0, so the view moves only when
    /// a test moves it.
    /// </summary>
    private (BomberGame Game, BomberGUI Gui) Game(BomberWave? mainWave = null)
    {
        var rig = new GameObject("Rig");
        var root = new GameObject("CameraRoot");
        root.Transform.SetParent(rig.Transform, false);
        var go = new GameObject("Bomber Game");
        go.SetActive(false);
        var gui = go.AddComponent<BomberGUI>();
        gui._HUDPage = new GameObject("HUD");
        gui._GameWonPage = new GameObject("Won");
        gui._GameOverPage = new GameObject("Over");
        var game = go.AddComponent<BomberGame>();
        game._CameraMoveRoot = rig.Transform;
        game._CameraRoot = root.Transform;
        game._CameraSpeed = 0f;
        game._GUI = gui;
        game._Points = new GameObject("Points").AddComponent<TextMesh>();
        game._WaveLife = new GameObject("WaveLife").AddComponent<TextMesh>();
        game._MainWave = mainWave;
        go.SetActive(true);
        _t.Step();
        return (game, gui);
    }

    /// <summary>A unit at <paramref name="z"/> with <paramref name="cannons"/> cannons, on the blast layer.</summary>
    private BomberEnemy Unit(float z, int cannons = 0)
    {
        var go = new GameObject("Unit") { Layer = Layers.NameToLayer(BomberBomb.TargetLayer) };
        go.Transform.Position = new Vector3(0f, 0f, z);
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var unit = go.AddComponent<BomberEnemy>();
        // Each cannon is a child object of its unit, so the number of children decides what the
        // unit costs when it gets through.
        for (int i = 0; i < cannons; i++)
        {
            var c = new GameObject("Cannon");
            c.Transform.SetParent(go.Transform, false);
            c.AddComponent<BomberEnemyCannon>();
        }
        return unit;
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TenCannonsReachingTheBomberEndTheGameNineDoNot(int cannons, bool over)
    {
        var (game, gui) = Game();
        // Each cannon that gets through takes 0.1 of a health that starts at 1, so nine leave
        // about 0.1 and the tenth uses up the rest.
        for (int i = 0; i < cannons; i++) Unit(20f, cannons: 1);
        _t.Step();
        game._CameraRoot!.Position = new Vector3(0f, 0f, 16f); // every cannon now closer than 5
        _t.Step(2);
        Assert.Equal(over, game.Health <= 0f);
        Assert.Equal(over, gui._GameOverPage!.ActiveSelf);
        Assert.Equal(!over, gui._HUDPage!.ActiveSelf);
        Assert.Equal(over, game.m_Finished);
    }

    [Fact]
    public void AUnitWithTwoCannonsCostsTwoTenthsOnceAndADestroyedOneCostsNothing()
    {
        var (game, _) = Game();
        Unit(20f, cannons: 2);
        var destroyed = Unit(20f, cannons: 1);
        _t.Step();
        // A hit of 10 equals the unit's life, so it is wrecked before the camera comes near: it
        // pays its 100 points and its cannon no longer counts.
        destroyed.Hit(10f);
        game._CameraRoot!.Position = new Vector3(0f, 0f, 16f);
        // A whole second within reach, a hundred frames, shows that the charge is made once: 1 - 2
        // x 0.1 = 0.8 and no further loss.
        _t.StepSeconds(1f);
        Assert.Equal(0.8f, game.Health, 4);
        Assert.Equal(100, game.m_Points);
    }

    [Fact]
    public void TheFirstResultStandsAndTheRigStops()
    {
        var (game, gui) = Game();
        game._CameraSpeed = 5f;
        // Ten damages of 0.1 lose the game. The report that follows, none left of six, would
        // otherwise win it, but the result is already fixed.
        for (int i = 0; i < 10; i++) game.ApplyDamage(0.1f);
        var z = game._CameraMoveRoot!.Position.Z;
        game.onMainWaveUnitDestroyed(0, 6);
        // At speed 5 the rig would travel 2.5 units in this time, so an unchanged z shows that it
        // has stopped.
        _t.StepSeconds(0.5f);
        Assert.True(gui._GameOverPage!.ActiveSelf);
        Assert.False(gui._GameWonPage!.ActiveSelf);
        Assert.Equal(z, game._CameraMoveRoot.Position.Z, 3);
    }

    /// <summary>
    /// Hits add up until they reach the life of 10: 3 x 3 = 9 is not enough, a fourth makes 12. The
    /// total is not cut to the life, so the last row expects 12.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, true, 10f)]
    [InlineData(new[] { 3f, 3f, 3f }, false, 9f)]
    [InlineData(new[] { 3f, 3f, 3f, 3f }, true, 12f)]
    public void AUnitOfLifeTenFallsToOneBombOrFourShells(float[] hits, bool destroyed, float damage)
    {
        var (game, _) = Game();
        var unit = Unit(30f);
        int reports = 0;
        unit.onDestroyedEvent += () => reports++;
        _t.Step();
        foreach (var h in hits) unit.Hit(h);
        // On a wrecked unit the extra 3 must change neither damage, reports nor points. On a
        // surviving one the hit is 0, so the expected 9 stays valid.
        unit.Hit(destroyed ? 3f : 0f); // a wrecked unit ignores later hits
        Assert.Equal(destroyed, unit.m_Wrecked);
        Assert.Equal(damage, unit.m_Damage);
        Assert.Equal(destroyed ? 1 : 0, reports);
        Assert.Equal(destroyed ? 100 : 0, game.m_Points);
    }

    [Fact]
    public void ABlastThatReachesAnObjectThroughTwoCollidersHitsItOnce()
    {
        Game();
        var unit = Unit(0f);
        unit.GameObject.AddComponent<BoxCollider>().IsTrigger = true;
        // A life of 15 separates the two outcomes: one blast of 10 leaves the unit standing, while
        // a hit for each collider would make 20 and wreck it.
        unit._Life = 15f;
        var bomb = new GameObject("Bomb");
        bomb.Transform.Position = new Vector3(0f, 1f, 0f);
        bomb.AddComponent<SphereCollider>().IsTrigger = true;
        bomb.AddComponent<Rigidbody>().IsKinematic = true;
        var b = bomb.AddComponent<BomberBomb>();
        // Long enough for the bomb to come down from a height of 1, explode and be removed.
        _t.StepSeconds(0.7f);
        Assert.True(b.m_Exploded);
        Assert.Equal(10f, unit.m_Damage);
        Assert.False(unit.m_Wrecked);
        Assert.False(bomb.IsAlive);
    }

    /// <summary>
    /// Shorter scores are padded with zeros to eight digits; a longer one is shown in full, not
    /// cut.
    /// </summary>
    [Theory]
    [InlineData(1234, "00001234")]
    [InlineData(123456789, "123456789")]
    public void TheScoreShowsAtLeastEightDigits(int points, string shown)
    {
        var (game, _) = Game();
        game.AddPoints(points);
        // The text is read after 1.1 s and not straight after AddPoints, so nothing is asserted
        // about what it shows in between.
        _t.StepSeconds(1.1f);
        Assert.Equal(shown, game._Points!.Text);
    }

    [Fact]
    public void AMainWaveOfSixWithOneEscapedStopsAtOneLeft()
    {
        var waveGo = new GameObject("MainWave");
        var wave = waveGo.AddComponent<BomberWave>();
        // The size is set before the game starts with this wave, because the first text, 6/6,
        // comes from it.
        wave.EnemiesNo = 6;
        var (game, gui) = Game(wave);
        Assert.Equal("6/6", game._WaveLife!.Text);
        // No frame passes between these calls, so text and victory must follow within
        // WaveUnitDestroyed itself. Five losses leave 1/6 and no win; the sixth wins.
        for (int i = 0; i < 5; i++) wave.WaveUnitDestroyed();
        Assert.Equal("1/6", game._WaveLife.Text);
        Assert.False(gui._GameWonPage!.ActiveSelf);
        wave.WaveUnitDestroyed();
        Assert.True(gui._GameWonPage.ActiveSelf);
    }
}

/// <summary>
/// Covers the player's side alone, without a BomberGame: shells are counted through a marker on
/// their prefab, bombs are told apart by whether they still hang on the player.
/// </summary>
public sealed class BomberPlayerTests : IDisposable
{
    private readonly TestWorld _t = new(0.01f);

    public void Dispose() => _t.Dispose();

    private BomberPlayer Player()
    {
        var rig = new GameObject("Shift");
        var go = new GameObject("Bomber");
        go.SetActive(false);
        go.Transform.SetParent(rig.Transform, false);
        var player = go.AddComponent<BomberPlayer>();
        player._CameraMoveRoot = rig.Transform;
        player._BombPrefab = new GameObject("BombTemplate");
        player._ShellPrefab = new GameObject("ShellTemplate");
        // Shells are made from this prefab and carry its marker along, which is how ShellsFired
        // finds them.
        player._ShellPrefab.AddComponent<ShotCounter>();
        go.SetActive(true);
        _t.Step();
        return player;
    }

    /// <summary>
    /// Objects whose own active flag is off are left out of the count.
    /// </summary>
    private int ShellsFired() => _t.World.FindAllOfType<ShotCounter>().Count(s => s.GameObject.ActiveSelf);

    [Fact]
    public void AHeldButtonFiresEveryFifteenHundredthsForThreeSecondsThenCoolsForOne()
    {
        var p = Player();
        p._ShellButtonPressed = true;
        _t.StepSeconds(1.5f);
        // 1.5 s at one shot every 0.15 s gives 10 shots, and the full three seconds give 20. The
        // ranges allow one shot of difference for the frame on which firing starts or ends.
        Assert.InRange(ShellsFired(), 10, 11);
        // Brings the total to 3.02 s, just past the three-second limit. Cooling then lasts until
        // about 4 s, so the checks at 3.92 s and 4.12 s stand on either side of its end.
        _t.StepSeconds(1.52f);
        Assert.True(p.m_ShellOverheat);
        int fired = ShellsFired();
        Assert.InRange(fired, 19, 21);
        _t.StepSeconds(0.9f);
        Assert.Equal(fired, ShellsFired()); // held but silent while cooling
        _t.StepSeconds(0.2f);
        Assert.False(p.m_ShellOverheat);
        // The button was never released, so firing must resume by itself once the cannon has
        // cooled.
        _t.StepSeconds(0.1f);
        Assert.True(ShellsFired() > fired);
    }

    [Fact]
    public void TwoTapsWithinTheReloadTimeDropOneBomb()
    {
        var p = Player();
        var first = p.m_Bomb!;
        // Dropping detaches the loaded bomb and hangs the next one on the player at once. That one
        // cannot be released until the reload time is over, so the second tap leaves m_Bomb
        // unchanged.
        p.DropBomb();
        var second = p.m_Bomb!;
        p.DropBomb();
        Assert.Same(second, p.m_Bomb);
        Assert.NotSame(p.Transform, first.Transform.Parent);
        Assert.Same(p.Transform, second.Transform.Parent);
        _t.StepSeconds(1.05f);
        p.DropBomb();
        Assert.NotSame(p.Transform, second.Transform.Parent);
    }

    [Fact]
    public void EachDragToTheLeftMovesTheViewTwoAndTheFourthStopsAtSeven()
    {
        var p = Player();
        // Every drag adds 2 to the target, and the fourth would give 8 but is held at the limit of
        // 7.
        var expected = new[] { 2f, 4f, 6f, 7f };
        foreach (var x in expected)
        {
            p.OnBeginDrag(new Vector2(-100f, 0f));
            Assert.Equal(x, p.m_CameraDeltaTarget.X, 4);
        }
    }

    /// <summary>
    /// An empty component that serves only as a mark to search for.
    /// </summary>
    private sealed class ShotCounter : Behaviour
    {
    }
}
