/*
 * Checks the fade component DialogFadeInOut and three variants of it: one that hides itself after
 * a time, one whose curve is keyed in seconds, and one that darkens a model instead of making it
 * transparent. Faded builds the common object with a mesh, a text and a sprite, and its two
 * callbacks write to a journal. Tests first hide the object with SetVisible, which works at once
 * and raises the end callback, then set Visible and step the world to a known fraction of the
 * fade. Expected opacities follow from that fraction and each entry's own maximum.
 */
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.UI;

public sealed class FadeTransitionTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a step, 25 steps are half of a 1 s fade and 50 are the whole of it.
    /// </summary>
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    private static Material Unlit(Color c) => new(Shader.Require(Shader.UnlitColor)) { Color = c };

    /// <summary>A fade of 1 s over a mesh (1, 0.5, 0.25), a text at half opacity and a sprite at half opacity, built inactive.</summary>
    private T Faded<T>(out MeshRenderer mesh, out TextMesh text, out SpriteRenderer sprite, float seconds = 1f) where T : DialogFadeInOut, new()
    {
        var root = new GameObject("Fade");
        // Kept inactive until the end of the method, so the fade wakes up with its lists, time and
        // callbacks already set.
        root.SetActive(false);
        mesh = Child(root, "Mesh").AddComponent<MeshRenderer>();
        mesh.SharedMaterial = Unlit(new Color(1f, 0.5f, 0.25f, 1f));
        text = Child(root, "Text").AddComponent<TextMesh>();
        text.Color = new Color(1f, 1f, 1f, 0.5f);
        sprite = Child(root, "Sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0f, 1f, 0f, 0.5f);
        var fade = root.AddComponent<T>();
        fade._FadeInOutTime = seconds;
        // The lists give the entries their order, which SetMaxAlpha uses as its index: 0 for the
        // mesh, 1 for the text, 2 for the sprite.
        fade._Renderers = new MeshRenderer?[] { mesh };
        fade._TextRenderers = new TextMesh?[] { text };
        fade._SpriteRenderers = new SpriteRenderer?[] { sprite };
        fade._EvEndShowing = () => _events.Add($"end-show {EngineTime.FrameCount}");
        // The active flag is read inside the callback, so the journal shows that the object was
        // switched off before the callback ran.
        fade._EvEndHiding = () => _events.Add($"end-hide active={root.ActiveSelf}");
        root.SetActive(true);
        return fade;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return go;
    }

    [Fact]
    public void AFadeRunsInUnscaledTimeReversesFromItsOpacityAndReportsOnlyTheEndOfACompletedFade()
    {
        // Game time stands still for the whole test, so any progress comes from unscaled time.
        EngineTime.TimeScale = 0f;
        var fade = Faded<DialogFadeInOut>(out var mesh, out var text, out var sprite);
        fade.SetVisible(false);
        Assert.Equal(new[] { "end-hide active=False" }, _events);
        _events.Clear();
        fade.Visible = false; // already hidden: nothing
        Assert.Empty(_events);

        fade.Visible = true;
        _t.Step(25);
        // CurrentTime is the fraction done, not seconds; the two look the same here only because
        // the fade lasts 1 s.
        Assert.Equal(0.5f, fade.CurrentTime, 3);
        Assert.Equal(0.25f, sprite.Color.A, 3);           // between 0 and its own half opacity
        Assert.Equal(0.5f, text.Color.A, 3);              // a text fades up to full opacity
        var c = mesh.Material.Color;
        Assert.Equal((1f, 0.5f, 0.25f, 0.5f), (c.R, c.G, c.B, MathF.Round(c.A, 3)));

        // Colours other code sets survive the fade.
        sprite.Color = new Color(1f, 0f, 0f, sprite.Color.A);
        fade.Visible = false;
        _t.Step(10);
        // Turned round at 0.5, the fade goes back by 10 x 0.02 to 0.3 instead of starting at 1.
        // The sprite is then at 0.3 x 0.5 = 0.15.
        Assert.Equal(0.3f, fade.CurrentTime, 3);
        Assert.Equal((1f, 0f, 0f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
        Assert.Equal(0.15f, sprite.Color.A, 3);
        // The fade in never reached its end, so turning it round reports nothing.
        Assert.Empty(_events);

        fade.Visible = true; // reversed again: back in from 0.3
        // From 0.3 the way up takes 0.7 / 0.02 = 35 steps; one more covers rounding.
        _t.Step(36);
        Assert.Single(_events);
        Assert.True(fade.IsActive);
        Assert.Equal(1f, text.Color.A);
        fade.Visible = true; // shown: no second callback
        _t.Step();
        Assert.Single(_events);

        fade.Visible = false;
        _t.Step(60);
        Assert.Equal("end-hide active=False", _events[^1]);
        Assert.Equal(2, _events.Count);
        Assert.False(fade.Visible);
    }

    [Fact]
    public void FastForwardEndsAFadeInTheCallAndAChangedDurationKeepsTheFractionDone()
    {
        var fade = Faded<DialogFadeInOut>(out _, out _, out var sprite);
        fade.SetVisible(false);
        _events.Clear();
        fade.Visible = true;
        _t.Step(25);
        // Half of the 1 s fade is done, and the fraction stays 0.5 under the new duration. The
        // next 25 steps, 0.5 s, are a quarter of 2 s and bring it to 0.75.
        fade.FadeTime = 2f;
        Assert.Equal(0.5f, fade.CurrentTime, 3);
        _t.Step(25);
        Assert.Equal(0.75f, fade.CurrentTime, 3);

        fade.FastForward();
        Assert.Single(_events);
        Assert.Equal(0.5f, sprite.Color.A);
        // On a finished fade the call does nothing, so the end is not reported a second time.
        fade.FastForward();
        Assert.Single(_events);
    }

    [Fact]
    public void EntriesFollowRenderersTextsSpritesAndAddedObjectsLeaveAsAWhole()
    {
        var fade = Faded<DialogFadeInOut>(out var mesh, out var text, out var sprite);
        // An entry holds one of three kinds of component; the first that is not null stands for
        // it.
        Assert.Equal(new Component?[] { mesh, text, sprite },
            fade.Entries.Select(e => (Component?)e.CORenderer ?? (Component?)e.COTextMesh ?? e.COSpriteRenderer));

        var extra = new GameObject("Extra");
        extra.AddComponent<SpriteRenderer>();
        Child(extra, "Label").AddComponent<TextMesh>();
        // The sprite on the object and the text on its child each become an entry, 3 + 2 = 5, and
        // removing the object takes both away.
        fade.AddFadedObject(extra);
        Assert.Equal(5, fade.Entries.Count);
        fade.RemoveFadedObject(extra);
        Assert.Equal(3, fade.Entries.Count);

        fade.SetMaxAlpha(1, 0.6f);
        fade.SetMaxAlpha(9, 0.1f); // out of range: ignored
        fade.SetVisible(true);
        // The new maximum replaces the full opacity a text would otherwise fade up to.
        Assert.Equal(0.6f, text.Color.A, 4);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(float.MaxValue, false)]
    public void ATimedNoticeHidesItselfAfterItsShownTime(float activeTime, bool hides)
    {
        var fade = Faded<DialogFadeInOutActiveTime>(out _, out _, out _, seconds: 0.5f);
        fade.CurrentActiveTime = activeTime;
        fade.SetVisible(false);
        fade.Visible = true;
        _t.StepUntil(() => fade.IsActive);
        // Counted from the end of the fade in, 0.9 s is short of the 1 s shown time and the next
        // 0.2 s passes it. The fade out is then about 0.1 s into its 0.5 s, so the state is still
        // the fading one. With float.MaxValue the time does not run out.
        _t.StepSeconds(0.9f);
        Assert.True(fade.IsActive);
        _t.StepSeconds(0.2f);
        Assert.Equal(hides, fade.State == DialogFadeInOut.EState.FADE_OUT_GLOW);
    }

    [Fact]
    public void ACurveKeyedInSecondsIsReadAtTheSecondsDone()
    {
        var fade = Faded<DialogFadeInOutNotNormalized>(out _, out _, out _, seconds: 2f);
        // The fade is read after 1 s of 2, where the key at 1 gives 0.8. Read at the fraction 0.5,
        // the curve would give a value between its first two keys, so the test tells the two
        // readings apart.
        fade._Animation = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.8f), new Keyframe(2f, 1f));
        fade.SetVisible(false);
        fade.Visible = true;
        _t.StepSeconds(1f);
        Assert.Equal(0.8f, fade.Alpha, 2);
    }

    [Fact]
    public void AModelFadesToBlackWithItsHighlightWhileItStaysOpaqueAndActive()
    {
        // A fresh name for each run keeps this shader from meeting one already added under the
        // same name.
        string shaderName = "Test/Specular-" + Guid.NewGuid().ToString("N");
        Shader.Add(new Shader(shaderName, RenderQueue.Geometry, ShaderBlend.Opaque, true,
            [ShaderProperty.Color("_Color", Color.White), ShaderProperty.Color("_SpecColor", Color.White)]));
        var root = new GameObject("Model");
        root.SetActive(false);
        var mesh = Child(root, "Mesh").AddComponent<MeshRenderer>();
        // One material has only a colour and the other a highlight colour as well, to show that
        // both go dark.
        mesh.SharedMaterials = new Material?[]
        {
            Unlit(new Color(1f, 0.5f, 0.25f, 1f)),
            new(Shader.Require(shaderName)) { Color = new Color(1f, 0.5f, 0.25f, 1f) },
        };
        var text = Child(root, "Text").AddComponent<TextMesh>();
        var fade = root.AddComponent<DialogFadeInOutModel>();
        fade._FadeInOutTime = 1f;
        // A straight curve makes the brightness equal to the fraction done, so the values below
        // can be worked out by hand.
        fade._Animation = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        fade._Renderers = new MeshRenderer?[] { mesh };
        fade._TextRenderers = new TextMesh?[] { text };
        fade._EvEndHiding = () => _events.Add("end-hide");
        root.SetActive(true);

        fade.SetVisible(false);
        // Unlike the plain fade, hiding leaves the object active and does not raise the end
        // callback.
        Assert.True(root.ActiveSelf);
        Assert.Empty(_events);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), mesh.GetMaterial(1).GetColor("_SpecColor"));

        fade.Visible = true;
        _t.Step(25);
        var c = mesh.GetMaterial(0).Color;
        // Half-way each channel is half its own value, 1, 0.5 and 0.25 becoming 0.5, 0.25 and
        // 0.125, while alpha stays 1. The text in the same fade still goes by its opacity.
        Assert.Equal((0.5f, 0.25f, 0.125f, 1f), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), c.A));
        Assert.Equal(0.5f, text.Color.A, 3);

        // For a model the maximum limits brightness: the red of 1 ends at 0.6.
        fade.SetMaxAlpha(0, 0.6f);
        fade.SetVisible(true);
        Assert.Equal(0.6f, mesh.GetMaterial(0).Color.R, 3);
    }
}
