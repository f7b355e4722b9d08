/*
 * Steps fades and slides through a TestWorld at 0.02 s a frame and checks the state, colour,
 * position and end events they reach. Fade and Slide build their object inactive, fill in the
 * fields and activate it last, so the component wakes with its settings in place. Their end
 * callbacks append to _events, which the tests compare as one ordered list; xUnit makes a new
 * instance per test, so the list starts empty. Step counts stand for time: 25 steps are half of a
 * 1 s move, and counts such as 26 or 51 run a little past the end so that rounding can't hide it.
 */
using System.Numerics;
using Noctaris.Effects.ShowHide;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Game.Tests.Effects.ShowHide;

public sealed class ObjectInOutTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);
    private readonly List<string> _events = new();

    public void Dispose() => _t.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return go;
    }

    /// <summary>A 1 s fade over a mesh, a text and a sprite at half opacity, shown.</summary>
    private ObjectFadeInOut Fade(out MeshRenderer mesh, out TextMesh text, out SpriteRenderer sprite)
    {
        var root = new GameObject("Fade");
        root.SetActive(false);
        mesh = Child(root, "Mesh").AddComponent<MeshRenderer>();
        mesh.SharedMaterial = new Material(Shader.Require(Shader.UnlitColor)) { Color = new Color(1f, 0.5f, 0.25f, 1f) };
        text = Child(root, "Text").AddComponent<TextMesh>();
        sprite = Child(root, "Sprite").AddComponent<SpriteRenderer>();
        // The sprite starts at alpha 0.5 so that the tests can tell scaling from overwriting:
        // half-way through a fade it must read 0.25, while the mesh and text, which start at 1,
        // read 0.5.
        sprite.Color = new Color(0f, 1f, 0f, 0.5f);
        var fade = root.AddComponent<ObjectFadeInOut>();
        fade._FadeInOutTime = 1f;
        fade._Renderers.Add(mesh);
        fade._TextRenderers.Add(text);
        fade._SpriteRenderers.Add(sprite);
        fade._EvEndShowing = () => _events.Add("shown");
        // Records ActiveSelf at the moment of the call, which pins the order: with deactivation
        // on, the object is already inactive when the hiding event arrives.
        fade._EvEndHiding = () => _events.Add($"hidden active={root.ActiveSelf}");
        root.SetActive(true);
        return fade;
    }

    [Fact]
    public void AFadeReversesMidWayInUnscaledTimeAndReportsOnlyCompletedEnds()
    {
        // With game time frozen, a fade that still moves must be running on unscaled time.
        EngineTime.TimeScale = 0f;
        var fade = Fade(out var mesh, out var text, out var sprite);
        _t.Step();
        Assert.True(fade.IsActive);

        fade.Visible = false;
        _t.Step(25); // half-way out
        Assert.Equal(ObjectFadeInOut.EState.FADE_OUT_GLOW, fade.State);
        Assert.Equal(0.25f, sprite.Color.A, 3);
        Assert.Equal(0.5f, text.Color.A, 3); // texts fade too
        Assert.Equal(0.5f, mesh.Material.Color.A, 3);
        // Only alpha may change; the uneven red, green and blue values would expose a fade that
        // scaled the whole colour.
        Assert.Equal((1f, 0.5f, 0.25f), (mesh.Material.Color.R, mesh.Material.Color.G, mesh.Material.Color.B));

        fade.Visible = true; // back from the same alpha: shown after half the fade time
        // The way back from alpha 0.5 takes 0.5 s. After 24 steps (0.48 s) it is still running, so
        // no event may exist yet; two more steps (0.52 s) pass the end. The interrupted hide never
        // adds an entry of its own.
        _t.Step(24);
        Assert.Empty(_events);
        _t.Step(2);
        Assert.Equal(new[] { "shown" }, _events);
        Assert.Equal(0.5f, sprite.Color.A, 3);
        Assert.True(fade.Enabled); // shown: keeps stepping

        fade.Visible = false;
        _t.Step(51);
        Assert.Equal(new[] { "shown", "hidden active=False" }, _events);
        Assert.False(fade.Visible);
        Assert.Equal(0f, text.Color.A);

        // Hidden and hidden again: nothing, and the step is off again after one frame.
        fade._DeactivateGameObjectOnHide = false;
        // The finished hide deactivated the object, so it has to be activated again before a
        // second hide can be tried.
        fade.GameObject.SetActive(true);
        fade.Visible = false;
        _t.Step(2);
        Assert.False(fade.Enabled);
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void ScrubbingJumpsAndFastForwardFollowTheirOwnRules()
    {
        var fade = Fade(out var mesh, out _, out var sprite);
        fade._DeactivateGameObjectOnHide = false;

        // Writing FadeTime scrubs: it sets state and colours at once but leaves the component
        // disabled, so the ten steps that follow change nothing. The sprite shows 0.5 of its own
        // 0.5, which is 0.25.
        fade.FadeTime = 0.5f;
        Assert.Equal(ObjectFadeInOut.EState.FADE_IN_GLOW, fade.State);
        Assert.False(fade.Enabled);
        _t.Step(10);
        Assert.Equal(0.25f, sprite.Color.A, 3); // still: nothing moves until Visible is written

        fade.FadeTime = 0f;
        Assert.Equal(ObjectFadeInOut.EState.HIDE_GLOW, fade.State);
        Assert.Equal(0f, mesh.Material.Color.A);
        Assert.True(fade.GameObject.ActiveSelf);

        fade.SetVisible(true);
        fade.SetVisible(false);
        Assert.Empty(_events); // jumps raise nothing
        Assert.True(fade.GameObject.ActiveSelf); // left active and transparent

        fade.Visible = true;
        // Five steps cover only 0.1 s of the fade, so the event below can come only from
        // FastForward finishing the rest.
        _t.Step(5);
        fade.FastForward();
        Assert.Equal(new[] { "shown" }, _events); // in the same call
        Assert.True(fade.IsActive);

        // The new limit is read after SetVisible(true) has applied the colours again, so this test
        // doesn't settle whether SetMaxAlpha repaints by itself.
        fade.SetMaxAlpha(mesh, 0.3f);
        fade.SetMaxAlpha(99, 0.1f); // past the end: ignored
        fade.SetVisible(true);
        Assert.Equal(0.3f, mesh.Material.Color.A, 3);
    }

    [Fact]
    public void AddedAndRemovedObjectsJoinAndLeaveTheFade()
    {
        var fade = Fade(out _, out _, out _);
        fade.FadeTime = 0.5f;
        var extra = new GameObject("Extra");
        var s = Child(extra, "S").AddComponent<SpriteRenderer>();
        var bare = Child(extra, "Bare").AddComponent<MeshRenderer>(); // no material: dropped with a log line
        fade.AddGameObject(extra);
        Assert.Equal(0.5f, s.Color.A, 3);
        // Three entries from Fade plus the sprite S; the mesh without a material is not counted.
        Assert.Equal(4, fade.Entries.Count);
        Assert.Contains(_t.LogSink.Lines, e => e.Message.Contains("Bare has no material with the colour _Color"));

        fade.RemoveGameObject(extra);
        Assert.Equal(3, fade.Entries.Count);
        fade.FadeTime = 0f;
        Assert.Equal(0.5f, s.Color.A, 3); // keeps its last colour
        Assert.NotNull(bare);
    }

    private ObjectMoveFromTo Slide(bool deactivate = false)
    {
        var root = new GameObject("Row");
        var go = Child(root, "Score");
        // Lies off the path from (0, 0, 0) to (4, 0, 0), so a component that moved its object on
        // waking would be noticed.
        go.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
        go.SetActive(false);
        var slide = go.AddComponent<ObjectMoveFromTo>();
        slide._MoveTime = 1f;
        slide._PositionFrom = Vector3.Zero;
        slide._PositionTo = new Vector3(4f, 0f, 0f);
        slide._DeactivateObjectOnHide = deactivate;
        slide._EvEndShowing = () => _events.Add("shown");
        slide._EvEndHiding = () => _events.Add($"hidden active={go.ActiveSelf}");
        go.SetActive(true);
        return slide;
    }

    [Fact]
    public void ASlideReversesMidWayAndEndsWhereItWasTold()
    {
        EngineTime.TimeScale = 0f;
        var slide = Slide();
        _t.Step();
        Assert.False(slide.Visible); // fresh: counts as hidden although in place
        Assert.Equal(new Vector3(5f, 5f, 5f), slide.Transform.LocalPosition);

        // SetVisible jumps to the shown end at x = 4, which gives the hide a known start: 25 steps
        // later it is half-way, at x = 2.
        slide.SetVisible(true);
        slide.Visible = false;
        _t.Step(25);
        Assert.Equal(2f, slide.Transform.LocalPosition.X, 3);
        slide.Visible = true;
        _t.Step(26);
        Assert.Equal(new[] { "shown" }, _events);
        Assert.Equal(4f, slide.Transform.LocalPosition.X, 3);

        slide.Visible = false;
        _t.Step(53);
        Assert.Equal("hidden active=True", _events[^1]); // left active at the hidden position
        Assert.Equal(Vector3.Zero, slide.Transform.LocalPosition);
        Assert.False(slide.Enabled);

        // A scrub to a quarter of the way from 0 to 4 gives x = 1, again without switching the
        // stepping on.
        slide.FadeTime = 0.25f;
        Assert.Equal(1f, slide.Transform.LocalPosition.X, 3);
        Assert.Equal(ObjectMoveFromTo.EState.MOVE_IN, slide.State);
        Assert.False(slide.Enabled);

        slide.SetVisible(false);
        // The ends are swapped while the slide is hidden, so the next show runs the whole new
        // path: y = 2 after 25 steps, half-way from 1 to 3, and y = 3 after 51.
        slide.SetFromTo(new Vector3(0f, 1f, 0f), new Vector3(0f, 3f, 0f));
        slide.Visible = true;
        _t.Step(25);
        Assert.Equal(2f, slide.Transform.LocalPosition.Y, 3);
        _t.Step(26);
        Assert.Equal(3f, slide.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void HideSettingsHideAtOnceWithoutEvents()
    {
        var go = new GameObject("Row");
        go.SetActive(false);
        var slide = go.AddComponent<ObjectMoveFromTo>();
        slide._HideOnAction = ObjectInOut.EHideType.ON_AWAKE;
        slide._DeactivateObjectOnHide = true;
        slide._PositionFrom = new Vector3(1f, 0f, 0f);
        slide._EvEndHiding = () => _events.Add("hidden");
        go.SetActive(true);
        // No step has run yet: ON_AWAKE hides within the SetActive call itself.
        Assert.False(go.ActiveSelf);
        Assert.Equal(new Vector3(1f, 0f, 0f), go.Transform.LocalPosition);

        var f = Fade(out _, out _, out var sprite);
        // Set after activation but before the first step, which is early enough because ON_START
        // is acted on during that step.
        f._HideOnAction = ObjectInOut.EHideType.ON_START;
        _t.Step();
        Assert.False(f.GameObject.ActiveSelf);
        Assert.Equal(0f, sprite.Color.A);
        Assert.Empty(_events);
    }
}
