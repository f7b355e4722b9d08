/*
 * Runs the shipped Stage_2 scene and checks its set pieces as the stage itself triggers them: the
 * time bomb, the spider walker, the laser raptors, the points bar's replacement and the flying
 * vault. Each test loads the scene into its own world, steps until a condition holds or a frame
 * limit is reached, and then checks the state. Tests that need the stage to scroll a long way
 * first wait for the player to exist and make it invincible. The expected camera positions and
 * times depend on the scene's content, so editing the stage can move them.
 */
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

public sealed class StageTwoTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheStageCountsDownItsTimeBombAndItsSpiderWalkerStepsAlongTheMap()
    {
        var t = _w.T;
        // Starts at -1 so that a bomb that never reports its time fails the range check at the
        // end.
        float lastSeconds = -1f;
        TimeBomb.EventTimeUpdated += (_, seconds, _, _) => lastSeconds = seconds;
        Assert.True(t.World.LoadSceneNow("Stage_2"));
        Assert.Equal(0, t.LogSink.Count(Noctaris.Engine.Diagnostics.LogLevel.Error));

        // A set counts each foot once, however many frames its jump lasts. Waiting for four
        // entries proves that every leg of the walker has stepped.
        var jumped = new HashSet<IKTargetJump>();
        t.StepUntil(() =>
        {
            foreach (var foot in t.World.FindAllOfType<IKTargetJump>())
                if (foot.IsJumping) jumped.Add(foot);
            return jumped.Count == 4;
        }, 1_200);
        Assert.Single(t.World.FindAllOfType<ArachnotronControl>());
        t.StepSeconds(3f);
        // The first walker comes well after the landing: the bomb (205 s) has counted down 10 to 50 s of its time.
        Assert.InRange(lastSeconds, 155f, 195f);
    }

    [Fact]
    public void TheWalkerIsAnnouncedBeforeItComes()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("Stage_2"));
        // The player does not exist straight after loading, so the test waits for it before making
        // it invincible.
        t.StepUntil(() => Noctaris.Players.Player.singleton is not null, 600);
        Noctaris.Players.Player.singleton!.EnableInvincibilty();
        var alarm = GameObject.Find("/GroundUnits/WalkerWarning1")!.Transform.Find("Alarm")!.GameObject;
        Assert.False(alarm.ActiveSelf);
        t.StepUntil(() => alarm.ActiveSelf, 60 * 60);
        // Checked in the very frame the alarm comes on, so a walker that arrives together with its
        // warning fails.
        Assert.Empty(t.World.FindAllOfType<ArachnotronControl>());
        // The gap is measured in camera travel: the pivot's Z at the warning is subtracted from
        // its Z when the walker appears.
        float warned = GameCamera.singleton.PivotPosition.Z;
        t.StepUntil(() => t.World.FindAllOfType<ArachnotronControl>().Length > 0, 60 * 30);
        // Seconds of scrolling pass between the warning and the walker.
        Assert.True(GameCamera.singleton.PivotPosition.Z - warned > 6f, $"warned at {warned}, walker at {GameCamera.singleton.PivotPosition.Z}");
    }

    [Fact]
    public void TheBombGoingOffLosesTheStage()
    {
        var t = _w.T;
        bool lost = false;
        Stage.EventGameOver += () => lost = true;
        Assert.True(t.World.LoadSceneNow("Stage_2"));
        t.StepUntil(() => Noctaris.Players.Player.singleton is { IsFlying: true }, 60 * 20);
        var bomb = Assert.Single(t.World.FindAllOfType<TimeBomb>());
        Assert.True(bomb.m_bEnabled);
        // Leaves one second on the clock so the test need not play through 205 s. The previous
        // time is set too, keeping the bomb's step tracking in line with its timer.
        bomb.m_fTimer = bomb.m_fPreviousTime = 1f;
        t.StepUntil(() => lost, 60 * 10);
        Assert.True(lost);
    }
}

public sealed class StageTwoRaptorTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheShippedRaptorsAreLetOutByTheStageBurnTheirTurretsAndFlyOffAhead()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("Stage_2"));
        Assert.Equal(0, t.LogSink.Count(Noctaris.Engine.Diagnostics.LogLevel.Error));
        t.Step();
        var director = Assert.Single(t.World.FindAllOfType<LaserRaptorsDirector>());
        Assert.Equal(3, director._Raptors.Count);
        Assert.Equal(3, director._Enemies.Count);
        // The raptors must stay playful and their director disabled until the scroll trigger
        // fires, so two seconds are allowed to pass first.
        t.StepSeconds(2f);
        Assert.Equal(LaserRaptorsDirector.ERaptorPhase.PLAYFUL, director.m_eCurrentPhase);
        Assert.False(director.Enabled);

        // The stage's own scroll trigger lets them out once the camera comes near their turrets (the ship
        // cannot be shot down meanwhile, so the stage keeps scrolling).
        t.StepUntil(() => Noctaris.Players.Player.singleton is not null, 600);
        Noctaris.Players.Player.singleton!.EnableInvincibilty();
        t.StepUntil(() => director.Enabled, 60 * 40);
        Assert.True(director.Enabled, "the stage never let the raptors out");
        Assert.InRange(GameCamera.singleton.Position.Z, 44f, 45f);
        t.StepUntil(() => director.m_eCurrentPhase == LaserRaptorsDirector.ERaptorPhase.FIGHTING, 600);
        Assert.True(director._LaserHellObject!.ActiveSelf);
        // Each laser hums while it burns, and the hums die down in a quarter second as the raptors leave.
        var hums = director._LaserSoundFades.Select(f => f!.GetComponent<Noctaris.Engine.Audio.AudioSource>()!).ToArray();
        Assert.Equal(3, hums.Length);
        Assert.All(hums, h => Assert.True(h.IsPlaying && h.Volume > 0f));
        // The director's list of enemies starts at three and empties as the turrets burn, so an
        // empty list marks the end of the fight.
        t.StepUntil(() => director._Enemies.Count == 0, 1_200);
        Assert.Empty(director._Enemies);
        // Twice the quarter second of the fade has passed by now, so volume must be 0 and pitch
        // must have dropped to 0.5.
        t.StepSeconds(0.5f);
        Assert.All(hums, h => Assert.Equal((0f, 0.5f), (h.Volume, MathF.Round(h.Pitch, 3))));
        t.StepSeconds(4f);
        Assert.All(director._Raptors, r => Assert.True(r._Engine!.Transform.Position.Z > 100f, $"{r._Engine.Transform.Position}"));
    }
}

public sealed class StageTwoHudTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheHudShowsTheTimeBombCountingDownInPlaceOfThePointsBar()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("Stage_2"));
        t.Step(3);
        var hud = GameObject.FindFirstOfType<Noctaris.Hud.DialogMobileGamePanel>()!;
        Assert.False(Noctaris.Core.GameSettings.IsSelectedBonusStage);
        // The bomb's bar is not shown at once, so the test waits for it and then checks that the
        // points bar is hidden in its place.
        t.StepUntil(() => hud.Bars._TimeBombBar!.ActiveSelf, 1_200);
        Assert.False(hud.Bars._PornoBar!.ActiveSelf);
        t.StepSeconds(3f);
        // Of the bomb's 205 s, at most ten have gone.
        Assert.Matches(@"^03:(1[5-9]|2[0-5])$", hud.Bars._TimeBombCounter!.Text);
        Assert.True(hud.Bars._TimeBombProgressBar!._QuadSize.X < hud.Bars.m_fTimeBombBarInitSizeX);
    }
}

public sealed class StageTwoVaultTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheStagesVaultIsTornLooseNearItAndFliesPastTheCameraUntilItIsGone()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("Stage_2"));
        t.Step();
        var vault = Assert.Single(t.World.FindAllOfType<AtomicVaultIsComingAtYou>());
        Assert.False(vault.Enabled);
        t.StepUntil(() => Noctaris.Players.Player.singleton is not null, 600);
        Noctaris.Players.Player.singleton!.EnableInvincibilty();
        t.StepUntil(() => vault.Enabled, 60 * 80);
        // The camera's Z when the vault comes loose pins the place of the stage's trigger.
        Assert.InRange(GameCamera.singleton.Position.Z, 96f, 97f);
        Assert.Contains(t.LogSink.Lines, l => l.Message.StartsWith("Vault normalized screen position y = ", StringComparison.Ordinal));
        var camera = GameObject.FindWithTag("MainCamera")!.Transform;
        float closest = float.MaxValue;
        // The condition also does the measuring: each frame it keeps the smallest distance between
        // vault and camera, then stops once the vault's pivot is hidden. Measuring comes first, so
        // the last frame counts as well.
        t.StepUntil(() =>
        {
            closest = Math.Min(closest, System.Numerics.Vector3.Distance(vault._VaultPivot!.Position, camera.Position));
            return !vault._VaultPivot.GameObject.ActiveSelf;
        }, 200);
        Assert.False(vault.Enabled);
        Assert.InRange(closest, 0f, 8f);
    }
}
