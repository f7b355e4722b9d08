/*
 * Checks how a hit makes a target glow: how long the flash lasts, when a new hit extends it, how
 * its colour fades and which material carries it. Build makes a target with one renderer, listed
 * either as a plain target, which is given a glowing copy of its material, or as animated, which
 * glows in the material it has. The tests then call FlashOnce and count steps of 0.02 s.
 */
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Enemies;

using Noctaris.Effects;

public sealed class FlashHitTests : IDisposable
{
    private static readonly Color Hit = new(1f, 0.8f, 0.6f, 0f);
    private static readonly Color Fade = new(1f, 0.5f, 0f, 0f);
    private readonly EnemyWorld _w = new();

    public FlashHitTests()
    {
        // Build finds shaders by name, so this one has to be added first. Its _EmissionColor
        // property is what lets a material glow without touching its own colour.
        Shader.Add(new Shader("Test/Emissive", RenderQueue.Geometry, ShaderBlend.Opaque, true,
            [ShaderProperty.Color("_Color", Color.White), ShaderProperty.Color("_EmissionColor", Color.Black)]));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The target stays switched off until its renderer lists and colours are set, and gets one
    /// step before the test hits it.
    /// </summary>
    private (FlashHit flash, MeshRenderer renderer, Material original) Build(string shader = Shader.LitFlat, bool animated = false)
    {
        var go = new GameObject("Target");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        var original = new Material(Shader.Find(shader)!) { Color = new Color(0.5f, 0.1f, 0.1f) };
        renderer.SharedMaterial = original;
        var flash = go.AddComponent<FlashHit>();
        if (animated) flash.animated_renderers = new Renderer[] { renderer };
        else flash.target_renderers = new Renderer[] { renderer };
        flash._OverrideColor = true;
        flash._TargetColor = Hit;
        flash._FadeColor = Fade;
        go.SetActive(true);
        _w.T.Step();
        return (flash, renderer, original);
    }

    [Fact]
    public void AHitFlashesForThreeTenthsAndOnlyALateHitRefreshesIt()
    {
        var (flash, renderer, original) = Build();

        flash.FlashOnce();
        var glowing = renderer.SharedMaterial;
        Assert.NotSame(original, glowing);
        Assert.True(glowing!.IsKeywordEnabled("FLASH_HIT_ON"));

        _w.T.Step(5);
        flash.FlashOnce();
        // Five frames take 0.3 to 0.2 s and the hit leaves the timer as it is. After five more
        // only 0.1 s is left, and that hit sets it back to 0.3.
        Assert.Equal(0.2f, flash.flash_duration, 4);

        _w.T.Step(5);
        flash.FlashOnce();
        Assert.Equal(0.3f, flash.flash_duration, 4);
        Assert.Same(glowing, renderer.SharedMaterial);

        // 16 × 0.02 = 0.32 s, just past the full 0.3.
        _w.T.Step(16);
        Assert.False(flash.flash);
        Assert.Same(original, renderer.SharedMaterial);

        flash.FlashOnce();
        Assert.True(flash.flash);
        // The glowing copy is kept between flashes, so a second flash makes no new material.
        Assert.Same(glowing, renderer.SharedMaterial);
    }

    [Fact]
    public void TheGlowBlendsFromTheHitColourToTheFadeColourAndDimsByTheFourthPower()
    {
        var (flash, renderer, _) = Build();
        flash.FlashOnce();
        var glowing = renderer.SharedMaterial!;

        _w.T.Step();
        // The colour is taken from the time left before the frame is subtracted. The first step
        // therefore shows the pure hit colour, and the eleventh works with 0.3 - 10 × 0.02 = 0.1
        // s.
        Assert.Equal(Hit, glowing.GetColor("_FlashColor"));

        // Ten frames on, 0.1 s is left: x = 0.4, the blend is the fade colour and k⁴ = 0.0256.
        _w.T.Step(10);
        var c = glowing.GetColor("_FlashColor");
        Assert.Equal(Fade.R * 0.0256f, c.R, 3);
        Assert.Equal(Fade.G * 0.0256f, c.G, 3);
        Assert.Equal(0f, c.B, 3);

        // Our shaders have no glow input, so the glowing copy also carries the glow in its colour.
        Assert.Equal(0.5f + Fade.R * 0.0256f, glowing.GetColor("_Color").R, 3);
    }

    [Fact]
    public void AMaterialWithEmissionGlowsThroughItAndAnAnimatedRendererKeepsItsMaterial()
    {
        var (flash, renderer, original) = Build("Test/Emissive");
        flash.FlashOnce();
        _w.T.Step();
        var glowing = renderer.SharedMaterial!;
        Assert.NotSame(original, glowing);
        Assert.True(glowing.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Hit, glowing.GetColor("_EmissionColor"));
        // With an emission input the glow stays out of the base colour.
        Assert.Equal(new Color(0.5f, 0.1f, 0.1f), glowing.GetColor("_Color"));

        var (animatedFlash, animatedRenderer, _) = Build(animated: true);
        var own = animatedRenderer.SharedMaterial!;
        animatedFlash.FlashOnce();
        Assert.Same(own, animatedRenderer.SharedMaterial);
        // The renderer's own material is changed here, so the end of the flash has to undo both
        // the keyword and the colour.
        Assert.True(own.IsKeywordEnabled("FLASH_HIT_ON"));
        _w.T.Step(20);
        Assert.False(own.IsKeywordEnabled("FLASH_HIT_ON"));
        Assert.Equal(new Color(0.5f, 0.1f, 0.1f), own.GetColor("_Color"));
    }
}
