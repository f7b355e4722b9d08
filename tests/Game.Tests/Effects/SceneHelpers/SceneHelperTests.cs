/*
 * Checks scene helpers that depend on where the camera is: a collider projected to the main plane,
 * effects switched on within a window of scroll steps, and a billboard that turns to the camera.
 * The first two use a rig whose scroll step the test sets, so distances become whole steps; the
 * billboard test needs only a main camera. Objects with references to fill are built inactive and
 * switched on before the world steps.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.SceneHelpers;

using Noctaris.Effects.SceneHelpers;
using Noctaris.Stages;

public sealed class SceneHelperTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A stage camera rig at the origin whose scroll step the test sets, one step per unit of z, and a main camera.</summary>
    private sealed class StepCamera : GameCamera
    {
        /// <summary>
        /// Stays 0 unless a test sets it, which puts the camera's step level with an object at the
        /// origin.
        /// </summary>
        public int Fast;
        public override int FastPos => Fast;
        public override int DistanceToFastPos(float distance) => (int)MathF.Round(distance);
    }

    /// <summary>
    /// The static camera position is set by hand to match the main camera, so projection has a
    /// defined viewpoint at (0, 20, -8).
    /// </summary>
    private StepCamera Rig()
    {
        var rig = new GameObject("Rig").AddComponent<StepCamera>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 20f, -8f);
        GameCamera.CameraPosition = cam.Transform.Position;
        return rig;
    }

    /// <summary>
    /// The stage object stays inactive and is put in the singleton directly: only its _BonusStage
    /// flag matters here.
    /// </summary>
    private static void BonusStage()
    {
        var stage = new GameObject("Stage");
        stage.SetActive(false);
        Stage.singleton = stage.AddComponent<Stage>();
        Stage.singleton._BonusStage = true;
    }

    [Theory]
    // anchor z ahead of the camera, bonus stage: whether the collider is projected
    [InlineData(14f, false, true)]
    [InlineData(-14f, false, true)]
    [InlineData(15f, false, false)]
    [InlineData(15f, true, true)]
    public void TheColliderFollowsOnlyWithinFourteenUnitsOfTheCameraOutsideBonusStages(float z, bool bonus, bool projected)
    {
        Rig();
        if (bonus) BonusStage();
        var anchor = new GameObject("Anchor").Transform;
        // The distance counts from the rig at the origin, not from the main camera at z = -8: both
        // 14 and -14 are inside the range, and 15 is the first whole unit outside.
        anchor.Position = new Vector3(2f, 3f, z);
        var go = new GameObject("Collider");
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var adjust = go.AddComponent<ColliderAdjust>();
        adjust._Anchor = anchor;
        go.SetActive(true);
        _t.Step(2);

        // A collider that is not projected keeps the position it was created at, the origin.
        var expected = projected ? GameCamera.GetMainPlanePosition(anchor.Position) : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, go.Transform.Position) < 1e-4f, $"{go.Transform.Position}");
        // The anchor is at height 3, so a height of 0 shows projection onto the plane and not a
        // plain copy.
        if (projected) Assert.Equal(0f, go.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Angles above 180 lose a full turn: 350 - 360 = -10 and 190 - 360 = -170. Exactly 180 stays
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(20f, 20f)]
    public void AnglesAboveOneEightyTurnTheOtherWay(float angle, float signed) =>
        Assert.Equal(signed, ColliderAdjust.Signed(angle), 3);

    [Theory]
    // the camera's step minus the object's, and whether effects run (the window is -12..8 inclusive)
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(-12, true)]
    [InlineData(-13, false)]
    public void EffectsRunOnlyWithinTheWindowIncludingTheFirstEntry(int diff, bool running)
    {
        var rig = Rig();
        // The object is at the origin, on step 0, so the camera's step is itself the difference
        // under test.
        rig.Fast = diff;
        var go = new GameObject("Fire");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        var extra = new GameObject("Extra");
        extra.SetActive(false);
        var visible = go.AddComponent<EnableIfVisible>();
        visible.UseOnParticles = true;
        visible._Objects = new[] { extra };
        go.SetActive(true);
        // Stopped after activation, so a system found playing later was started by EnableIfVisible
        // and not by its own start.
        ps.Stop();
        _t.Step(2);
        Assert.Equal(running, visible.status);
        Assert.Equal(running, ps.IsPlaying);
        Assert.Equal(running, extra.ActiveSelf);

        // Step 100 is far beyond the upper limit of 8, so the particles must stop whatever the
        // case was before.
        rig.Fast = 100;
        _t.Step();
        Assert.False(ps.IsPlaying);
        Assert.Equal(running, extra.ActiveSelf); // never switched off again
    }

    [Theory]
    [InlineData(-5f, true)]  // the camera behind it along z: faces it
    [InlineData(0f, false)]  // level with it
    [InlineData(5f, false)]  // in front of it
    public void ABillboardMovesAndTurnsOnlyWhileTheCameraIsBehindIt(float cameraZ, bool moves)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 10f, cameraZ);
        var pivot = new GameObject("Pivot").Transform;
        var board = new GameObject("Board").AddComponent<FixedBillboard>();
        board._Pivot = pivot;
        board._Offset = 1f;
        _t.Step();
        // Board and pivot both start at the origin, so a board that does not react is still
        // exactly there.
        Assert.Equal(moves, board.Transform.Position != Vector3.Zero);
        Assert.Equal(moves, Rotations.Angle(Quaternion.Identity, board.Transform.Rotation) > 1f);
        if (moves)
        {
            // The board sits _Offset = 1 away from its pivot, which is at the origin.
            Assert.Equal(1f, board.Transform.Position.Length(), 4);
            Assert.Equal(0f, board.Transform.Forward.X, 4); // turned about x only
        }
    }
}
