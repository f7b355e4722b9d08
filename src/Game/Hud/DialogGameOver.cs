using Noctaris.Engine;

namespace Noctaris.Hud;

/// <summary>
/// The dialog shown at game over and at the end of a stage. So far only its event; the dialog itself comes
/// with the HUD issue.
/// </summary>
public class DialogGameOver : Behaviour
{
    /// <summary>The dialog has finished showing.</summary>
    public static event Action? EventEndShowing;

    /// <summary>Raises <see cref="EventEndShowing"/> (the dialog calls this when its showing has ended).</summary>
    public static void FireEventEndShowing() => EventEndShowing?.Invoke();
}
