/*
 * Loads the real mini-game scene and follows its gold train: the wagons must keep to the track
 * points stored on the train, and wrecking one must raise the score of the running BomberGame by
 * 100. Wagons are recognised by object name, and the world has to run until some have been
 * released before they can be measured.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Enemies.Bomber;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

/// <summary>The bomber mini-game's gold train: wagons on a track of their own, each worth a hit like any unit.</summary>
public sealed class BomberGoldTrainSceneTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheWagonsRunAlongTheirOwnTrackAndAWreckedOnePaysItsPoints()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        var train = GameObject.FindFirstOfType<BomberGoldTrain>()!;
        var wave = train.GetComponent<BomberWave>()!;
        Assert.Null(wave.Trajectory);
        var origin = train.Transform.Position;
        // Track points are stored relative to the train, so its position is added before comparing
        // with the wagons' world positions.
        var track = train._TrainTrackPoints.Select(p => origin + p).ToArray();

        BomberEnemy[] Wagons() => GameObject.FindAllOfType<BomberEnemy>().Where(e => e.GameObject.Name.StartsWith("GoldWagon", StringComparison.Ordinal)).ToArray();
        // Waits up to 6,000 frames for two wagons, then 30 more so that they are measured on the
        // move.
        t.StepUntil(() => Wagons().Length >= 2, 6_000);
        t.Step(30);

        // Every wagon sits on the polyline of the track (none took the road's straight column).
        foreach (var wagon in Wagons())
        {
            var p = wagon.Transform.Position;
            float d = track.Zip(track.Skip(1), (a, b) => DistanceToSegment(p, a, b)).Min();
            Assert.True(d < 0.4f, $"{wagon.GameObject.Name} at {p} is {d} off the track");
        }

        var game = BomberGame.singleton!;
        int before = game.m_Points;
        var first = Wagons()[0];
        // A hit equal to the wagon's life is just enough to wreck it.
        first.Hit(first._Life);
        Assert.True(first.m_Wrecked);
        Assert.Equal(before + 100, game.m_Points);
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment, so beyond an
    /// end the distance is taken to that end point. The two points must differ, since the squared
    /// length is the divisor.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float k = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * k);
    }
}
