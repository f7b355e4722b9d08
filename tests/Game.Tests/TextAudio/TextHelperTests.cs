/*
 * Exercises the text helpers on a simulated clock: the letter-by-letter typist, the self-removing
 * pop-up, the colour set-ups and the pixel font filter. Each test builds its own objects in the
 * world held by `_t`, moves time only by stepping that world, and reads the mesh, material, fade
 * or log afterwards. Components that need values are mostly added to an inactive object, given
 * their fields, and then activated, because activation is what sets them going. xUnit creates the
 * class anew for each test case and disposes it, so the world lasts for one case.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Game.Tests.TextAudio;

public class TextHelperTests : IDisposable
{
    private readonly TestWorld _t = new(0.05f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds a typist with a 1 s delay and 0.25 s per letter. The object stays inactive until the
    /// fields are filled, since the typist plays on start and would otherwise run with unset
    /// values. The returned list gains the unscaled time of each completion, so a test can check
    /// both how often and when it came.
    /// </summary>
    private (StringTypistAnimation Typist, TextMesh Mesh, List<float> Completed) Typist(string text, bool skipSpace = false)
    {
        var go = new GameObject("Typist");
        go.SetActive(false);
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        var typist = go.AddComponent<StringTypistAnimation>();
        typist._Text = mesh;
        typist._TimeBtwLetters = 0.25f;
        typist._Delay = 1f;
        typist._SkipSpace = skipSpace;
        typist._PlayOn = StringTypistAnimation.EPlayOnState.START;
        var completed = new List<float>();
        typist.EventAnimationCompleted += () => completed.Add(Time.UnscaledSinceStart);
        go.SetActive(true);
        return (typist, mesh, completed);
    }

    [Fact]
    public void TheTypistWaitsItsDelayInGameTimeThenTypesALetterEveryInterval()
    {
        var (_, mesh, completed) = Typist("HELLO");
        _t.StepSeconds(1f);
        Assert.Equal("", mesh.Text);
        // Letters fall due at 1.25, 1.5, 1.75, 2 and 2.25 s. The checks sit between those moments:
        // 1.3 s shows one letter, 2.05 s four, 2.35 s all five.
        _t.StepSeconds(0.3f);
        Assert.Equal("H", mesh.Text);
        _t.StepSeconds(0.75f);
        Assert.Equal("HELL", mesh.Text);
        _t.StepSeconds(0.3f);
        Assert.Equal("HELLO", mesh.Text);
        Assert.Single(completed);
    }

    [Fact]
    public void InSlowMotionTheDelayTakesLongerButTheLettersKeepRealTime()
    {
        // At half speed the 1 s delay lasts 2 s of real time, so 2.05 s has just passed it. The
        // next real second holds four intervals of 0.25 s; letters timed in game time would manage
        // only two.
        Time.TimeScale = 0.5f;
        var (_, mesh, _) = Typist("ABCDEFGH");
        _t.StepSeconds(1.5f); // 0.75 s of game time: still waiting
        Assert.Equal("", mesh.Text);
        _t.StepSeconds(0.55f);
        _t.StepSeconds(1f);
        Assert.InRange(mesh.Text.Length, 4, 5);
    }

    [Theory]
    [InlineData("AB CD", "ABCD")]
    [InlineData("AB  ", "AB")]
    [InlineData("", "")]
    public void SkippedSpacesNeverShowAndTheEventFollowsTheLastLetter(string text, string typed)
    {
        var (typist, mesh, completed) = Typist(text, skipSpace: true);
        _t.StepSeconds(1f);
        // The step limit ends the test with a failed assertion if the event does not come, where
        // an open loop would hang.
        for (int i = 0; i < 40 && completed.Count == 0; i++) _t.Step();
        Assert.Equal(typed, mesh.Text);
        Assert.Single(completed);
        Assert.False(typist.Enabled);
        // Ticks needed: one per typed letter, and a last one passing over trailing spaces (the empty text too).
        int ticks = typed.Length + (text.TrimEnd().Length < text.Length || text.Length == 0 ? 1 : 0);
        // For "AB CD" four ticks give 1.94 to 2.26 s, as the inner space costs none; for "AB" with
        // two trailing spaces, three ticks give 1.69 to 1.96 s.
        Assert.InRange(completed[0], 1f + ticks * 0.25f - 0.06f, 1f + ticks * 0.3f + 0.06f);
    }

    [Fact]
    public void APopUpStaysItsTimeAfterShowingThenHidesAndRemovesItself()
    {
        var go = new GameObject("PopUp");
        var fadeObject = new GameObject("Fade");
        fadeObject.Transform.SetParent(go.Transform, false);
        var fade = fadeObject.AddComponent<DialogFadeInOut>();
        fade._FadeInOutTime = 0.2f;
        fade.SetVisible(false);
        var popUp = go.AddComponent<TextPopUp>();
        popUp._DialogInOut = fade;
        popUp._Text = go.AddComponent<TextMesh>();
        popUp._TimeActive = 2f;
        popUp.SetText("+1 SHIP");
        Assert.Equal("+1 SHIP", popUp._Text.Text);

        // The 0.2 s fade-in is over by 0.3 s, and the 2 s of showing count from its end. At 2.1 s
        // the pop-up must still stand; at 2.2 s it starts to hide but is alive, and 0.4 s more
        // covers the fade-out and the removal.
        _t.StepSeconds(0.3f);
        Assert.Equal(DialogFadeInOut.EState.ACTIVE_GLOW, fade.State);
        _t.StepSeconds(1.8f);
        Assert.Equal(DialogFadeInOut.EState.ACTIVE_GLOW, fade.State);
        _t.StepSeconds(0.1f); // 2 s after the show ended (at 0.2 s) the hide begins
        Assert.True(go.IsAlive);
        _t.StepSeconds(0.4f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void ColourSetUpsKeepTheirAlphaAndReportMissingValues()
    {
        var color = new SOColor { _Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var go = new GameObject("Label");
        go.SetActive(false);
        var mesh = go.AddComponent<TextMesh>();
        // The mesh's alpha differs from the colour asset's 1, so the result shows which of the two
        // was kept.
        mesh.Color = new Color(1f, 1f, 1f, 0.25f);
        go.AddComponent<TextMeshColorSetup>()._Color = color;
        go.SetActive(true);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), mesh.Color);

        new GameObject("Bare").AddComponent<TextMeshColorSetup>();
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "Object Bare -> TextMeshColorSetup: Missing Values!"));
        new GameObject("BareSprite").AddComponent<SpriteRendererColorSetup>();
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "BareSprite"));

        mesh.SetMaterialColor(color);
        mesh.SetMaterialAlphaKeepColor(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), mesh.GetMaterialColor());
        mesh.Text = "AB";
        Assert.True(mesh.GetWidth() > 0f && mesh.GetHeight() > 0f);
    }

    [Fact]
    public void PixelFontsAreSwitchedToPointFiltering()
    {
        var atlas = new Texture2D(4, 4);
        var material = new Material(Shader.Require(Shader.TextShader)) { MainTexture = atlas };
        var go = new GameObject("Fonts");
        go.SetActive(false);
        // The null entry checks that a gap in the list is passed over without an exception.
        go.AddComponent<FontFilterMode>().fonts = [material, null];
        go.SetActive(true);
        Assert.Equal(FilterMode.Point, atlas.Filter);
    }
}
