/*
 * Tests the sign-in panel and the social button without loading a scene. Panel() builds a small
 * object tree with a HeldGameService beside it, and the tests change the service, the parents or
 * the language and then call Show or a reset to see how the panel answers. The panel picks up such
 * changes when shown, so Show has to follow the change being tested. The last test needs no panel
 * and ties a ButtonMobileSocial to a slider instead.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Social;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Social;

/// <summary>The shared sign-in panel and the switch-following button, on objects made here.</summary>
public sealed class SignInPanelTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Parents without keeping the world pose, so a position set later is an offset from the
    /// parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return go;
    }

    /// <summary>
    /// Returns a wired and hidden panel, so each test decides when it is first shown. Home is
    /// handed back for the test that checks where the panel returns to.
    /// </summary>
    private (PanelMobileSocialsAndroid Panel, HeldGameService Service, GameObject Home) Panel()
    {
        var service = new GameObject("Service").AddComponent<HeldGameService>();
        var home = new GameObject("Home");
        home.Transform.Position = new Vector3(3f, -2f, 0f);
        var root = Child(home, "Panel");
        // Kept inactive while the fields are filled, so that whatever the component does on
        // activation finds its references set.
        root.SetActive(false);
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var score = Child(root, "ScoreBlock");
        var text = Child(root, "Captions");
        var buttons = Child(root, "Buttons");
        buttons.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        var panel = root.AddComponent<PanelMobileSocialsAndroid>();
        panel._RootScore = score;
        panel._RootText = text;
        panel._RootButtons = buttons;
        panel._TextLogInGPlusForStars = Child(text, "First");
        panel._TextGooglePGS = Child(text, "Before");
        panel._TxtYourScore = Child(score, "Score").AddComponent<TextMesh>();
        panel._BtnLogInGooglePlus = Child(buttons, "BtnLogInG+").AddComponent<ButtonMobileSocial>();
        panel._BtnLogOutGooglePlus = Child(buttons, "BtnLogOutG+").AddComponent<ButtonMobileSocial>();
        root.SetActive(true);
        _t.Step();
        panel.Hide();
        return (panel, service, home);
    }

    /// <summary>
    /// Nine digits is the least width, not the most: 1234567 is padded with two zeros, while ten
    /// digits simply start with a group of one.
    /// </summary>
    [Theory]
    [InlineData(0L, "000 000 000")]
    [InlineData(1234567L, "001 234 567")]
    [InlineData(1234567890L, "1 234 567 890")] // longer scores keep groups of three, as every score list shows them
    public void TheScoreIsNineDigitsWithBlanksAtThreeAndSeven(long score, string shown)
    {
        var (panel, _, _) = Panel();
        panel.Show(score);
        Assert.Equal(shown, panel._TxtYourScore!.Text);
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void TheCaptionsSayWhetherThePlayerSignedInBefore_AndTheScoreShowsOnlyWhileSignedOut()
    {
        var (panel, service, _) = Panel();
        panel.Show(5);
        Assert.True(panel._TextLogInGPlusForStars!.ActiveSelf);
        Assert.False(panel._TextGooglePGS!.ActiveSelf);
        Assert.True(panel._RootScore!.ActiveSelf);
        // Only one of the two buttons may be usable at a time, and signing in swaps them.
        Assert.Equal((true, false), (panel._BtnLogInGooglePlus!.Enabled, panel._BtnLogOutGooglePlus!.Enabled));

        service.PlatformLogIn();
        panel.Show();
        Assert.False(panel._RootScore.ActiveSelf);
        // The whole caption block is hidden here. The next check still finds the signed-in-before
        // caption on, because ActiveSelf reads an object's own switch and not its parent's.
        Assert.False(panel._RootText!.ActiveSelf);
        Assert.True(panel._TextGooglePGS.ActiveSelf);
        Assert.Equal((false, true), (panel._BtnLogInGooglePlus.Enabled, panel._BtnLogOutGooglePlus.Enabled));

        // Signed in once and out again: the signed-in-before caption with the score block.
        service.PlatformLogOut();
        // Having signed in once decides the caption and being signed out decides the score block,
        // so this state mixes parts of the two before it.
        panel.Show(5);
        Assert.True(panel._RootScore.ActiveSelf);
        Assert.True(panel._TextGooglePGS.ActiveSelf);
        Assert.False(panel._TextLogInGPlusForStars.ActiveSelf);
    }

    [Fact]
    public void TheButtonsAndThePanelGoBackWhereTheyWereMade()
    {
        var (panel, _, home) = Panel();
        var elsewhere = new GameObject("Page");
        // Moved and scaled away from Home, so a reset that kept the world pose would leave a
        // different local position.
        elsewhere.Transform.Position = new Vector3(-5f, 7f, 0f);
        elsewhere.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        panel.SetButtonsParent(elsewhere.Transform, new Vector3(0.5f, 0f, 0f));
        Assert.Same(elsewhere.Transform, panel._RootButtons!.Transform.Parent);
        panel.ResetButtonsParent();
        Assert.Same(panel.Transform, panel._RootButtons.Transform.Parent);
        // The local offset from Panel(), without the 0.5 given to SetButtonsParent.
        Assert.Equal(new Vector3(0f, -0.8f, 0f), panel._RootButtons.Transform.LocalPosition);

        panel.Transform.SetParent(elsewhere.Transform, keepWorldPose: false);
        panel.ResetParent();
        Assert.Same(home.Transform, panel.Transform.Parent);
        // Home at (3, -2) plus the panel's local offset (0, 1) gives (3, -1).
        Assert.Equal(new Vector3(3f, -1f, 0f), panel.Transform.Position);
    }

    [Fact]
    public void InArabicTheSignInButtonStandsOnTheRightOfSignOut_AndBackOnTheLeftInEnglish()
    {
        var (panel, _, _) = Panel();
        Transform signIn = panel._BtnLogInGooglePlus!.Transform, signOut = panel._BtnLogOutGooglePlus!.Transform;
        // Sets the left-to-right order by hand, since Panel() leaves both buttons at the same
        // place.
        signIn.LocalPosition = new Vector3(-1.15f, 0f, -0.05f);
        signOut.LocalPosition = new Vector3(1.15f, 0f, -0.05f);
        var go = new GameObject("Texts");
        // Inactive until the table path is set, so the manager does not come up with another path.
        go.SetActive(false);
        var texts = go.AddComponent<Noctaris.TextAudio.LocalizationManager>();
        texts._TablePath = "";
        go.SetActive(true);
        (float, float) Xs() => (signIn.LocalPosition.X, signOut.LocalPosition.X);

        texts.m_eSelectedLanguage = Noctaris.TextAudio.ELanguageID.ARABIC;
        panel.Show(5);
        Assert.Equal((1.15f, -1.15f), Xs());
        // The order must follow from the language: a Show that merely swapped the two would bring
        // back -1.15 and 1.15 here.
        panel.Show(); // shown again: the order stays
        Assert.Equal((1.15f, -1.15f), Xs());
        // Only X is mirrored; the depth of the button stays as it was set.
        Assert.Equal(-0.05f, signIn.LocalPosition.Z);

        texts.m_eSelectedLanguage = Noctaris.TextAudio.ELanguageID.ENGLISH;
        panel.Show();
        Assert.Equal((-1.15f, 1.15f), Xs());
    }

    /// <summary>
    /// A null expectation means the button keeps the state it had: 1 selects, 0 deselects, and 0.5
    /// on the way between them changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, null)]
    public void TheSocialButtonFollowsTheSwitchOnlyAtItsTwoPositions(float value, bool? selected)
    {
        var go = new GameObject("Switch");
        go.SetActive(false);
        var slider = go.AddComponent<SliderHorizontal>();
        var button = go.AddComponent<ButtonMobileSocial>();
        button._Switcher = slider;
        go.SetActive(true);
        _t.Step();
        // Both starting states are tried, so the kept state at 0.5 is seen as true and as false,
        // and the two ends are seen to override either.
        foreach (bool before in new[] { false, true })
        {
            button.SetSelected(before);
            slider.Value = value;
            Assert.Equal(selected ?? before, button.IsSelected);
            // Moves the slider off the tested value, so that setting it in the next round is a
            // real change again.
            slider.Value = value == 0.25f ? 0.75f : 0.25f;
        }
    }
}
