using Noctaris.Engine;

namespace Noctaris.Hud;

/// <summary>
/// The dialog shown at game over and at the end of a stage. So far only its event; the dialog itself comes
/// with the HUD issue.
/// </summary>
public class DialogGameOver : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventEndShowing;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The dialog has finished showing.</summary>
    public static event Action? EventEndShowing { add => S.EventEndShowing += value; remove => S.EventEndShowing -= value; }

    /// <summary>Raises <see cref="EventEndShowing"/> (the dialog calls this when its showing has ended).</summary>
    public static void FireEventEndShowing() => S.EventEndShowing?.Invoke();
}
