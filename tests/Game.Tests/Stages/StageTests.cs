/*
 * Runs a whole Stage in the scene built by StageTestScene and checks its life from loading through
 * play to quitting or failure. A test first adjusts the fixture (its rows, its roots or the
 * Configure callback), then calls Load, and steps the world where the behaviour needs a frame.
 * Play begins only once the loadout's start press is fired. Static events feed the shared _events
 * list, whose order is what several tests assert.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;

public sealed class StageTests : IDisposable
{
    private readonly StageTestScene _s = new();
    private readonly List<string> _events = new();

    public void Dispose()
    {
        // Removing a handler that was never added does nothing, so this also suits the tests that
        // do not subscribe.
        Stage.EventStageLoaded -= OnStageLoaded;
        _s.Dispose();
    }

    /// <summary>
    /// The ship's state is sampled at the moment of the announcement, so the recorded text proves
    /// whether the ship was there yet.
    /// </summary>
    private void OnStageLoaded(string name, EGameDifficulty difficulty) =>
        _events.Add($"loaded {name} {difficulty} ship={EngineObject.Exists(Player.singleton) && Player.singleton!.IsAlive && Player._Players.Count > 0}");

    [Fact]
    public void LoadingAnnouncesTheStageBeforeTheShipThenTheLoadoutStartBeginsPlay()
    {
        Stage.EventStageLoaded += OnStageLoaded;
        Stage.EventStartGame += () => _events.Add("start");
        // The difficulty is read during the load, so it has to be chosen before it.
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;

        Assert.True(_s.Load());
        _s.T.Step();
        Assert.Equal(Stage.eStageState.Intro, _s.Stage.StageState);
        Assert.False(_s.Stage.isStarted());

        DialogMobileEquipShip.FireStartStagePressed();

        // The name comes from the selected stage, not from the loaded scene, which is called
        // TestStage.
        Assert.Equal(new[] { "loaded Stage_1 Hard ship=False", "start" }, _events);
        Assert.Equal(Stage.eStageState.Game, _s.Stage.StageState);
        Assert.True(_s.Stage.isStarted());
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, _s.T.Prefs.GetInt("ShowTrophy", -1));
        Assert.Equal(5000, _s.Stage.m_nDistanceBonusScore);
        // The fixture sets this multiplier to 1, so 0.75 has to come from loading or starting the
        // stage.
        Assert.Equal(0.75f, Noctaris.Weapons.Bullet.speedMultiplier);
    }

    [Fact]
    public void TheShipComesFromItsTemplateUnderTheCameraPivot()
    {
        StageTestScene.Built? built = null;
        _s.Configure = b => built = b;
        Assert.True(_s.Load());

        var ship = Player.singleton;
        Assert.NotNull(ship);
        Assert.Same(built!.Pivot, ship!.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, -2.5f), ship.Transform.LocalPosition);
        Assert.Equal(Player.EState.FLYING_INTO, ship.FlyingState);
        Assert.Contains(ship, Player._Players);
    }

    [Fact]
    public void EnemiesAreCollectedFromTheActiveWaveAndTheWholeTerrain()
    {
        Enemy? waveActive = null, waveInactive = null, terrainInactive = null;
        // The enemies are added before the scene goes live, since the stage collects them while
        // loading.
        _s.Configure = b =>
        {
            waveActive = Child(b.Wave!, "Fighter", active: true).AddComponent<Enemy>();
            waveInactive = Child(b.Wave!, "Sleeper", active: false).AddComponent<Enemy>();
            terrainInactive = Child(b.Terrain!, "Tower", active: false).AddComponent<Enemy>();
        };
        Assert.True(_s.Load());

        var list = _s.Stage.GetEnemyUnitsList();
        // An inactive enemy counts under Terrain but not under Wave. The wave's enemies come first
        // in the list.
        Assert.Equal(new[] { waveActive, terrainInactive }, list);
        Assert.DoesNotContain(waveInactive, list);
        // The two getters hand out different list objects, so one cannot stand in for the other
        // when identity matters.
        Assert.NotSame(list, _s.Stage.GetEnemyUnits());
    }

    /// <summary>
    /// Each entry pairs a fault with the text the error must contain. The selected ship counts from
    /// 0 and the template name from 1, so selecting 98 looks for PlayerShip99.
    /// </summary>
    public static TheoryData<string, string> BadStages() => new()
    {
        { "no wave", "\"Wave\"" },
        { "no terrain", "\"Terrain\"" },
        { "no row", "no row \"Stage_1\"" },
        { "no ship", "PlayerShips/PlayerShip99" },
    };

    [Theory]
    [MemberData(nameof(BadStages))]
    public void AStageThatCannotRunSaysWhyOnceAndLandsOnTheErrorScreenNotWhereItCameFrom(string fault, string named)
    {
        // The faults have to be set before Load, because the scene reads the roots, rows and
        // selected ship as it is built.
        switch (fault)
        {
            case "no wave": _s.WithWave = false; break;
            case "no terrain": _s.WithTerrain = false; break;
            case "no row": _s.Rows.Clear(); break;
            case "no ship": GameSettings.m_nSelectedShip = 98; break;
        }
        var started = new List<string>();
        Stage.EventStartGame += () => started.Add("start");
        // A scene to come from is loaded first, so that ending on the error screen can be told
        // apart from going back.
        Assert.True(_s.T.World.LoadSceneNow("Hub"));
        Assert.True(_s.Load());
        Assert.True(_s.Stage.CannotRun);

        // Many frames pass so that a report repeated on each frame, or a late start of play, would
        // be caught below.
        _s.T.Step(30);

        Assert.Equal(Loader.ErrorSceneName, _s.T.World.ActiveScene.Name);
        // Said once, however many frames pass (the parameter table may log its own missing row besides).
        string reported = Assert.Single(_s.T.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be played")).Message;
        Assert.Contains("\"" + StageTestScene.SceneName + "\"", reported);
        Assert.Contains(named, reported);
        Assert.Equal(reported, Loader.Error);
        Assert.Equal(Loader.FailureExitCode, _s.T.World.ExitCode);
        Assert.Empty(started);
    }

    [Fact]
    public void AStartingPositionMovesTheStartOfTheDistanceMeasure()
    {
        _s.Configure = b =>
        {
            var ender = new GameObject("LevelEnder");
            ender.Transform.Position = new Vector3(0f, 0f, 200f);
            b.Stage.LevelEnder = ender;
            new GameObject("Start").AddComponent<StartingPosition>()._Position = new Vector3(0f, 0f, 30f);
        };
        Assert.True(_s.Load());
        Assert.Equal(200f, _s.Stage.m_fStageDistance); // from the rig at z 0, at creation

        // The starting position takes effect on the first step, not during the load: the distance
        // goes from 200 - 0 to 200 - 30 = 170.
        _s.T.Step();

        Assert.Equal(new Vector3(0f, 0f, 30f), _s.Stage.m_vStageStartPosition);
        Assert.Equal(170f, _s.Stage.m_fStageDistance);
    }

    [Fact]
    public void HumansAreListedOnceAndAnyHideChecksTheEndOfTheStage()
    {
        Assert.True(_s.Load());
        var human = new GameObject("Human").AddComponent<Human>();
        var other = new GameObject("Other").AddComponent<Human>();

        human.ShowHuman(true);
        human.ShowHuman(true);
        _s.Stage.EvHumanShown(human); // a second report of the same human
        Assert.Single(_s.Stage.m_vHumansVisible);

        // The shown human is hidden before the completion is set, so the timer's later drop can
        // only come from the report about the other one.
        human.ShowHuman(false);
        _s.Stage.GameCompleted(100f);
        Assert.Equal(100f, _s.Stage.m_fGameCompletedTimer);

        // A hide report of a human that was never listed still shortens the pending completion.
        _s.Stage.EvHumanHidden(other);
        Assert.Equal(_s.Stage.LevelEnderMinMaxDelay.X, _s.Stage.m_fGameCompletedTimer);
    }

    [Fact]
    public void APickUpCountsAsOnSceneOnlyInsideTheCameraView()
    {
        Assert.True(_s.Load());
        _s.T.Step();
        // The fixture's camera is 18 units up at z -6 and pitched 65 degrees, so it looks at the
        // ground near z 2.4. A pickup at z 300 is far out of view, yet it is listed; one at z 4 is
        // near the middle.
        var far = Pickup(eBonusType.Shield, new Vector3(0f, 0f, 300f));
        Assert.Contains(far, _s.Stage._bonus_list);
        Assert.False(_s.Stage.IsBonusOnScene(eBonusType.Shield));

        Pickup(eBonusType.Shield, new Vector3(0f, 0f, 4f));
        Assert.True(_s.Stage.IsBonusOnScene(eBonusType.Shield));
        Assert.False(_s.Stage.IsBonusOnScene(eBonusType.Magnet));

        far.DestroyBonus();
        Assert.DoesNotContain(far, _s.Stage._bonus_list);
    }

    [Fact]
    public void QuittingEndsTheStageAndRaisesCleanupAfterQuit()
    {
        Assert.True(_s.Load());
        // Play is started first, so that quitting ends a running stage and not one still in its
        // intro.
        DialogMobileEquipShip.FireStartStagePressed();
        Stage.EventQuitGame += () => _events.Add("quit");
        Stage.EventCleanupStage += () => _events.Add("cleanup");

        _s.Stage.EvQuitStage();

        Assert.Equal(new[] { "quit", "cleanup" }, _events);
        Assert.True(_s.Stage.isGameOver());
        Assert.False(_s.Stage.Enabled);
    }

    [Fact]
    public void FriendShipStaysAwayWithoutPermission()
    {
        Assert.True(_s.Load());
        // The call is made without permission and has to be ignored quietly, leaving no friend
        // ship behind.
        _s.Stage.SpawnFriendPlayer(2);
        Assert.False(EngineObject.Exists(Player.friendPlayer));
        Assert.False(SkinsManager.singleton.CanSpawnFriendPlayer);
    }

    [Theory]
    [InlineData("Stage_7", true, GameSettings.EStageType.NORMAL, 7)]
    [InlineData("Stage_Bonus1", true, GameSettings.EStageType.BONUS, 1)]
    [InlineData("Stage_0", true, GameSettings.EStageType.NORMAL, 0)]
    [InlineData("Stage_Tournament2", false, GameSettings.EStageType.NORMAL, 0)]
    [InlineData("Stage_", false, GameSettings.EStageType.NORMAL, 0)]
    [InlineData("Stage_1x", false, GameSettings.EStageType.NORMAL, 0)]
    [InlineData("SelectStage", false, GameSettings.EStageType.NORMAL, 0)]
    public void StageSceneNamesReadAsTheirStage(string scene, bool ok, GameSettings.EStageType type, int number)
    {
        // Only digits may follow Stage_ or Stage_Bonus, and 0 is a valid number. For refused names
        // the type and number in the row are not compared, because the test returns first.
        Assert.Equal(ok, Stage.TryParseStageScene(scene, out var t, out int n));
        if (!ok) return;
        Assert.Equal(type, t);
        Assert.Equal(number, n);
    }

    /// <summary>
    /// The object is switched off before the caller adds a component, so an enemy on an inactive
    /// child is never active.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The object stays inactive until type and position are set, so the pickup wakes with its
    /// final values. The test does not add it to the stage's list itself.
    /// </summary>
    private static Bonus Pickup(eBonusType type, Vector3 position)
    {
        var go = new GameObject("Pickup");
        go.SetActive(false);
        var bonus = go.AddComponent<Bonus>();
        bonus.Type = type;
        go.Transform.Position = position;
        go.SetActive(true);
        return bonus;
    }
}
