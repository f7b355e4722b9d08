/*
 * Pins down the scrolling camera rig: how fast it moves and when, which ground it can see, and how
 * it follows the ship sideways. Tests of geometry and pure calculations need only a loaded stage,
 * while tests of motion go through LoadAndStart, which also starts play. Many of those then step
 * 3.2 s to get past the start ramp before changing anything. GroundUnder gives an independent
 * answer for the view edges, which the rig's own box and visibility tests are compared with.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Shop;
using Noctaris.Stages;

public sealed class ScrollingCameraTests : IDisposable
{
    /// <summary>
    /// The length of one test step in seconds, used to turn a speed into the distance expected per
    /// frame.
    /// </summary>
    private const float Dt = 0.02f;
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Returns right after the start signal without stepping, so a caller can still read the start
    /// speed and position from before the first played frame.
    /// </summary>
    private GameCamera_Scrolling LoadAndStart()
    {
        Assert.True(_s.Load());
        _s.T.Step();
        DialogMobileEquipShip.FireStartStagePressed();
        return _s.ScrollCamera;
    }

    /// <summary>Where the line through a viewport point of the main camera meets the ground.</summary>
    private static Vector3 GroundUnder(Camera cam, float vx, float vy)
    {
        var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0f));
        // Solves Origin.Y + k × Direction.Y = 0 for the ground at height zero. From height 10 with
        // a direction Y of -0.5, k is 20. The ray must not be level, or this divides by zero.
        float k = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * k;
    }

    [Fact]
    public void ThePlayBoxSpansTheVisibleGroundAndTheTestsFollowTheScroll()
    {
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        var main = camera.MainCamera!;
        Assert.Equal(4, camera.frustrumPlanes!.Length);
        Assert.Equal(2, camera.wideFrustrumPlanes!.Length);

        // The edge planes are the bottom and top of the view: the box runs between their ground lines.
        Assert.Equal(GroundUnder(main, 0.5f, 0f).Z, camera.BoxMin.Z, 2);
        Assert.Equal(GroundUnder(main, 0.5f, 1f).Z, camera.BoxMax.Z, 2);

        var onScreen = new Vector3(0f, 0f, 3f);
        Assert.True(camera.IsVisible(onScreen));
        Assert.True(camera.IsInsideFrustrum(onScreen, 0f, false));
        Assert.True(camera.IsInsideBox(onScreen));
        // Three points off the view: far ahead, far behind and far to the side.
        foreach (var off in new[] { new Vector3(0f, 0f, 60f), new Vector3(0f, 0f, -30f), new Vector3(60f, 0f, 3f) })
        {
            Assert.False(camera.IsInsideFrustrum(off, 0f, false), off.ToString());
            Assert.False(camera.IsVisible(off), off.ToString());
        }
        // A radius reaches over an edge; the side planes sit one unit outside the view.
        var past = GroundUnder(main, 0.5f, 1f) + new Vector3(0f, 0f, 0.5f);
        Assert.False(camera.IsInsideFrustrum(past, 0f, false));
        Assert.True(camera.IsInsideFrustrum(past, 1f, false));
        Assert.True(camera.IsInsideFrustrum(GroundUnder(main, 1f, 0.5f) + new Vector3(0.5f, 0f, 0f), 0f, false));
        // With radius 1, an object 1.5 below the box is wholly behind it, while one 0.5 below
        // still overlaps the edge.
        Assert.True(camera.IsBehindPlayer(new Vector3(0f, 0f, camera.BoxMin.Z - 1.5f), 1f));
        Assert.False(camera.IsBehindPlayer(new Vector3(0f, 0f, camera.BoxMin.Z - 0.5f), 1f));

        // The planes stay where they were taken; the tests move points back by the distance scrolled.
        camera.CoTransform.Position += new Vector3(0f, 0f, 100f);
        Assert.True(camera.IsInsideFrustrum(onScreen + new Vector3(0f, 0f, 100f), 0f, false));
        Assert.False(camera.IsInsideFrustrum(onScreen, 0f, false));
    }

    [Fact]
    public void PlayStartsWithARampFromTheStartSpeedToTheCruiseSpeedTimesTheDifficulty()
    {
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        // The multiplier scales the whole ramp: start speed 4 becomes 6 and cruise speed 2 becomes
        // 3.
        GlobalGameData.singleton.difficultyHard.scrollMultiplier = 1.5f;
        var camera = LoadAndStart();
        float z0 = camera.Position.Z;
        Assert.Equal(4f * 1.5f, camera.CurrentSpeed);

        _s.T.Step();
        Assert.Equal(z0 + 6f * Dt, camera.Position.Z, 4); // the first frame moves at the start speed
        Assert.Equal(camera.DistanceToFastPos(camera.Position.Z), camera.FastPos);

        // With the first step this is about half of a 3 s ramp, so the speed is midway between 6
        // and 3, at 4.5. One decimal of precision absorbs the extra frame.
        _s.T.StepSeconds(1.5f);
        Assert.Equal(3f * 1.5f, camera.CurrentSpeed, 1); // halfway down the linear ramp

        // Passes the 3 s mark, after which the speed must hold at 3.
        _s.T.StepSeconds(1.6f);
        Assert.Equal(2f * 1.5f, camera.CurrentSpeed, 4);
        Assert.Equal(new Vector3(0f, 0f, 2f * 1.5f), GameCamera.ScrollSpeed);
        float z = camera.Position.Z;
        _s.T.Step();
        Assert.Equal(z + 3f * Dt, camera.Position.Z, 4);
    }

    [Fact]
    public void TheWrecksManagerIsToldEveryDistanceThePlayedFramesScroll()
    {
        Assert.True(_s.Load());
        var wrecks = new GameObject("Wrecks").AddComponent<Noctaris.Friends.WrecksManager>();
        _s.T.Step(3);
        Assert.Equal(0f, wrecks.d); // not started: the rig stands still

        DialogMobileEquipShip.FireStartStagePressed();
        var camera = _s.ScrollCamera;
        float z0 = camera.Position.Z;
        _s.T.StepSeconds(2f); // over part of the start ramp, so the speed changes from frame to frame
        // Because the speed changes during the ramp, the sum matches only if the manager receives
        // each frame's actual distance.
        Assert.Equal(camera.Position.Z - z0, wrecks.d, 3);
    }

    [Fact]
    public void BeforePlayTheRigStandsStill()
    {
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        // The value before the rig's first step; stepping replaces it with the real position, 0,
        // even though the rig does not move.
        Assert.Equal(-100, camera.FastPos);
        camera.Enabled = true; // the intro's case: the step runs, but the stage is not started
        _s.T.Step(10);
        Assert.Equal(0f, camera.Position.Z);
        Assert.Equal(0, camera.FastPos);
    }

    [Fact]
    public void SpeedChangesRampOrJumpAndTheTargetStaysWithinTwo()
    {
        var camera = LoadAndStart();
        _s.T.StepSeconds(3.2f);

        // The first value is the new target. With 0.1 as the second, a single step is enough to
        // arrive there.
        camera.SetScrollSpeed(new[] { 1.2f, 0.1f });
        _s.T.Step();
        Assert.Equal(1.2f, camera.CurrentSpeed, 5);

        // 1.2 + 5 would be 6.2 and is held at 2; the next change, 2 - 10, would be -8 and is held
        // at 0.
        camera.AddScrollSpeed(5f);
        Assert.Equal(2f, camera.TargetSpeed);
        camera.AddScrollSpeed(-10f);
        Assert.Equal(0f, camera.TargetSpeed);
    }

    [Fact]
    public void ASpeedUpIsSmoothedOnTopOfTheScrollAndDroppedAtTheEnd()
    {
        var camera = LoadAndStart();
        _s.T.StepSeconds(3.2f);
        camera.ScrollSpeedUp = 1f;
        Assert.Equal(1f, camera.ScrollSpeedUp);
        // After one frame the speed has risen above 2 but is far from 3, which shows smoothing and
        // not a jump.
        _s.T.Step();
        Assert.InRange(camera.CurrentSpeed, 2.001f, 2.5f);
        // Two more seconds let the smoothing settle at cruise speed plus speed-up, 2 + 1 = 3.
        _s.T.StepSeconds(2f);
        Assert.Equal(3f, camera.CurrentSpeed, 2);
        Assert.Equal(new Vector3(0f, 0f, 2f), GameCamera.ScrollSpeed); // the speed-up is not part of it

        Noctaris.Stages.Stage.RaiseStageCompleted();
        Assert.Equal(0f, camera.ScrollSpeedUp);
    }

    [Fact]
    public void AtGameOverTheRigStopsWhileTheGluedPositionGoesOn()
    {
        var camera = LoadAndStart();
        _s.T.StepSeconds(3.2f);
        float speed = camera.CurrentSpeed;

        // Called directly to put the stage in game over, after the ramp so that the speed is
        // constant and the glued distance is a plain product: 50 steps × 0.02 s × 2 = 2 units.
        _s.Stage.EvGameOver();
        float z = camera.Position.Z, glued = camera.PositionPrzyklejona.Z;
        _s.T.Step(50);

        Assert.Equal(z, camera.Position.Z);
        Assert.Equal(glued + 50 * Dt * speed, camera.PositionPrzyklejona.Z, 3);
    }

    [Fact]
    public void OnCompletionTheRigSlowsToTheGameOverSpeed()
    {
        var camera = LoadAndStart();
        _s.T.StepSeconds(3.2f);

        _s.Stage.GameCompleted(0f);
        _s.T.Step(2);
        // Completing the stage also counts as game over for the rig, but here it keeps moving
        // slowly instead of stopping.
        Assert.True(camera.IsGameOver);
        float z = camera.Position.Z;
        _s.T.StepSeconds(1.2f);

        Assert.Equal(0.5f, camera.CurrentSpeed, 4);
        Assert.True(camera.Position.Z > z);
    }

    [Fact]
    public void TheIntroFlightsEndStartsItsOwnRamp()
    {
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        // Switched off first, so that the last assertion proves the end of the intro turns the
        // stage on.
        _s.Stage.Enabled = false;
        camera.EvIntroFlightFinished();
        Assert.Equal(4f, camera.CurrentSpeed);
        Assert.True(_s.Stage.Enabled);
    }

    /// <summary>
    /// The values depend on the distance from the centre, 0.5. Up to 0.125 away the time stays at
    /// 0.4, then it falls in a straight line to 0.15 at the edge. For 0.8125 the distance is
    /// 0.3125, halfway along that slope, which gives 0.275; 0.1875 is its mirror image.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.625f, 0.4f)]
    [InlineData(0.8125f, 0.275f)]
    [InlineData(0.1875f, 0.275f)]
    [InlineData(1f, 0.15f)]
    public void TheSidewaysFollowQuickensTowardsTheEdges(float viewportX, float smoothTime)
    {
        Assert.True(_s.Load());
        Assert.Equal(smoothTime, _s.ScrollCamera.HorizontalSmoothTime(viewportX), 4);
    }

    [Fact]
    public void TheRigFollowsTheShipSideways()
    {
        var camera = LoadAndStart();
        var ship = Noctaris.Players.Player.singleton!;
        ship.Enabled = false; // the ship's own flight would bring it back to the middle
        ship.Transform.LocalPosition = new Vector3(3.5f, 0f, -2.5f);
        _s.T.StepSeconds(2f);
        Assert.InRange(camera.LocalPosition.X, 0.2f, camera.LevelWidth);
    }

    /// <summary>
    /// At 0.5625 the stage value of 1.5 becomes 1.8, and a still taller screen at 0.45 changes it
    /// no further; at 0.75 it is left alone.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 1.5f, 1.8f)]
    [InlineData(0.45f, 1.5f, 1.8f)]
    [InlineData(0.75f, 1.5f, 1.5f)]
    public void TheLevelWidthNarrowsOnTallScreens(float aspect, float stageValue, float expected) =>
        Assert.Equal(expected, GameCamera_Scrolling.FitLevelWidth(stageValue, aspect), 4);

    [Fact]
    public void FastPositionsRoundHalvesToEven()
    {
        Assert.True(_s.Load());
        // Rounding halves upwards would give 3 for 2.5, so the pair 2 and 4 tells the two rules
        // apart.
        Assert.Equal(2, _s.ScrollCamera.DistanceToFastPos(2.5f));
        Assert.Equal(4, _s.ScrollCamera.DistanceToFastPos(3.5f));
        Assert.Equal(1.8f, _s.ScrollCamera.LevelWidth, 4);
    }

    [Fact]
    public void PopUpsBounceOffTheSideAndBottomMarginsOnly()
    {
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        var main = camera.MainCamera!;
        // These points are 0.01 from a view edge, inside the 0.05 margin passed below.
        var nearLeft = GroundUnder(main, 0.01f, 0.5f);
        var nearBottom = GroundUnder(main, 0.5f, 0.01f);
        var nearTop = GroundUnder(main, 0.5f, 0.99f);

        // Touching the left margin leaves a velocity without sideways motion as it is; the next
        // line shows that only motion towards that edge is reversed.
        Assert.Equal(new Vector3(0f, 1f, -2f), camera.FixPopupVelocity(nearLeft, new Vector3(0f, 1f, -2f), 0.05f));
        Assert.Equal(new Vector3(3f, 0f, 0f), camera.FixPopupVelocity(nearLeft, new Vector3(-3f, 0f, 0f), 0.05f));
        Assert.Equal(new Vector3(0f, 0f, 2f), camera.FixPopupVelocity(nearBottom, new Vector3(0f, 0f, -2f), 0.05f));
        // The upward velocity survives at the top, so a pop-up may leave the view there.
        Assert.Equal(new Vector3(1f, 0f, 2f), camera.FixPopupVelocity(nearTop, new Vector3(1f, 0f, 2f), 0.05f));
    }
}
