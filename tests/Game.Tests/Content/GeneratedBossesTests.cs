/*
 * Plays four of the later stages frame by frame and checks how their bosses and boss parts react
 * to losses, to the ship's position and to the player's record. Each test loads its scene through
 * Load, flies an invincible scripted ship until the moment it needs, then steps the world and
 * reads the game objects' own fields. The settings, the saved values and the player singleton are
 * static, so Load sets stage and difficulty before every scene. The shared xUnit collection keeps
 * these tests from running in parallel with the other play-throughs in it.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Enemies.Reactions;
using Noctaris.Engine;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Content;

/// <summary>The bosses and boss parts of the later stages, played in their shipped scenes.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class GeneratedBossesTests
{
    /// <summary>
    /// The order matters: the world is created first, then the optional action runs, and the scene
    /// is loaded last, so that values written by the action or set here are in place when the
    /// scene's objects start. A failed load reports the log lines. The caller owns the returned
    /// world and disposes of it.
    /// </summary>
    private static ContentStageWorld Load(string scene, EGameDifficulty difficulty = EGameDifficulty.Default, Action? before = null)
    {
        var w = new ContentStageWorld(StagePlayThrough.FrameTime);
        before?.Invoke();
        Assert.True(Stage.TryParseStageScene(scene, out var type, out int number));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
        GameSettings.m_eSelectedDifficulty = difficulty;
        Assert.True(w.T.World.LoadSceneNow(scene), string.Join("\n", w.T.LogSink.Lines));
        return w;
    }

    /// <summary>
    /// Deals one point more than the health left, so the damage exceeds it whatever has been lost
    /// before. Callers step a few frames afterwards, to let the other scripts notice the loss
    /// before it is checked.
    /// </summary>
    private static void Kill(Enemy enemy) => enemy.TakeDamage(enemy.health + 1f, enemy.Position);

    [Fact]
    public void TheLastBossSpeaksAtEachLossAndItsShieldFallsWithItsEngine()
    {
        using var w = Load("Stage_16");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        ship.FlyUntil(() => GameObject.FindFirstOfType<PersonalityCoreOmega>() is not null, StagePlayThrough.MaxFrames);
        var core = GameObject.FindFirstOfType<PersonalityCoreOmega>()!;
        var boss = core.GetComponentInParent<Boss>()!;
        var field = boss.GetComponentInChildren<ForceField>(includeInactive: true)!;
        var shieldCollider = field._Collider!;
        // The ship holds its fire while this is set, so the boss's parts fall only when the test
        // kills them, in the order it needs.
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        w.T.Step();
        // The entry first: the shield catches nothing until the boss takes over.
        Assert.False(shieldCollider.Enabled);
        w.T.StepSeconds(2.5f);
        Assert.True(shieldCollider.Enabled);

        // A shot striking the shield lights the vertices near it, and only those.
        var mesh = field._Mesh!.Mesh;
        // The hit lies exactly on vertex 0 in world space, at distance zero, so that vertex is
        // certain to be within the radius.
        var hit = field.Transform.TransformPoint(mesh.Vertices[0]);
        field.Hit(hit, field._HitPower, field._HitRadius);
        var colours = mesh.Colors;
        Assert.True(colours[0].A > 0.5f, $"{colours[0]}");
        Assert.Equal(1f, colours[0].R);
        // Distances are measured in world space, as the hit is. The search throws if no vertex
        // lies more than 2 units away, so the check below cannot pass for want of a far vertex.
        int far = Enumerable.Range(0, colours.Length).First(i => Vector3.Distance(field.Transform.TransformPoint(mesh.Vertices[i]), hit) > 2f);
        Assert.Equal(field._IdleAlpha, colours[far].A, 3);

        var cannons = core._Cannons._Enemies;
        Assert.Equal(2, cannons.Count);
        Assert.Single(core._Engines._Enemies);
        Assert.Single(core._Gatlings._Enemies);
        // With two cannons, the first loss must pick a common response and the second, which
        // empties the group, a final one. The gatling is alone in its group, so its loss goes
        // straight to a final response.
        Kill(cannons[0]);
        w.T.Step(3);
        Assert.Contains(core.m_SelectedAudio, core._Cannons._CommonResponses);
        Kill(cannons[1]);
        w.T.Step(3);
        Assert.Contains(core.m_SelectedAudio, core._Cannons._FinalResponses);
        Assert.True(field.GameObject.ActiveSelf);

        // The engine goes: the shield dissolves and is gone, and only then the core tower is armed.
        Kill(core._Engines._Enemies[0]);
        // Three frames on, the shield no longer blocks shots although its object is still there,
        // fading; the object itself is switched off within the next 1.5 seconds.
        w.T.Step(3);
        Assert.Equal(ForceField.EFieldState.FADING, field.m_eState);
        Assert.False(shieldCollider.Enabled);
        w.T.StepSeconds(1.5f);
        Assert.False(field.GameObject.ActiveSelf);
        var gatling = core._Gatlings._Enemies[0];
        Assert.Equal(1, boss.currentStage);
        Assert.True(gatling.Enabled);
        Kill(gatling);
        w.T.Step(3);
        Assert.Contains(core.m_SelectedAudio, core._Gatlings._FinalResponses);
        ship.Release();
    }

    [Theory]
    [InlineData(EGameDifficulty.Default, false)]
    [InlineData(EGameDifficulty.Hard, true)]
    public void TheEyeWatchesTheShipOverItAndOnHardLetsOutATurretThenStaysShutUntilItIsGone(EGameDifficulty difficulty, bool releases)
    {
        using var w = Load("Stage_16", difficulty);
        var eye = GameObject.FindFirstOfType<OmegaEyeController>()!;
        var ship = Noctaris.Players.Player.singleton!;
        var fly = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Weave };
        ship._BezStrzelania = true;
        fly.FlyUntil(() => GameCamera.CameraPosition.Z > eye.Transform.Position.Z - 12f, StagePlayThrough.MaxFrames);
        fly.Release();
        Assert.False(eye._RedEye!.ActiveSelf);

        // The ship is held over the eye: the eye turns red and follows it.
        int frames = 0;
        // At most 180 frames, six seconds at 30 a second, cut short when a turret appears. On the
        // default difficulty the loop has to run its full length, as only then does the missing
        // turret mean anything.
        while (frames++ < 30 * 6 && !EngineObject.Exists(eye.m_SpawnedEnemy))
        {
            // Written again before every step, so that the ship's own movement cannot carry it
            // away from the eye; its height is kept.
            ship.Transform.Position = new Vector3(eye.Transform.Position.X, ship.Position.Y, eye.Transform.Position.Z);
            w.T.Step();
            // The counter has already been raised by the loop condition, so this is the state
            // after the tenth step.
            if (frames == 10)
            {
                Assert.True(eye._RedEye.ActiveSelf);
                Assert.True(eye._PlayerLooker!.Enabled);
                Assert.False(eye._StaticRotator!.Enabled);
            }
        }
        Assert.Equal(releases, EngineObject.Exists(eye.m_SpawnedEnemy));
        if (!releases) return;

        var turret = eye.m_SpawnedEnemy!;
        Assert.False(eye._EyeRoot!.ActiveSelf);
        Assert.False(eye._Collider!.Enabled);
        // Still shut a second later with the turret alive: it is the turret's death that opens the
        // eye, not a short delay.
        w.T.StepSeconds(1f);
        Assert.False(eye._EyeRoot.ActiveSelf);
        Kill(turret);
        w.T.Step(3);
        Assert.True(eye._EyeRoot.ActiveSelf);
        Assert.True(eye._BlueEye!.ActiveSelf);
        Assert.True(eye._Collider.Enabled);
    }

    [Fact]
    public void TheWalkersLaserBurnsAndGoesOutOverAndOverUntilTheGameIsOver()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        ship.FlyUntil(() => GameObject.FindFirstOfType<ArachnotronLaserStopper>() is not null, StagePlayThrough.MaxFrames);
        var stopper = GameObject.FindFirstOfType<ArachnotronLaserStopper>()!;
        var beam = stopper._LaserSequence!._Actions[0]._TargetObject!;
        Assert.NotNull(beam.GetComponent<Noctaris.Enemies.Hazards.ConstantLaserDamage>());

        // Counts the changes from dark to lit, not the lit frames, and a beam already burning at
        // the start is not counted. A round takes 3.2 seconds, so ten seconds hold 3.1 rounds:
        // three or four flashes, depending on where in a round the count begins.
        int Flashes(float seconds)
        {
            int on = 0;
            bool was = beam.ActiveSelf;
            for (int i = 0; i < seconds * 30; i++)
            {
                ship.Frame();
                w.T.Step();
                if (beam.ActiveSelf && !was) on++;
                was = beam.ActiveSelf;
            }
            return on;
        }

        // 2 s dark and 1.2 s burning a round: three rounds in ten seconds.
        Assert.InRange(Flashes(10f), 3, 4);
        Stage.RaiseGameOver();
        // The round under way runs to its end, and no other starts.
        Assert.True(stopper.m_GameOver);
        // Eight seconds would hold two full rounds if new ones still started. One flash is allowed
        // because the round under way may still have been in its dark part.
        Assert.InRange(Flashes(8f), 0, 1);
        Assert.False(stopper._LaserSequence.Enabled && stopper._LaserSequence.m_nActionIndex == 0);
        ship.Release();
    }

    [Fact]
    public void TheCentipedesSegmentsAppearOneByOneThenFollowTheHeadDownTheirPaths()
    {
        using var w = Load("Stage_14");
        var centipede = GameObject.FindFirstOfType<MechaCentipede>()!;
        var segments = centipede._Segments;
        Assert.Equal(6, segments.Length);
        Assert.All(segments, s => Assert.False(s.GameObject.ActiveSelf));
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        ship.FlyUntil(() => segments[0].GameObject.ActiveSelf, StagePlayThrough.MaxFrames);

        // One more segment every activation delay, in order; none walks before all stand.
        var riders = segments.Select(s => s.GetComponent<KVT_RNSRider>()!).ToArray();
        // Holds each new number of active segments once, in the order seen. Two segments appearing
        // in the same frame would skip a number, and the comparison with 1 to 6 would fail.
        var seen = new List<int>();
        for (int i = 0; i < 30 * 2 && seen.Count < segments.Length; i++)
        {
            int active = segments.Count(s => s.GameObject.ActiveSelf);
            // If segments 0, 1 and 3 were active, the count would be 3 and the first three would
            // include the inactive segment 2, so a gap fails here.
            Assert.True(segments.Take(active).All(s => s.GameObject.ActiveSelf), "segments appear in order");
            if (seen.Count == 0 || seen[^1] != active) seen.Add(active);
            Assert.All(riders, r => Assert.False(r.Enabled));
            ship.Frame();
            w.T.Step();
        }
        Assert.Equal(Enumerable.Range(1, segments.Length), seen);
        var starts = segments.Select(s => s.Transform.Position).ToArray();

        // Released head first: the head walks while the tail still waits, and a little later all of them walk.
        ship.FlyUntil(() => riders[0].Enabled, 30 * 3);
        // Checked in the frame where the head is first found walking; a release of all segments at
        // once would fail here.
        Assert.False(riders[^1].Enabled);
        for (int i = 0; i < 30 * 4; i++)
        {
            ship.Frame();
            w.T.Step();
        }
        Assert.All(riders, r => Assert.Equal(Noctaris.Effects.Toolkit.KVT_Enums.ERNSRiderState.PLAYING, r.m_EState));
        Assert.All(Enumerable.Range(0, segments.Length), k => Assert.NotEqual(starts[k], segments[k].Transform.Position));
        // Each segment is further along the way than the one behind it.
        Assert.True(riders.Zip(riders.Skip(1)).All(p => p.First.RelativePosition > p.Second.RelativePosition));

        // The segments are enemies the ship can shoot down.
        Kill(segments[2].GetComponent<Enemy>()!);
        w.T.Step(3);
        // Either outcome counts as shot down: the segment destroyed, or merely switched off.
        // Existence is asked first, so a destroyed segment is not read any further.
        Assert.False(EngineObject.Exists(segments[2]) && segments[2].GameObject.ActiveInHierarchy);
        ship.Release();
    }

    /// <summary>
    /// A stored count of 0 or 1 expects a line of its own; at 4 the stored status decides, 1 for
    /// the won lines and 0 for the lost ones. Only the start of the text's ID is compared, as those
    /// two end in a part that is not fixed here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "ID_BOSSTALK_FIRST")]
    [InlineData(1, 1, "ID_BOSSTALK_SECOND")]
    [InlineData(4, 1, "ID_BOSSTALK_WON_")]
    [InlineData(4, 0, "ID_BOSSTALK_LOST_")]
    public void TheBossGreetsThePlayerOverTheRadioByTheirRecordOnTheStage(int wins, int lastWon, string line)
    {
        using var w = Load("Stage_7", before: () =>
        {
            PlayerPrefsWrapper.SetInt("BossTalk_StageCount_7", wins);
            PlayerPrefsWrapper.SetInt("BossTalk_StageStatus_7", lastWon);
        });
        var radio = GameObject.FindFirstOfType<BossTalkRadio>()!;
        var manager = Noctaris.TextAudio.RadioAvatarManager.singleton!;
        var message = radio._Message!;
        Assert.Equal(Noctaris.TextAudio.RadioAvatarData.ERadioPerson.BOSS, message._Person);
        Assert.Contains(message, manager._Avatars);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        w.T.Step(2);
        Assert.StartsWith(line, radio.m_strTextID);
        // The line is a text of the table, and the boss says it once its fight begins.
        Assert.NotEqual(radio.m_strTextID, Noctaris.TextAudio.LocalizationManager.singleton.GetText(radio.m_strTextID));
        // Both conditions are needed: the boss's message must be the current one and the radio
        // must be switched on. The camera position checked afterwards shows that this did not
        // happen early in the stage.
        ship.FlyUntil(() => ReferenceEquals(manager.m_CurrentAvatar, message) && manager.m_bEnabled, StagePlayThrough.MaxFrames);
        Assert.Same(message, manager.m_CurrentAvatar);
        Assert.True(GameCamera.CameraPosition.Z > 170f, $"{GameCamera.CameraPosition}");
        ship.Release();
    }

    [Fact]
    public void TheWalkersUpperBodyBurnsStraightThenSwingsTheBeamTowardsTheShipOnTheNextTwoShots()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        ship.FlyUntil(() => GameObject.FindFirstOfType<ArachnotronSillyAI>() is not null, StagePlayThrough.MaxFrames);
        var upper = GameObject.FindFirstOfType<ArachnotronSillyAI>()!;
        var beam = upper.GetComponentInChildren<ArachnotronLaserStopper>()!._LaserSequence!._Actions[0]._TargetObject!;

        // The widest turn of the upper body during each shot while the walker crosses the screen, from its own facing.
        var turns = new List<float>();
        bool was = beam.ActiveSelf;
        for (int i = 0; i < 30 * 22 && turns.Count < 7; i++)
        {
            ship.Frame();
            w.T.Step();
            // Each lighting of the beam opens a new entry, and every later frame raises it to the
            // widest turn so far, until the next shot opens another.
            if (beam.ActiveSelf && !was) turns.Add(0f);
            if (turns.Count > 0)
            {
                float yaw = upper.Transform.LocalEulerAngles.Y;
                // Brings angles above 180 to their negative equal, so that a turn of 330 degrees
                // counts as 30 to the other side.
                if (yaw > 180f) yaw -= 360f;
                turns[^1] = MathF.Max(turns[^1], MathF.Abs(yaw));
            }
            was = beam.ActiveSelf;
        }
        string seen = string.Join(", ", turns);
        Assert.True(turns.Count >= 4, seen);
        // The count starts at the walker's first shot; it may have fired before the sampling began, so find the
        // straight shot and check the pattern from there: straight, a small swing, a wide swing, over again.
        int straight = turns.FindIndex(t => t < 5f);
        // No straight shot gives -1 and fails here. With the index at most 1 and at least four
        // shots recorded, the two entries after it always exist; the third may not, as with index
        // 1 and four shots, so it is checked only if present.
        Assert.True(straight is >= 0 and <= 1, seen);
        Assert.True(turns[straight + 1] is > 20f and < 40f, seen);
        Assert.True(turns[straight + 2] is > 45f and < 65f, seen);
        if (straight + 3 < turns.Count) Assert.True(turns[straight + 3] < 5f, seen);
        ship.Release();
    }
}
