using Noctaris.Engine;

namespace Noctaris.Hub;

/// <summary>The stage-selection dialog. For now only its progress-reset, start-stage and set-up events.</summary>
public class DialogMobileSelectStage : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventResetProgressPerformed;
        public Action? EventBtnStartStagePressed;
        public Action<DialogMobileSelectStage>? EventStartInitializing;
        public Action? EventEndFadingToStage;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised at the end of the delete-all-data step, after every preference entry was deleted.</summary>
    public static event Action? EventResetProgressPerformed { add => S.EventResetProgressPerformed += value; remove => S.EventResetProgressPerformed -= value; }

    /// <summary>Raises <see cref="EventResetProgressPerformed"/>.</summary>
    internal static void FireResetProgressPerformed() => S.EventResetProgressPerformed?.Invoke();

    /// <summary>The player started the selected stage from the hub, before the stage loads.</summary>
    public static event Action? EventBtnStartStagePressed { add => S.EventBtnStartStagePressed += value; remove => S.EventBtnStartStagePressed -= value; }

    /// <summary>The stage selection has faded to black on its way to the chosen stage.</summary>
    public static event Action? EventEndFadingToStage { add => S.EventEndFadingToStage += value; remove => S.EventEndFadingToStage -= value; }

    /// <summary>Raises <see cref="EventEndFadingToStage"/>.</summary>
    internal static void RaiseEndFadingToStage() => S.EventEndFadingToStage?.Invoke();

    /// <summary>Raises <see cref="EventBtnStartStagePressed"/>.</summary>
    internal static void FireStartStagePressed() => S.EventBtnStartStagePressed?.Invoke();

    /// <summary>The dialog starts setting itself up (the stage map is about to show).</summary>
    public static event Action<DialogMobileSelectStage>? EventStartInitializing { add => S.EventStartInitializing += value; remove => S.EventStartInitializing -= value; }

    /// <summary>Raises <see cref="EventStartInitializing"/>.</summary>
    internal static void FireStartInitializing(DialogMobileSelectStage dialog) => S.EventStartInitializing?.Invoke(dialog);
}
