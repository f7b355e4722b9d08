/*
 * Covers three separate subjects: the free flight of a coasting wreck, the sort mode a component
 * passes to its camera, and a full playthrough of the first stage up to the mini boss's crash.
 * Each test creates its own world and releases it through its using declaration. The first two
 * drive bare objects; the last steers a scripted ship through real stage content, with time limits
 * on its waits.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

public sealed class MiniBossWreckTests
{
    [Fact]
    public void TheCoastingWreckGathersSpeedAndTurnsIntoItsTargetPose()
    {
        using var t = new TestWorld(0.02f);
        var wreck = new GameObject("Wreck");
        var path = wreck.AddComponent<MiniBossWreckAutoPath>();
        path._StartVelocity = 2f;
        path._Acceleration = new Vector3(0f, -4f, 0f);
        path._TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        path._RotationTime = 1f;
        t.StepSeconds(1f);
        var p = wreck.Transform.Position;
        // Forward at 2 a second for a second, and about half of 4 down (the sum of the frames' steps).
        Assert.InRange(p.Z, 1.95f, 2.05f);
        // Fifty steps of 0.02 s add up to 1.96 or 2.04 down, depending on whether the speed is
        // updated after or before the move; the range admits both.
        Assert.InRange(p.Y, -2.1f, -1.9f);
        // A dot product above 0.999 means the two rotations differ by no more than about 5
        // degrees.
        Assert.True(Quaternion.Dot(wreck.Transform.Rotation, path._TargetRotation) > 0.999f);
    }

    [Fact]
    public void ACameraTakesItsSortModeFromTheStage()
    {
        using var t = new TestWorld(0.02f);
        var go = new GameObject("Cam");
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<CameraSorting>().SortMode = TransparencySortMode.Orthographic;
        go.SetActive(true);
        // No step is run: activation alone must hand the mode to the camera.
        Assert.Equal(TransparencySortMode.Orthographic, cam.TransparencySortMode);
    }

    [Fact]
    public void TheFirstStagesMiniBossWreckDivesIntoTheWatchtower()
    {
        // The world runs at 30 steps a second, so the limits below read as 30 * seconds.
        using var w = ContentStageWorld.Playing("Stage_1", 1f / 30f);
        // Invincible, so that the ship outlasts the long waits.
        var ship = new ScriptedShip(w.T) { Invincible = true, Tactic = ShipTactic.Hunt };
        Enemy? boss = null;
        ship.FlyUntil(() => (boss = Noctaris.Stages.Stage.singleton?.GetEnemyUnitsList().FirstOrDefault(e => e.Name.StartsWith("MiniBoss", StringComparison.Ordinal))) is not null, 30 * 90);
        Assert.NotNull(boss);
        // Either sign ends the wait, since the boss may be gone from the world by the time it is
        // looked at.
        ship.FlyUntil(() => !boss!.IsAlive || boss.IsDestroyed, 30 * 60);
        MiniBossDeathSequence? seq = null;
        // A running stage timer shows that the sequence has started, not merely that its object
        // exists.
        ship.FlyUntil(() => (seq = GameObject.FindFirstOfType<MiniBossDeathSequence>()) is not null && seq.m_fStageTimer > 0f, 30 * 5);
        Assert.NotNull(seq);
        // The condition is never met, so the full eight seconds pass and the wreck has time to
        // reach the tower.
        ship.FlyUntil(() => false, 30 * 8);
        // The path's last node (before the pose node) is the crash point at the tower.
        var path = GameObject.FindWithTag(MiniBossDeathSequence.PathTag)!.Transform;
        var final = path.GetChild(path.ChildCount - 2);
        Assert.Equal(MiniBossDeathSequence.WreckStage.FollowingPath, seq!.m_EStage);
        Assert.True(Vector3.Distance(seq.Transform.Position, final.Position) < 1.5f, $"the wreck is at {seq.Transform.Position}, the tower's crash point at {final.Position}");
    }
}
