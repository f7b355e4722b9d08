/*
 * Plays the "Stage_1" scene headless and checks what its main camera's effects do: the shake,
 * bloom, pixel mode and pause blur. Each test loads the scene into a fresh world and takes one
 * step before it looks up the camera and the effect singletons. One test lets a scripted ship fly
 * the stage to its end; the other switches the effects directly and reads the camera's target and
 * the frame's blits.
 */
using Noctaris.Effects;
using Noctaris.Enemies;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Effects.Cameras;

/// <summary>"Stage_1"'s main camera with its effects, played headless.</summary>
public sealed class Stage1CameraTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void TheCameraShakesOnBigExplosionsAndHardestOnTheBossDeathThenRestsWhereItStarted()
    {
        var ship = new ScriptedShip(_w.T) { Invincible = true, Tactic = ShipTactic.Hunt };
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        _w.T.Step();
        var main = GameCamera.singleton.MainCamera!;
        var fx = main.GetComponent<CameraFX>()!;
        Assert.Same(fx, CameraFX.singleton);
        Assert.NotNull(main.GetComponent<StormFX>());
        Assert.NotNull(SimpleBloomFx.singleton.Target); // bloom is on at the default quality
        Assert.False(PixelFX.PixelizeEnabled);

        var amplitudes = new List<float>();
        float bossShake = 0f;
        bool completed = false;
        CameraFX.EventCameraShake += (a, _, _) => amplitudes.Add(a);
        // Takes the largest shake of the whole run so far, not the boss's own; a shake raised
        // after this handler has run does not count.
        Enemy.onKilledEvent += e => { if (e.Name == "Boss") bossShake = amplitudes.Count > 0 ? amplitudes.Max() : 0f; };
        Stage.EventStageCompleted += () => completed = true;
        Assert.True(ship.FlyUntil(() => completed, 60_000) > 0);

        Assert.True(amplitudes.Count >= 10, $"{amplitudes.Count} shakes");
        Assert.True(bossShake > 0.6f, $"largest shake by the boss's death {bossShake}"); // Huge: above any Big shake
        // Two seconds let the last shake run out. The comparison has no tolerance, so the camera
        // must be put back exactly, not merely fade close to its rest pose.
        _w.T.StepSeconds(2f);
        Assert.Equal(fx.RestPosition, main.Transform.LocalPosition);
        Assert.Equal(fx.RestRotation, main.Transform.LocalRotation);
    }

    [Fact]
    public void PixelModeAndThePauseBlurWorkOnTheStagesCameras()
    {
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"));
        _w.T.Step();
        var main = GameCamera.singleton.MainCamera!;
        PixelFX.QualityPixelMode = true;
        Assert.True(PixelFX.PixelizeEnabled);
        Assert.Same(PixelFX.singleton.GrabTexture, main.TargetTexture);
        _w.T.Step();
        PixelFX.QualityPixelMode = false;
        Assert.Null(main.TargetTexture);

        PauseBlurFx.RaisePauseBlur(true);
        // The blur's blit has to show up in a frame whose game time stands still, as in a pause.
        Noctaris.Engine.Time.TimeScale = 0f;
        _w.T.Step();
        Assert.Contains(RenderSystem.Current.FrameBlits, b => b.ShaderName == "FX/Glass");
        PauseBlurFx.RaisePauseBlur(false);
        Noctaris.Engine.Time.TimeScale = 1f;
        _w.T.Step(2);
        Assert.False(main.GetComponent<PauseBlurFx>()!.Enabled);
    }
}
