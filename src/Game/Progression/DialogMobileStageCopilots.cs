using Noctaris.Engine;

namespace Noctaris.Progression;

/// <summary>
/// The pre-stage copilot selection. So far only the event the ship follows when the selection has faded
/// back to the loadout; the dialog itself comes with the copilots' own issue.
/// </summary>
public class DialogMobileStageCopilots : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventEndFadingToEquipShip;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The copilot selection has faded back to the loadout dialog.</summary>
    public static event Action? EventEndFadingToEquipShip { add => S.EventEndFadingToEquipShip += value; remove => S.EventEndFadingToEquipShip -= value; }

    /// <summary>Raises <see cref="EventEndFadingToEquipShip"/>.</summary>
    internal static void FireEndFadingToEquipShip() => S.EventEndFadingToEquipShip?.Invoke();
}
