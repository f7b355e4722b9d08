using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Game.Tests.TextAudio;
using Xunit.Abstractions;

namespace Noctaris.Game.Tests.Effects.Rendering;

/// <summary>
/// Point lights in the real window: a ground lit by two lamps near its corners, a pair of boxes (drawn as one batch)
/// beside one of them, a box no lamp reaches and lit hulls (one scorched by damage), seen from above. The frame drawn with each draw given only the lamps
/// that reach it (the far box with the program that has no light loop) is the frame drawn with every draw given every
/// lamp, pixel for pixel; the lamps' pools are in it, and the far box is still lit by the sun.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class PointLightWindowTests
{
    private readonly ITestOutputHelper _out;

    public PointLightWindowTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void GivingEachDrawOnlyTheLampsThatReachItDrawsTheSamePicture()
    {
        if (!Noctaris.Game.Tests.App.InProcessWindow.Open<PointLightWindowTests>("a lit ground", _out)) return;

        using var w = new ContentStageWorld();
        var world = w.T.World;
        RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f, 1f);
        var ground = new Material(Shader.Find("BRDF/Ground")!) { Color = new Color(0.8f, 0.8f, 0.8f, 1f) };

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 20f, 0f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.3f;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 3f, 0f);

        Place("Ground", Primitives.Plane(), ground, Vector3.Zero, new Vector3(2f, 1f, 2f));
        Place("Box A", Primitives.Cube(), ground, new Vector3(-4f, 0.5f, -3f), Vector3.One);
        Place("Box B", Primitives.Cube(), ground, new Vector3(-2.5f, 0.5f, -3f), Vector3.One);
        Place("Far box", Primitives.Cube(), ground, new Vector3(5f, 0.5f, 6f), Vector3.One);
        // Lit models, one scorched: each compiled with and without its damage marks and its light loop.
        var hull = new Material(Shader.Find("BRDF/Lit")!) { Color = new Color(0.5f, 0.6f, 0.7f, 1f) };
        var scorched = new Material(hull);
        scorched.SetFloat("_Transition", 0.6f);
        Place("Hull", Primitives.Cube(), hull, new Vector3(-5f, 0.5f, 5f), Vector3.One);
        Place("Scorched hull", Primitives.Cube(), scorched, new Vector3(-4f, 0.5f, -6.5f), Vector3.One);
        Place("Far hull", Primitives.Cube(), hull, new Vector3(2f, 0.5f, 5f), Vector3.One);
        var lampA = Lamp(new Vector3(-3f, 1f, -5f), new Color(1f, 0.6f, 0.2f, 1f));
        var lampB = Lamp(new Vector3(4f, 1f, -6f), new Color(0.3f, 0.8f, 1f, 1f));

        Vector3 lampAt = default, darkAt = default, farAt = default;
        int exit = RaylibPlatform.Run(world, perFrame: frame =>
        {
            var renderer = (RaylibRenderer)RenderSystem.For(world).Backend!;
            // Frames 0-9 every draw gets every lamp; from 10 on, each only those that reach it.
            renderer.PointLightsPerDraw = frame >= 10;
            if (frame == 8) ScreenCapture.CaptureScreenshot("all.png");
            if (frame == 18)
            {
                ScreenCapture.CaptureScreenshot("reaching.png");
                lampAt = camera.WorldToScreenPoint(new Vector3(lampA.X, 0f, lampA.Z));
                darkAt = camera.WorldToScreenPoint(new Vector3(0f, 0f, 4f));
                farAt = camera.WorldToScreenPoint(new Vector3(5f, 1f, 6f));
            }
        }, frames: 22, audio: false);
        Assert.Equal(RaylibPlatform.ExitOk, exit);
        Assert.DoesNotContain(w.T.LogSink.Lines, l => l.Message.Contains("does not compile", StringComparison.Ordinal));

        var all = Picture(world, "all.png");
        var reaching = Picture(world, "reaching.png");
        Assert.Equal(all.Width, reaching.Width);
        int differ = 0;
        for (int y = 0; y < all.Height; y++)
            for (int x = 0; x < all.Width; x++)
                if (all.GetPixel(x, y) != reaching.GetPixel(x, y)) differ++;
        _out.WriteLine($"{differ} of {all.Width * all.Height} pixels differ; lamp at {lampAt}, dark ground at {darkAt}");
        Assert.Equal(0, differ);

        // The lamp's pool: the ground under it far brighter than the ground no lamp reaches.
        var under = reaching.GetPixel((int)lampAt.X, (int)lampAt.Y);
        var dark = reaching.GetPixel((int)darkAt.X, (int)darkAt.Y);
        Assert.True(under.R > dark.R + 0.2f, $"no lamp light under the lamp: {under} against {dark}");
        // The far box's top, which no lamp reaches: the sun on it, well over the ambient light's 0.08 alone.
        var far = reaching.GetPixel((int)farAt.X, (int)farAt.Y);
        _out.WriteLine($"under the lamp {under}, dark ground {dark}, far box {far}");
        Assert.True(far.R > 0.15f, $"the sun does not light the box no lamp reaches: {far}");
    }

    private static void Place(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static Vector3 Lamp(Vector3 position, Color color)
    {
        var light = new GameObject("Lamp").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 4f;
        light.Intensity = 2f;
        light.Color = color;
        light.Transform.Position = position;
        return position;
    }

    private static Texture2D Picture(World world, string name)
    {
        string path = Path.Combine(world.DataFolder!.Root, name);
        for (int i = 0; i < 100 && !File.Exists(path); i++) Thread.Sleep(50);
        Thread.Sleep(100);
        Assert.True(File.Exists(path), $"{name} was not written");
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(path)));
        return picture;
    }
}
