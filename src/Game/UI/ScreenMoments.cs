namespace Noctaris.UI;

/// <summary>
/// The moments of the screens over a stage and of the menu that gameplay hears: the pause menu's quit and
/// resume, the results' start and the menu showing. Those screens belong to the meta-game and raise these;
/// gameplay subscribes here, so it never names them.
/// </summary>
public static partial class ScreenMoments
{
    // The class-wide events belong to the current world.
    /// <summary>The player chose to leave the stage from the pause menu and the fade to black has ended; the stage ends itself on it.</summary>
    [WorldLocal] public static partial event Action? EventQuitStage;

    /// <summary>The pause menu hid itself to resume the game.</summary>
    [WorldLocal] public static partial event Action? EventResumePressed;

    /// <summary>The results screen started its counting animation: what the stage still draws over it goes.</summary>
    [WorldLocal] public static partial event Action? EventResultsStarted;

    /// <summary>The menu shows: the hub's stage selection has set itself up, or a new game starts from the news.</summary>
    [WorldLocal] public static partial event Action? EventMenuShown;

    /// <summary>Raises <see cref="EventQuitStage"/>.</summary>
    public static void RaiseQuitStage() => S.EventQuitStage?.Invoke();

    /// <summary>Raises <see cref="EventResumePressed"/>.</summary>
    public static void RaiseResumePressed() => S.EventResumePressed?.Invoke();

    /// <summary>Raises <see cref="EventResultsStarted"/>.</summary>
    public static void RaiseResultsStarted() => S.EventResultsStarted?.Invoke();

    /// <summary>Raises <see cref="EventMenuShown"/>.</summary>
    public static void RaiseMenuShown() => S.EventMenuShown?.Invoke();
}
