using Noctaris.Engine;

namespace Noctaris.Hud;

/// <summary>
/// The pause menu's quit confirmation. So far only its event; the dialog itself comes with the HUD issue.
/// </summary>
public class DialogMobileQuitStage : Behaviour
{
    #pragma warning disable CS0067 // raised by the dialog, which comes with the HUD issue
    /// <summary>The player chose to go back to the main menu and the fade to black has ended.</summary>
    public static event Action? EventQuitStage;
    #pragma warning restore CS0067
}
