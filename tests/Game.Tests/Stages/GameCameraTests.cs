/*
 * Checks how the stage camera is placed for different screens, when it runs, and how it maps and
 * clamps points. Tests that need a stage set static settings, rows or the Configure callback first
 * and then call Load, because the camera takes them up while the scene loads. Later behaviour is
 * driven by raising the stage's static events and reading the camera, time or scene objects
 * afterwards. The projection and pass-through tests call static camera methods without loading a
 * scene.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Stages;

public sealed class GameCameraTests : IDisposable
{
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void OnANineBySixteenScreenTheCameraMovesUpAndBackAndTheFogFollows()
    {
        // The fog distances are read before loading, since the load itself shifts them.
        float fogStart = RenderSettings.FogStartDistance, fogEnd = RenderSettings.FogEndDistance;
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;

        Assert.Equal(0.33333337f, GameCamera.AspectOffsetFactor(540, 960), 6);
        // The offset is the factor of one third times (0, 5, -1.5). Added to (0, 18, -6), it puts
        // the camera near (0, 19.67, -6.5), and the fog moves out by the same 1.67 as the camera's
        // rise.
        Assert.Equal(new Vector3(0f, 1.6666669f, -0.50000006f), camera.CameraOffset);
        AssertClose(new Vector3(0f, 18f, -6f) + camera.CameraOffset, camera.MainCamera!.Transform.Position);
        Assert.Equal(1.6666669f, camera.cameraFogOffset, 4);
        Assert.Equal(fogStart + camera.cameraFogOffset, RenderSettings.FogStartDistance, 4);
        Assert.Equal(fogEnd + camera.cameraFogOffset, RenderSettings.FogEndDistance, 4);
        Assert.Equal(60f, camera.MainCamera.FieldOfView);
    }

    [Fact]
    public void OnAWiderScreenTheCameraWidensItsViewAndTiltsDown()
    {
        // The multiplier must be set before Load. It widens the view from 60 to 60 x 1.3 = 78
        // degrees.
        ScreenManager.m_fAspectMultiplier = 1.3f;
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        var main = camera.MainCamera!;

        Assert.Equal(78f, main.FieldOfView, 3);
        Assert.Equal(2.55f, Rotations.Angle(Rotations.Euler(65f, 0f, 0f), main.Transform.LocalRotation), 2);
        Assert.Equal(GameCamera.WideScreenCameraOffset, camera.CameraOffset);
    }

    [Fact]
    public void TheCameraWaitsForPlayExceptInTheIntro()
    {
        Assert.True(_s.Load());
        Assert.False(_s.ScrollCamera.Enabled);
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        Assert.True(_s.ScrollCamera.Enabled);
    }

    [Fact]
    public void TheIntroStageCameraRunsFromTheStart()
    {
        // Both the selected stage and its row are needed before Load; here the camera is enabled
        // with no start press.
        GameSettings.m_nSelectedStage = 0;
        _s.Rows.Add(new StageParams.StageInfo { _Name = "Stage_0" });
        Assert.True(_s.Load());
        Assert.True(_s.ScrollCamera.Enabled);
    }

    [Fact]
    public void GameOverAndCompletionRestoreNormalTime()
    {
        Assert.True(_s.Load());
        // Slow motion is set by hand so that the return to 1 can be seen. Completion sets
        // IsGameOver as well, so that flag means the stage has ended, not that it was lost.
        EngineTime.TimeScale = 0.1f;
        Assert.False(_s.ScrollCamera.IsGameOver);

        Noctaris.Stages.Stage.RaiseStageCompleted();

        Assert.Equal(1f, EngineTime.TimeScale);
        Assert.Equal(0.02f, EngineTime.FixedDeltaTime);
        Assert.True(_s.ScrollCamera.IsGameOver);
    }

    [Fact]
    public void WithoutAStageCameraViewportPointsPassThrough()
    {
        var p = new Vector3(3f, 4f, 5f);
        Assert.Equal(p, GameCamera.WorldToViewportPoint(p));
    }

    /// <summary>
    /// The line from the camera through the point is carried on to height 0. From (0, 10, 0)
    /// through (1, 5, 2) it has dropped half the way, so the sideways parts double to (2, 0, 4).
    /// The overload with one argument starts from CameraPosition instead.
    /// </summary>
    [Fact]
    public void MainPlaneProjectionFollowsTheLineOfSight()
    {
        Assert.Equal(new Vector3(2f, 0f, 4f), GameCamera.GetMainPlanePosition(new Vector3(0f, 10f, 0f), new Vector3(1f, 5f, 2f)));
        GameCamera.CameraPosition = new Vector3(0f, 10f, 0f);
        Assert.Equal(new Vector3(-3f, 0f, 0f), GameCamera.GetMainPlanePosition(new Vector3(-1.5f, 5f, 0f)));
    }

    [Fact]
    public void ScreenClampKeepsPointsOnScreenAndStarsAboveStayPut()
    {
        Assert.True(_s.Load());
        var camera = _s.ScrollCamera;
        var main = camera.MainCamera!;

        var left = camera.ClampScreenPosition(new Vector3(-80f, 0f, 2f));
        var s = main.WorldToScreenPoint(left);
        // The screen is 540 wide and the margin 2 percent, so the point stops at 10.8 pixels while
        // its height in the world stays 0.
        Assert.Equal(540f * 0.02f, s.X, 2);
        Assert.Equal(0f, left.Y);

        var inside = new Vector3(1f, 0f, 3f);
        AssertClose(inside, camera.ClampScreenPosition(inside));

        // Below the screen a star is pulled up onto its bottom edge; above it the star keeps its depth.
        var below = camera.ClampStarsPosition(new Vector3(0f, 0f, -10f));
        var sb = main.WorldToScreenPoint(below);
        Assert.True(below.Z > -10f);
        Assert.InRange(sb.Y, 0f, 960f * 0.05f);
        Assert.Equal(540f * 0.5f, sb.X, 1);
        // Far above the screen only the sideways position is pulled in; the depth of 200 is kept.
        var above = camera.ClampStarsPosition(new Vector3(-80f, 0f, 200f));
        Assert.Equal(200f, above.Z);
        Assert.True(above.X > -80f);
    }

    [Fact]
    public void QuittingSwitchesTheCamerasAndTheSceneRootsOffAndCleanupRemovesThem()
    {
        StageTestScene.Built? built = null;
        _s.Configure = b => built = b;
        Assert.True(_s.Load());
        // The rig is fetched while it is still alive, so the same reference can be checked after
        // both events.
        var rig = _s.ScrollCamera.GameObject;

        Noctaris.Stages.Stage.RaiseQuitGame();

        Assert.False(built!.MainCamera.Enabled);
        Assert.False(rig.ActiveSelf);
        Assert.False(built.Wave!.ActiveSelf);
        Assert.False(built.Terrain!.ActiveSelf);

        Noctaris.Stages.Stage.RaiseCleanupStage();
        // The step lets the destruction asked for by the cleanup take effect before the objects
        // are checked.
        _s.T.Step();
        Assert.False(rig.IsAlive);
        Assert.False(built.Wave.IsAlive);
        Assert.False(built.Terrain.IsAlive);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together; a NaN coordinate
    /// fails because the comparison is then false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
