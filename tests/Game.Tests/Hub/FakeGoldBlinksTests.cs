/*
 * Runs a sparkle emitter without a display and checks where sparkles land and how fast they are
 * made. A callback on the render system supplies the pixels the emitter reads back, so each test
 * paints its own picture before asking for blinks. Build puts a camera, a particle system and the
 * emitter into the test world. Time moves only when a test steps that world, so the emitted count
 * can be checked between frames.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

public sealed class FakeGoldBlinksTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public void Dispose() => _t.Dispose();

    private (FakeGoldBlinks2 Blinks, ParticleSystem Particles, Camera Camera) Build()
    {
        Screen.SetResolution(400, 300);
        var cam = new GameObject("BlinkCamera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        var go = new GameObject("Blinks");
        var particles = go.AddComponent<ParticleSystem>();
        particles.MaxParticles = 10000;
        particles.StartSpeed = new MinMax(0f);
        // Clears the system before the emitter is added, so the particles counted later come from
        // the blinks alone.
        particles.Stop(true, ParticleStopMode.Clear);
        var blinks = go.AddComponent<FakeGoldBlinks2>();
        blinks._Camera = cam;
        blinks._Delaunay = [new Vector2(10, 10), new Vector2(60, 30), new Vector2(35, 80)];
        return (blinks, particles, cam);
    }

    [Fact]
    public void SparklesLandOnlyWhereThePictureIsBrightAndTheCameraDrawsOnlyOnRequest()
    {
        // The picture is bright on its left half only (half screen size, bottom row first).
        RenderSystem.Current.HeadlessPixelSource = (_, w, h) =>
        {
            var pixels = new Color32[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pixels[y * w + x] = x < w / 2 ? new Color32(255, 220, 120, 255) : new Color32(30, 30, 40, 255);
            return pixels;
        };
        var (blinks, particles, cam) = Build();
        _t.Step();
        Assert.False(cam.Enabled);

        blinks.EmitBlinks();
        _t.StepSeconds(0.5f);
        // Every candidate on the bright half sparkles, once; none on the dark half.
        var candidates = FakeGoldBlinks2.Candidates(Screen.Width, Screen.Height, blinks._Delaunay);
        // Repeats the brightness test in picture coordinates. At 400 pixels wide the half-size
        // picture has 200 columns and its bright part ends at 100: a candidate at x 150 maps to 75
        // and counts, one at 250 maps to 125 and does not.
        int bright = candidates.Count(c => MathF.Round(c.X * 0.5f) < MathF.Round(Screen.Width * 0.5f) / 2);
        Assert.InRange(bright, 1, candidates.Count - 1);
        Assert.Equal(bright, blinks.Emitted);
        // One slot more than there are candidates, so a sparkle emitted twice still shows up in
        // the count.
        var live = new Particle[candidates.Count + 1];
        int n = particles.GetParticles(live);
        Assert.Equal(bright, n);
        float middle = cam.ScreenToWorldPoint(new Vector3(Screen.Width / 2f, Screen.Height / 2f, 1)).X;
        for (int i = 0; i < n; i++) Assert.True(live[i].Position.X < middle, $"sparkle {i} at {live[i].Position}");
    }

    [Fact]
    public void AbortStopsTheSparkleAtItsNextFrame()
    {
        RenderSystem.Current.HeadlessPixelSource = (_, w, h) => Enumerable.Repeat(new Color32(255, 255, 255, 255), w * h).ToArray();
        var (blinks, _, _) = Build();
        blinks._Delaunay = Enumerable.Range(0, 100).Select(i => new Vector2(i, i)).ToArray();
        blinks.EmitBlinks();
        _t.Step();
        _t.Step();
        _t.Step();
        int soFar = blinks.Emitted;
        // Three steps may hold at most two batches of tries, and at least one sparkle must exist
        // for the abort to interrupt.
        Assert.InRange(soFar, 1, FakeGoldBlinks2.TriesPerFrame * 2);
        blinks.Abort = true;
        _t.StepSeconds(0.5f);
        // One further batch is tolerated, because the abort takes effect at the next frame and not
        // at the moment it is set.
        Assert.InRange(blinks.Emitted, soFar, soFar + FakeGoldBlinks2.TriesPerFrame);
    }
}
