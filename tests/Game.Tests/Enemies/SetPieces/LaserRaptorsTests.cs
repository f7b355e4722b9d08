/*
 * Tests two laser set pieces: a director that leads a pack of raptors from playing through
 * escaping and fighting to leaving, and a tracker that builds a mesh from a target's past
 * positions. The raptor tests build a scene, release the pack with LetTheRaptorsOut and step until
 * the phase changes, up to a limit of steps. The assertion after such a wait names the expected
 * phase, so a wait that runs out fails there. The tracker tests move a target by a known amount
 * per frame and compare the recorded positions and the mesh.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;
using Noctaris.Stages;
using P = Noctaris.Enemies.LaserRaptorsDirector.ERaptorPhase;

public sealed class LaserRaptorsTests : IDisposable
{
    private readonly Noctaris.Game.Tests.Enemies.EnemyWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a path whose nodes are the children, in the order given. The object is inactive until
    /// they exist, so that the spline wakes with its nodes present.
    /// </summary>
    private static KVT_RNS Path(string name, params Vector3[] nodes)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        foreach (var p in nodes)
        {
            var child = new GameObject("Node");
            child.Transform.SetParent(go.Transform, keepWorldPose: false);
            // Set after parenting, as a world position.
            child.Transform.Position = p;
        }
        var rns = go.AddComponent<KVT_RNS>();
        go.SetActive(true);
        return rns;
    }

    private sealed record Scene(LaserRaptorsDirector Director, List<Enemy> Enemies, KVT_RNS Escape, KVT_RNS Final,
        GameObject Hell, ParticleSystem Hits);

    /// <summary>
    /// Raptors playing on a loop at half a path a second; each breaks away (at 2 a second) once its position is
    /// inside (0.3, 0.6) of its escape range, or (2, 3) for the raptors listed in <paramref name="neverEscaping"/>.
    /// </summary>
    private Scene Build(int raptors, int enemies, float health = 1000f, params int[] neverEscaping)
    {
        // The paths join up: the escape starts at a node of the play path and ends at z 30, where
        // the final path begins. A raptor's resting place therefore tells which path it has
        // finished.
        var play = Path("Play", Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f));
        var escape = Path("Escape", new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 30f));
        var final = Path("Final", new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 90f));
        var hell = new GameObject("LaserHell");
        hell.SetActive(false);
        var hits = new GameObject("Hits").AddComponent<ParticleSystem>();
        // Already playing, so that a test can see the director stop it.
        hits.Play();

        var list = new List<Enemy>();
        for (int i = 0; i < enemies; i++)
            list.Add(_w.Unit(e => { e.health = health; e.SpawnInvincibleTimer = 0f; }));

        var go = new GameObject("Raptors");
        go.SetActive(false);
        var director = go.AddComponent<LaserRaptorsDirector>();
        director._LaserDamage = 10f;
        director._LaserHellObject = hell;
        director._LaserHitEffects = new[] { hits };
        // The director gets its own list. It removes destroyed enemies from it, while the scene's
        // list keeps its indexes.
        director._Enemies = new List<Enemy>(list);
        for (int i = 0; i < raptors; i++)
        {
            var body = new GameObject($"Raptor{i}");
            var rider = body.AddComponent<KVT_RNSRider>();
            rider._Spline = play;
            rider._Speed = 0.5f;
            rider._PlayOnStart = true;
            // Looping brings a raptor through the same positions again every two seconds, so it
            // can still break away if it is released after passing the range.
            rider._PositionCurve.PostWrapMode = Noctaris.Engine.Animation.WrapMode.Loop;
            // The looped position stays between 0 and 1, so a range of 2 to 3 is out of reach.
            var range = Array.IndexOf(neverEscaping, i) >= 0 ? new Vector2(2f, 3f) : new Vector2(0.3f, 0.6f);
            director._Raptors.Add(new LaserRaptorsDirector.RaptorData
            {
                _Name = body.Name,
                _Engine = rider,
                _EscapePaths = new[] { new LaserRaptorsDirector.RaptorEscapePath { _Path = escape, _Range = range, _Speed = 2f } },
                _FinalPath = final,
                _FinalSpeed = 1f,
                _LaserStickers = new[] { new GameObject($"LaserEnd{i}").AddComponent<Noctaris.Effects.Motion.StickToTarget>() },
            });
        }
        go.SetActive(true);
        // One step lets the director and the riders start before a test touches them.
        _w.T.Step();
        return new Scene(director, list, escape, final, hell, hits);
    }

    [Fact]
    public void ThreeRaptorsBreakAwayGatherBurnTwoEnemiesInTurnAndLeave()
    {
        var s = Build(3, 2);
        var d = s.Director;
        // At half a path a second the raptors reach 0.75, beyond the 0.3 to 0.6 range. They have
        // passed their chance to escape, so only the missing release holds them back.
        _w.T.StepSeconds(1.5f);
        Assert.Equal(P.PLAYFUL, d.m_eCurrentPhase); // switched off until the scene lets them out
        Assert.All(d._Raptors, r => Assert.False(r._Escaped));

        d.LetTheRaptorsOut();
        // The pack changes phase only once its last raptor has broken away, which is why all of
        // them must be on the escape path by now.
        _w.T.StepUntil(() => d.m_eCurrentPhase != P.PLAYFUL, 200);
        Assert.Equal(P.RUNNING, d.m_eCurrentPhase);
        Assert.All(d._Raptors, r =>
        {
            Assert.True(r._Escaped);
            Assert.Same(s.Escape, r._Engine!._Spline);
            Assert.Equal(2f, r._Engine._Speed);
        });
        // The lasers wait until the pack has gathered; running alone does not switch them on.
        Assert.False(s.Hell.ActiveSelf);

        _w.T.StepUntil(() => d.m_eCurrentPhase != P.RUNNING, 200);
        Assert.Equal(P.FIGHTING, d.m_eCurrentPhase);
        Assert.True(s.Hell.ActiveSelf);
        // Held at the ends of the escape path.
        Assert.All(d._Raptors, r => Assert.Equal(new Vector3(0f, 0f, 30f), r._Engine!.Transform.Position));
        Assert.All(d._Raptors, r => Assert.Contains(r._TargetedEnemy!, s.Enemies));
        // The laser ends were put on their targets at once and follow them.
        Assert.All(d._Raptors, r =>
        {
            Assert.Same(r._TargetedEnemy!.Transform, r._LaserStickers[0]._Target);
            Assert.Equal(r._TargetedEnemy.Transform.Position, r._LaserStickers[0].Transform.Position);
        });

        float before = s.Enemies.Sum(e => e.health);
        _w.T.StepSeconds(1f);
        // 3 lasers * 10 damage * 1 s = 30. The health is summed over both enemies because the
        // raptors may have picked different targets; the range allows for a step more or less.
        Assert.InRange(before - s.Enemies.Sum(e => e.health), 29f, 31f); // three lasers at 10 a second add up

        s.Enemies[0].TakeDamage(10_000f);
        // Within one step the dead enemy has to leave the director's list and the raptors and
        // their laser ends have to move to the survivor.
        _w.T.Step();
        Assert.Equal(new[] { s.Enemies[1] }, d._Enemies);
        Assert.All(d._Raptors, r => Assert.Same(s.Enemies[1], r._TargetedEnemy));
        Assert.All(d._Raptors, r => Assert.Same(s.Enemies[1].Transform, r._LaserStickers[0]._Target));
        Assert.True(s.Hits.IsPlaying);

        s.Enemies[1].TakeDamage(10_000f);
        _w.T.Step();
        Assert.Empty(d._Enemies);
        // With the last enemy gone the raptors are sent to the final path and the hit effects
        // stop, but the phase stays FIGHTING and the laser object stays on.
        Assert.Equal(P.FIGHTING, d.m_eCurrentPhase);
        Assert.All(d._Raptors, r => Assert.Same(s.Final, r._Engine!._Spline));
        Assert.False(s.Hits.IsPlaying);
        Assert.True(s.Hell.ActiveSelf);
        // A final speed of one path a second leaves two seconds as ample time to reach the end.
        _w.T.StepSeconds(2f);
        Assert.All(d._Raptors, r => Assert.Equal(new Vector3(0f, 0f, 90f), r._Engine!.Transform.Position));
    }

    [Fact]
    public void EnemiesDestroyedBeforeTheFightSendTheRaptorsAwayWithoutFighting()
    {
        var s = Build(2, 2);
        var d = s.Director;
        s.Enemies[0].TakeDamage(10_000f); // still switched off: only dropped from the list
        _w.T.Step();
        Assert.Equal(new[] { s.Enemies[1] }, d._Enemies);

        d.LetTheRaptorsOut();
        _w.T.StepUntil(() => d.m_eCurrentPhase == P.RUNNING, 200);
        // The last target dies while the pack is still running, so on gathering it finds an empty
        // list and goes straight to EXITING, without switching the lasers on.
        s.Enemies[1].TakeDamage(10_000f);
        _w.T.StepUntil(() => d.m_eCurrentPhase != P.RUNNING, 200);

        Assert.Equal(P.EXITING, d.m_eCurrentPhase);
        Assert.False(s.Hell.ActiveSelf);
        Assert.All(d._Raptors, r => Assert.Same(s.Final, r._Engine!._Spline));
        Assert.False(s.Hits.IsPlaying);
    }

    [Fact]
    public void ARaptorThatNeverEntersAnEscapeRangeKeepsThePackPlayful()
    {
        // The raptor at index 1 gets the unreachable range.
        var s = Build(3, 1, neverEscaping: 1);
        s.Director.LetTheRaptorsOut();
        // Six seconds are three laps of the play path: the other two raptors break away, but the
        // pack must go on waiting for the third. The enemy's untouched health shows that no laser
        // has fired.
        _w.T.StepSeconds(6f);
        Assert.Equal(P.PLAYFUL, s.Director.m_eCurrentPhase);
        Assert.Equal(new[] { true, false, true }, s.Director._Raptors.Select(r => r._Escaped));
        Assert.Equal(1000f, s.Enemies[0].health);
    }
}

/// <summary>
/// Checks the recorded positions and the mesh fan that the tracker spans between its origin and
/// them.
/// </summary>
public sealed class LaserTrackerTests : IDisposable
{
    private readonly Noctaris.Engine.Testing.TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The mesh object stands away from the world's origin, so that a mistake between world and
    /// local coordinates shows in the vertices. The target is returned for the test to move.
    /// </summary>
    private (LaserTracker Tracker, Transform Target) Tracker(int interval, int steps = 4)
    {
        var origin = new GameObject("Origin");
        origin.Transform.Position = new Vector3(0f, 0f, -2f);
        var target = new GameObject("Target");
        var meshObject = new GameObject("Sweep");
        meshObject.Transform.Position = new Vector3(1f, 0f, 0f);
        var go = new GameObject("Laser");
        go.SetActive(false);
        var tracker = go.AddComponent<LaserTracker>();
        tracker._Origin = origin.Transform;
        tracker._Target = target.Transform;
        tracker._MeshFilter = meshObject.AddComponent<Noctaris.Engine.Rendering.MeshFilter>();
        tracker._UpdateInterval = interval;
        tracker._Steps = steps;
        go.SetActive(true);
        return (tracker, target.Transform);
    }

    /// <summary>
    /// An interval of 0 must behave like 1 and record on each frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void TheSweepRecordsTheTargetEveryIntervalFramesNewestFirst(int interval, int framesPerRecord)
    {
        var (tracker, target) = Tracker(interval);
        // Runs just long enough to fill the four slots; the target's z equals the frame number, so
        // a position tells when it was recorded.
        for (int i = 1; i <= 4 * framesPerRecord; i++)
        {
            target.Position = new Vector3(0f, 0f, i);
            _t.Step();
        }
        // For an interval of 3 there are 12 frames and the records are z 12, 9, 6 and 3.
        var expected = Enumerable.Range(0, 4).Select(k => new Vector3(0f, 0f, 4 * framesPerRecord - k * framesPerRecord)).ToList();
        Assert.Equal(expected, tracker.m_Positions);

        var mesh = tracker._MeshFilter!.SharedMesh!;
        Assert.Same(tracker.m_Mesh, mesh);
        // The origin at (0, 0, -2) less the mesh object's (1, 0, 0).
        Assert.Equal(new Vector3(-1f, 0f, -2f), mesh.Vertices[0]); // in the mesh object's own frame
        // Vertex 0 is the origin and 1 to 4 are the positions, newest first. Triangles join the
        // origin to neighbouring positions; the first has no area, because the newest position has
        // no newer neighbour.
        Assert.Equal(new[] { 0, 1, 0, 0, 2, 1, 0, 3, 2, 0, 4, 3 }, mesh.Triangles);
        // The origin is transparent; from the newest position on, the alpha falls by a quarter per
        // record, from 0.75 to 0.
        Assert.Equal(new[] { 0f, 0.75f, 0.5f, 0.25f, 0f }, mesh.Colors.Select(c => c.A));

        // A reset keeps the number of records and moves them to the target's present position, so
        // the sweep collapses instead of running empty.
        tracker.ResetPositions();
        Assert.All(tracker.m_Positions, p => Assert.Equal(target.Position, p));
        Assert.Equal(4, tracker.m_Positions.Count);
    }
}
