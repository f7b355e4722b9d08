using Noctaris.Engine;

namespace Noctaris.Progression;

/// <summary>
/// The pre-stage copilot selection. So far only the event the ship follows when the selection has faded
/// back to the loadout; the dialog itself comes with the copilots' own issue.
/// </summary>
public class DialogMobileStageCopilots : Behaviour
{
    /// <summary>The copilot selection has faded back to the loadout dialog.</summary>
    public static event Action? EventEndFadingToEquipShip;

    /// <summary>Raises <see cref="EventEndFadingToEquipShip"/>.</summary>
    internal static void FireEndFadingToEquipShip() => EventEndFadingToEquipShip?.Invoke();
}
