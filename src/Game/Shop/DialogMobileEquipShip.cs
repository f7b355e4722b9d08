using Noctaris.Engine;

namespace Noctaris.Shop;

/// <summary>
/// The pre-stage loadout dialog. So far only the events of its start button, which begins play, and of its
/// copilot button, which flies the ship out to the copilot selection; the dialog itself comes with the shop
/// issue.
/// </summary>
public class DialogMobileEquipShip : Behaviour
{
    // The class-wide events belong to the current world.
    private sealed class Statics
    {
        public Action? EventStartStagePressed;
        public Action? EventBtnSelectCopilotPressed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The loadout's start button was pressed.</summary>
    public static event Action? EventStartStagePressed { add => S.EventStartStagePressed += value; remove => S.EventStartStagePressed -= value; }

    /// <summary>The loadout's copilot button was pressed.</summary>
    public static event Action? EventBtnSelectCopilotPressed { add => S.EventBtnSelectCopilotPressed += value; remove => S.EventBtnSelectCopilotPressed -= value; }

    /// <summary>Presses the start button: raises <see cref="EventStartStagePressed"/>.</summary>
    internal static void FireStartStagePressed() => S.EventStartStagePressed?.Invoke();

    /// <summary>Presses the copilot button: raises <see cref="EventBtnSelectCopilotPressed"/>.</summary>
    internal static void FireBtnSelectCopilotPressed() => S.EventBtnSelectCopilotPressed?.Invoke();
}
