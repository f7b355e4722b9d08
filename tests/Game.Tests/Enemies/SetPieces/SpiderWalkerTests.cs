/*
 * Tests the walker's stepping feet, its two-segment leg hinge, the clip choice of its turning
 * upper body and the repeating of its laser. The stepping tests share one builder that places each
 * foot a chosen offset from its resting point; the body then tests its feet on a timer, or a test
 * calls the foot directly. The other tests build only the component they need and drive it through
 * its public methods. Time advances in fixed steps of 0.02 s.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

public sealed class SpiderWalkerTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>A walker with <paramref name="feet"/> feet whose resting points lie <paramref name="offset"/> from them.</summary>
    private (ArachnotronControl Body, IKTargetJump[] Feet) Walker(int feet, Vector3 offset, float interval = 0.5f)
    {
        var go = new GameObject("Walker");
        go.SetActive(false);
        var targets = new GameObject("Targets").Transform;
        var legs = new IKTargetJump[feet];
        for (int i = 0; i < feet; i++)
        {
            var rest = new GameObject($"Rest{i}").Transform;
            rest.SetParent(targets, keepWorldPose: false);
            rest.LocalPosition = new Vector3(i * 3f, 0f, 0f) + offset;
            var foot = new GameObject($"Foot{i}");
            foot.Transform.SetParent(go.Transform, keepWorldPose: false);
            foot.Transform.LocalPosition = new Vector3(i * 3f, 0f, 0f);
            legs[i] = foot.AddComponent<IKTargetJump>();
            legs[i]._Target = rest;
            legs[i]._MinDistance = 1f;
        }
        var body = go.AddComponent<ArachnotronControl>();
        body._Targets = targets;
        body._LimbEffectors = legs;
        body._EffectorJumpInterval = interval;
        body._EffectorJumpSpeed = 10f;
        go.SetActive(true);
        return (body, legs);
    }

    [Fact]
    public void FourFeetAreTestedInTurnStartingWithTheSecondOneEveryHalfSecond()
    {
        var (body, feet) = Walker(4, new Vector3(0f, 0f, 2f));
        var tested = new List<int>();
        var jumped = new List<int>();
        // 125 frames of 0.02 s make 2.5 s, which is room for five tests at 0.5 s each.
        for (int frame = 0; frame < 125; frame++)
        {
            _t.Step();
            // A phase of exactly zero marks the frame in which a foot was just tested. The first
            // frame is left out because the phase can be zero there without any test.
            if (body.m_fEffectorPhase == 0f && frame > 0) tested.Add(body.m_nCurrentEffector);
            for (int i = 0; i < feet.Length; i++)
                if (feet[i].IsJumping && !jumped.Contains(i)) jumped.Add(i);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, tested);
        Assert.Equal(new[] { 1, 2, 3, 0 }, jumped);
        // Every foot landed on its resting point and a still walker makes no further step.
        for (int i = 0; i < feet.Length; i++)
            Assert.True(Vector3.Distance(feet[i].Transform.Position, feet[i]._Target!.Position) < 0.01f);
        _t.StepSeconds(3f);
        Assert.DoesNotContain(feet, f => f.IsJumping);
    }

    /// <summary>
    /// The first case is about 1.56 units away in a straight line yet must not jump, which shows
    /// that the axes are compared one by one with the minimum of 1. The -1.1 case shows that the
    /// sign does not matter.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.9f, 0.9f, false)]
    [InlineData(1.1f, 0f, 0f, true)]
    [InlineData(0f, -1.1f, 0f, true)]
    [InlineData(0f, 0f, 1.1f, true)]
    public void AFootJumpsOnlyWhenOneAxisExceedsTheMinimumDistance(float x, float y, float z, bool jumps)
    {
        var (_, feet) = Walker(1, new Vector3(x, y, z), interval: 100f);
        _t.Step();
        feet[0].TestPosition();
        Assert.Equal(jumps, feet[0].IsJumping);
    }

    [Fact]
    public void AFootStaysPlantedInTheWorldWhileTheBodyMovesAndFinishesItsStepBeforeTheNext()
    {
        var (body, feet) = Walker(1, new Vector3(0f, 0f, 5f), interval: 100f);
        _t.Step();
        var planted = feet[0].Transform.Position;
        body.Transform.Position += new Vector3(0f, 0f, 1f);
        _t.Step();
        // The foot is a child of the body, so it would have moved 1 unit along with it if its
        // world position were not held.
        Assert.Equal(planted, feet[0].Transform.Position);
        // At speed 1 the jump is still under way after half a second, with its phase near 0.5. A
        // restart would take a new initial position and set the phase back, and the two checks
        // below would catch either.
        feet[0]._Speed = 1f;
        feet[0].TestPosition();
        _t.StepSeconds(0.5f);
        var start = feet[0].m_vInitialPosition;
        feet[0].TestPosition(); // ignored mid-jump
        Assert.Equal(start, feet[0].m_vInitialPosition);
        Assert.True(feet[0].m_fPhase > 0.4f);
    }

    /// <summary>
    /// Two segments of length 1 and the foot distance form an isosceles triangle, so the angle is
    /// acos(distance / 2): 1.2 gives acos(0.6) = 53.13 degrees and 2 gives 0. For 3.5 the ratio is
    /// 1.75, outside the domain of acos, so the result must be held at 0 and must not become NaN.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 53.13f)]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0f)] // beyond reach the leg lies straight
    public void TheHingeBendsByTheAngleAtWhichTwoSegmentsSpanTheFoot(float distance, float angle)
    {
        var hip = new GameObject("Hip");
        var seg1 = new GameObject("Seg1").Transform;
        seg1.SetParent(hip.Transform, false);
        var seg2 = new GameObject("Seg2").Transform;
        seg2.SetParent(seg1, false);
        seg2.LocalPosition = new Vector3(0f, 0f, 1f);
        var foot = new GameObject("Foot").Transform;
        foot.Position = new Vector3(distance, 0f, 0f);
        var hinge = hip.AddComponent<HingeIKXZ>();
        hinge._Segment1 = seg1;
        hinge._Segment2 = seg2;
        hinge._Target = foot;
        hinge._SegmentLength = 1f;
        _t.Step(2);
        Assert.Equal(angle, hinge.m_fAngle1, 1);
        Assert.False(float.IsNaN(seg1.LocalRotation.X));
    }

    [Fact]
    public void WithBodyAndShipOnOneLineTheSecondAndThirdShotsTurnToTheSecondAndFourthClips()
    {
        var shipGo = new GameObject("Ship");
        var ship = shipGo.AddComponent<Player>();
        ship.Enabled = false;
        Player.singleton = ship;
        var upper = new GameObject("UpperBody");
        var clips = upper.AddComponent<ClipPlayer>();
        foreach (var name in new[] { "AX_UpBodyRot_1", "AX_UpBodyRot_2", "AX_UpBodyRot_3", "AX_UpBodyRot_4" })
            clips.Clips.Add(new AnimationClip(name));
        var ai = upper.AddComponent<ArachnotronSillyAI>();
        _t.Step();

        // Body and ship both stand at the origin. The first shot of a cycle starts no clip, the
        // second and third each start one, and the shot number then returns to 0.
        ai.FireLaser();
        Assert.False(clips.IsPlaying());
        ai.FireLaser();
        Assert.True(clips.IsPlaying("AX_UpBodyRot_2"));
        ai.FireLaser();
        Assert.True(clips.IsPlaying("AX_UpBodyRot_4"));
        Assert.Equal(0, ai.m_nShotNumber);

        // Moving the body to x = 1 puts the ship to one side of it. The first call opens a new
        // cycle, and the second, the turning shot, must now pick clip 1 where it picked clip 2
        // before.
        upper.Transform.Position = new Vector3(1f, 0f, 0f);
        ai.FireLaser();
        ai.FireLaser();
        Assert.True(clips.IsPlaying("AX_UpBodyRot_1"));
    }

    [Fact]
    public void TheLaserRepeatsUntilTheGameIsOver()
    {
        var go = new GameObject("Laser");
        var sequence = go.AddComponent<CountingSequence>();
        var stopper = go.AddComponent<ArachnotronLaserStopper>();
        stopper._LaserSequence = sequence;
        _t.Step();
        stopper.Loop();
        stopper.Loop();
        Stage.RaiseGameOver();
        stopper.Loop();
        Assert.Equal(2, sequence.Restarts);
    }

    private sealed class CountingSequence : KVT_FxSequencer
    {
        public int Restarts;

        /// <summary>
        /// Counts the call without running the base method, so the test sees how often the laser is
        /// restarted and plays no real sequence.
        /// </summary>
        public override void ResetSequence() => Restarts++;
    }
}
