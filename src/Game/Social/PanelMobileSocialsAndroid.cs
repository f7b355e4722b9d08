using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Social;

/// <summary>
/// The sign-in panel of the social screens: a caption asking to sign in to the game service, the player's
/// global score as nine grouped digits and the sign-in button ("BtnLogInG+", handled by the screen that
/// shows the panel).
/// </summary>
public class PanelMobileSocialsAndroid : Behaviour
{
    [Setting] public GameObject? _Root;
    [Setting] public TextMesh? _TxtYourScore;

    /// <summary>True while the panel shows.</summary>
    public bool IsShown => (_Root ?? GameObject).ActiveSelf;

    /// <summary>Shows the panel with the player's global score.</summary>
    public void Show(long score)
    {
        if (_TxtYourScore is not null) _TxtYourScore.Text = FormatPanelScore(score);
        (_Root ?? GameObject).SetActive(true);
    }

    /// <summary>Hides the panel.</summary>
    public void Hide() => (_Root ?? GameObject).SetActive(false);

    /// <summary>The panel's score: nine digits, a blank after the third and the sixth ("001 234 567").</summary>
    public static string FormatPanelScore(long score) => GUIFriend.FormatScore(Math.Max(0, score));
}
