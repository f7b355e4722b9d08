using Noctaris.Core;

namespace Noctaris.UI;

/// <summary>
/// The first scene's boot decision: once the application root has run its start step (at the first frame
/// without one), it loads the title scene when the player's consent is stored (<see cref="RodoUI.AgreementSigned"/>),
/// and otherwise waits for <see cref="RodoUI.EventRodoAccepted"/> and decides again. The title scene is
/// requested once per boot (<see cref="RequestTitleScreen"/>), whichever of the first scene's behaviours
/// asks first, so it is never built twice.
/// <para>The loader is also where the game lands when it cannot go on: the next scene cannot be built,
/// or a stage cannot be played (<see cref="ReportError"/>). The failure is logged once, the run's exit
/// code becomes <see cref="FailureExitCode"/>, and the loader's error screen (<see cref="LoaderErrorScreen"/>,
/// scene <see cref="ErrorSceneName"/>) shows what failed and where until the player quits with the back
/// key. Nothing there loads a scene again, so a failure never becomes a reload loop. Once a title screen
/// exists, the game should land there instead.</para>
/// </summary>
public partial class Loader : Behaviour
{
    /// <summary>The scene of the error screen, made in code, so it exists whatever the content holds.</summary>
    public const string ErrorSceneName = "LoaderError";

    /// <summary>The exit code of a run that could not go on.</summary>
    public const int FailureExitCode = 1;

    // The failure being shown belongs to the current world.
    [WorldLocal] private static partial string? ErrorShown { get; set; }
    [WorldLocal] private static partial LocalizedError? ErrorTranslated { get; set; }
    [WorldLocal] private static partial SceneLoadOperation? TitleLoadStarted { get; set; }

    private SystemManager? m_SystemManager;
    private bool m_bLoading;
    private SceneLoadOperation? m_Load;

    /// <summary>What the error screen shows (what failed and where); null while nothing failed.</summary>
    public static string? Error => World.Current.PeekLocal<Statics>()?.ErrorShown;

    /// <summary>The failure as a text of the table (its id and the values it names), when it has one; null otherwise.</summary>
    public static LocalizedError? ErrorText => World.Current.PeekLocal<Statics>()?.ErrorTranslated;

    /// <summary>
    /// The game cannot go on: <paramref name="message"/> (what failed and where) is logged as an error and
    /// the error screen is loaded to show it. Only the first failure of a run is shown; later ones are
    /// logged and change nothing.
    /// </summary>
    public static void ReportError(string message)
    {
        EngineLog.Error(message);
        ShowError(message);
    }

    /// <summary>
    /// Asks for the title scene ("TitleScreen") unless this boot already did, and returns the one load of
    /// this boot. A title scene that cannot be built shows the error screen.
    /// </summary>
    public static SceneLoadOperation RequestTitleScreen()
    {
        var s = S;
        return s.TitleLoadStarted ??= World.Current.LoadScene(ns.Scenes.TITLE_SCREEN);
    }

    /// <summary>The title load of this boot, null before it was requested.</summary>
    public static SceneLoadOperation? TitleLoad => World.Current.PeekLocal<Statics>()?.TitleLoadStarted;

    protected override void OnStart() => m_SystemManager = GameObject.FindFirstOfType<SystemManager>();

    /// <summary>
    /// The boot decision: the title scene when consent exists, otherwise a wait for the consent screen's
    /// accepted event (held once), on which it decides again.
    /// </summary>
    public void LoadTitleScreen()
    {
        if (RodoUI.AgreementSigned)
        {
            m_Load = RequestTitleScreen();
            return;
        }
        Unsubscribe((Action)EvRodoAccepted);
        RodoUI.OnEventRodoAccepted(this, EvRodoAccepted);
    }

    /// <summary>Consent was given: decide again (the title scene now loads).</summary>
    public void EvRodoAccepted()
    {
        Unsubscribe((Action)EvRodoAccepted);
        LoadTitleScreen();
    }

    protected override void OnUpdate()
    {
        if (m_bLoading)
        {
            m_Load ??= TitleLoad;
            // The engine logged why the scene could not be built; the screen says it once more for the player.
            if (m_Load is { IsDone: true, Succeeded: false } failed)
            {
                m_Load = null;
                ShowError(failed.Error ?? $"Scene \"{failed.SceneName}\" could not be built.");
            }
            return;
        }
        if (m_SystemManager is not null && m_SystemManager.IsAlive && !m_SystemManager.m_bStarted) return;
        m_bLoading = true;
        LoadTitleScreen();
    }

    /// <summary>
    /// Shows the error screen with <paramref name="message"/> without logging it again: for a failure the engine
    /// has logged already, such as a scene that could not be built. Only the first failure of a run is shown.
    /// </summary>
    public static void ShowError(string message) => ShowError(message, null);

    /// <summary>
    /// As <see cref="ShowError(string)"/>, with the failure also as a text of the table, which the screen shows in
    /// the player's language when the table can be read (<paramref name="message"/>, in English, otherwise).
    /// </summary>
    public static void ShowError(string message, LocalizedError? translated)
    {
        var world = World.Current;
        var s = world.Local<Statics>();
        if (s.ErrorShown is not null || world.IsQuitting) return;
        s.ErrorShown = message;
        s.ErrorTranslated = translated;
        world.ExitCode = FailureExitCode;
        world.RegisterScene(ErrorSceneName, _ => new GameObject(ErrorSceneName).AddComponent<LoaderErrorScreen>());
        world.LoadScene(ErrorSceneName);
    }
}

/// <summary>A failure as a text of the table: its id and the values shown with it (a file under the text).</summary>
public sealed record LocalizedError(string TextId, params string[] Values)
{
    /// <summary>The table's text of the screen's title.</summary>
    public string TitleId { get; init; } = LoaderErrorScreen.TitleTextId;
}
