using Noctaris.Engine;

namespace Noctaris.Hud;

/// <summary>
/// The dialog shown at game over and at the end of a stage. So far only its event; the dialog itself comes
/// with the HUD issue.
/// </summary>
public class DialogGameOver : Behaviour
{
    #pragma warning disable CS0067 // raised by the dialog, which comes with the HUD issue
    /// <summary>The dialog has finished showing.</summary>
    public static event Action? EventEndShowing;
    #pragma warning restore CS0067
}
