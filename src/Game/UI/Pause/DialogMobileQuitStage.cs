using Noctaris.Engine;

namespace Noctaris.Hud;

/// <summary>
/// The pause menu's quit confirmation. So far only its event; the dialog itself comes with the HUD issue.
/// </summary>
public class DialogMobileQuitStage : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventQuitStage;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The player chose to go back to the main menu and the fade to black has ended (raised by the dialog, which is not built yet).</summary>
    public static event Action? EventQuitStage { add => S.EventQuitStage += value; remove => S.EventQuitStage -= value; }
}
