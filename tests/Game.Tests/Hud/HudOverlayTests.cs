/*
 * Tests two overlays on their own, without a stage: DamageBlood, which tints the screen after
 * hits, and TutorialTouchScreen, which flips a texture between two offsets. A test builds its
 * object inactive, gives it a plain quad and its settings, then activates it and steps a
 * TestWorld. Game over and the start of the results are raised as static events, which the
 * vignette has to follow by itself.
 */
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Hud;
using Noctaris.Stages;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Hud;

/// <summary>The damage vignette and the tutorial's touch hint.</summary>
public sealed class HudOverlayTests : IDisposable
{
    private readonly TestWorld T = new();

    public void Dispose() => T.Dispose();

    /// <summary>
    /// Gives the object a renderer with an unlit colour material of its own, so the tests can read
    /// back the colour or texture offset an overlay sets.
    /// </summary>
    private static MeshRenderer Quad(GameObject go)
    {
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find(Shader.UnlitColor)!);
        return r;
    }

    [Fact]
    public void HitsAddUpToFullBlood_TheEndKeepsItRed_AndTheResultsRemoveIt()
    {
        var go = new GameObject("Vignette");
        // Inactive while it is put together, so the component becomes active with its renderer and
        // hit strength already set.
        go.SetActive(false);
        var vignette = go.AddComponent<DamageBlood>();
        vignette._DamageVignette = Quad(go);
        vignette._SingleHitStrength = 0.3f;
        go.SetActive(true);
        T.Step();
        for (int i = 0; i < 3; i++) vignette.Damage();
        T.Step();
        // Three hits of 0.3 add up to 0.9, and the material's red follows. A fourth would make 1.2
        // and is held at 1.
        Assert.Equal(0.9f, vignette.m_ColorBlend, 5);
        Assert.Equal(0.9f, vignette._DamageVignette.Material.Color.R, 4);
        vignette.Damage();
        T.Step();
        Assert.Equal(1f, vignette.m_ColorBlend, 5);
        Assert.Equal(1f, vignette.LowestHealth()); // no ship watched

        Stage.RaiseGameOver();
        T.Step(5);
        Assert.Equal(1f, vignette.m_ColorBlend, 5);
        ScreenMoments.RaiseResultsStarted();
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void WithoutAHitTheVignetteRecoversAndStopsItsStep()
    {
        var go = new GameObject("Vignette");
        go.SetActive(false);
        var vignette = go.AddComponent<DamageBlood>();
        vignette._DamageVignette = Quad(go);
        vignette._SingleHitStrength = 0.5f;
        vignette._RecoverySpeed = 1f;
        // As shipped: clear at rest, a see-through red at full blood. A clear full-screen frame is not drawn.
        vignette._VignetteColor = new Color(1f, 0f, 0f, 0f);
        vignette._BloodColor = new Color(1f, 0f, 0f, 0.35f);
        go.SetActive(true);
        T.Step();
        Assert.False(vignette._DamageVignette.Enabled);
        vignette.Damage();
        T.Step();
        Assert.True(vignette._DamageVignette.Enabled);
        // A hit of 0.5 at a recovery speed of 1 has to be gone within this second. At rest both
        // the component and its renderer are switched off, so a later hit has to switch them on
        // again, as the first one did for the renderer.
        T.StepSeconds(1f);
        Assert.Equal(0f, vignette.m_ColorBlend);
        Assert.False(vignette.Enabled);
        Assert.False(vignette._DamageVignette.Enabled);
    }

    [Fact]
    public void TheTouchHintChangesFrameTwiceASecondOfGameTime()
    {
        var go = new GameObject("Hint");
        go.SetActive(false);
        var renderer = Quad(go);
        var hint = go.AddComponent<TutorialTouchScreen>();
        go.SetActive(true);
        var offsets = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            T.Step();
            float x = renderer.Material.MainTextureOffset.X;
            // Repeated offsets are skipped, so the list holds the order of the frames shown and
            // not one entry a step.
            if (offsets.Count == 0 || offsets[^1] != x) offsets.Add(x);
        }
        Assert.Equal(new[] { 0f, 0.5f, 0f }, offsets); // one second of 0.02 s frames: two changes

        EngineTime.TimeScale = 0f;
        // At a time scale of zero these sixty frames add no game time, so the hint stays on the
        // frame it had.
        T.Step(60);
        Assert.Equal(0f, renderer.Material.MainTextureOffset.X);
        hint.StopAnim(false);
        Assert.False(go.ActiveSelf);
    }
}
