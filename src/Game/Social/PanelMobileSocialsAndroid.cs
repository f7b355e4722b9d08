using Noctaris.Engine.Rendering;
using Noctaris.SocialPlatform;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The game-service sign-in panel the social screens share: a caption inviting the player to sign in (or
/// saying the game service is used, once the player has signed in before), the player's global score as nine
/// grouped digits, the sign-in and sign-out buttons ("BtnLogInG+", "BtnLogOutG+", handled by the screen that
/// shows the panel) and the invite row. On the desktop the game service is the game's own: signing in
/// registers the player with the game server (or logs in with the identity it issued), signing out stops
/// using it until the player signs in again.
/// </summary>
public class PanelMobileSocialsAndroid : PanelMobileSocials
{
    [Setting] public GameObject? _RootScore;
    [Setting] public GameObject? _RootText;
    [Setting] public TButton? _BtnLogInGooglePlus;
    [Setting] public TButton? _BtnLogOutGooglePlus;
    [Setting] public GameObject? _TextLogInGPlusForStars;
    [Setting] public GameObject? _TextGooglePGS;
    [Setting] public TextMesh? _TxtYourScore;

    /// <summary>The panel's face; signed in, with the captions and the score hidden, it shrinks round the buttons.</summary>
    [Setting] public Transform? _Back;

    /// <summary>The face's height and middle while signed in (in the panel's units).</summary>
    [Setting] public float _SignedInBackHeight = 0.9f, _SignedInBackY = -0.72f;

    private System.Numerics.Vector3? m_vBackScale, m_vBackPosition;

    /// <summary>Shows the panel with the player's global score.</summary>
    public override void Show(long score)
    {
        if (_TxtYourScore is not null) _TxtYourScore.Text = FormatPanelScore(score);
        Show();
    }

    /// <summary>Shows the panel: the captions for whether the player signed in before, the score block while signed out.</summary>
    public override void Show()
    {
        base.Show();
        RefreshText();
        bool signedIn = KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn;
        // Both buttons show; the one that would do nothing now wears its disabled look.
        if (_BtnLogInGooglePlus is not null)
        {
            _BtnLogInGooglePlus.Visible = true;
            _BtnLogInGooglePlus.Enabled = !signedIn;
        }
        if (_BtnLogOutGooglePlus is not null)
        {
            _BtnLogOutGooglePlus.Visible = true;
            _BtnLogOutGooglePlus.Enabled = signedIn;
        }
        _RootScore?.SetActive(!signedIn);
        _RootText?.SetActive(!signedIn);
        FitBack(signedIn);
        ReadingOrder.Place(_BtnLogInGooglePlus, _BtnLogOutGooglePlus);
    }

    // Signed in, nothing stands above the buttons: the face keeps to them rather than showing an empty box.
    private void FitBack(bool signedIn)
    {
        if (_Back is not { } back || !Exists(back)) return;
        m_vBackScale ??= back.LocalScale;
        m_vBackPosition ??= back.LocalPosition;
        var scale = m_vBackScale.Value;
        var position = m_vBackPosition.Value;
        back.LocalScale = signedIn ? scale with { Y = _SignedInBackHeight } : scale;
        back.LocalPosition = signedIn ? position with { Y = _SignedInBackY } : position;
        back.GameObject.GetComponent<SlicedQuad>()?.Rebuild();
    }

    /// <summary>Only the two captions: signed in before, or never.</summary>
    public override void RefreshText()
    {
        bool before = KVGameCenterWrapper.PlatformHasLoggedIn;
        _TextGooglePGS?.SetActive(before);
        _TextLogInGPlusForStars?.SetActive(!before);
    }

    /// <summary>The panel's score: nine digits, a blank after the third and the sixth ("001 234 567").</summary>
    public static string FormatPanelScore(long score) => GUIFriend.FormatScore(Math.Max(0, score));
}

/// <summary>
/// The sign-in panel's other layout, for a game service that needs no sign-in captions: showing it only shows
/// its root; the button group and the way back to its parent work as in every sign-in panel.
/// </summary>
public class PanelMobileSocialsiOS : PanelMobileSocials
{
}

/// <summary>
/// A push button whose selected look follows a two-position switch: the switch's value equal to
/// <see cref="_SelectedVal"/> selects it, equal to <see cref="_NotSelectedVal"/> deselects it, any other value
/// leaves it as it is (compared exactly).
/// </summary>
public class ButtonMobileSocial : TButton
{
    [Setting] public SliderHorizontal? _Switcher;
    [Setting] public float _SelectedVal = 1f;
    [Setting] public float _NotSelectedVal;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_Switcher is not null) _Switcher.OnEventValueChanged(this, EvSwitched);
    }

    private void EvSwitched(float value)
    {
        if (value == _SelectedVal) SetSelected(true);
        else if (value == _NotSelectedVal) SetSelected(false);
    }
}
