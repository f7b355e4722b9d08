using Noctaris.Engine;

namespace Noctaris.Shop;

/// <summary>
/// The pre-stage loadout dialog. So far only the event of its start button, which begins play; the dialog
/// itself comes with the shop issue.
/// </summary>
public class DialogMobileEquipShip : Behaviour
{
    /// <summary>The loadout's start button was pressed.</summary>
    public static event Action? EventStartStagePressed;

    /// <summary>Presses the start button: raises <see cref="EventStartStagePressed"/>.</summary>
    internal static void FireStartStagePressed() => EventStartStagePressed?.Invoke();
}
