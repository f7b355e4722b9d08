using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Game.Tests.TextAudio;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Effects.Rendering;

/// <summary>
/// The first particle system without a material of its own, switched on well into a run (as a stage's first shot or
/// spark is), draws with what the window had ready from its first frame: no program is compiled and no texture given
/// its first GPU copy for it.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class DefaultParticleWindowTests
{
    private readonly ITestOutputHelper _out;

    public DefaultParticleWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void AFirstParticleSystemLateInARunCompilesAndUploadsNothing()
    {
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<DefaultParticleWindowTests>("sparks without a material", _out)) return;

        using var w = new ContentStageWorld();
        var world = w.T.World;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.PlayOnEnable = false;
        sparks.StartLifetime = 2f;
        sparks.Emission.RateOverTime = 200f;
        sparks.GameObject.SetActive(false);

        (int Programs, int Textures) before = default, after = default;
        int drawn = 0;
        int exit = RaylibPlatform.Run(world, perFrame: frame =>
        {
            var renderer = (RaylibRenderer)RenderSystem.For(world).Backend!;
            if (frame == 8)
            {
                before = (renderer.CompiledPrograms, renderer.UploadedTextures);
                sparks.GameObject.SetActive(true);
                sparks.Play();
            }
            if (frame == 16)
            {
                after = (renderer.CompiledPrograms, renderer.UploadedTextures);
                drawn = sparks.ParticleCount;
            }
        }, frames: 18, audio: false);
        Assert.Equal(RaylibPlatform.ExitOk, exit);
        _out.WriteLine($"programs {before.Programs} -> {after.Programs}, textures {before.Textures} -> {after.Textures}, {drawn} sparks");
        Assert.True(drawn > 0, "the sparks never emitted");
        Assert.Equal(before, after);
    }
}
