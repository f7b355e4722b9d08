using Noctaris.Core;
using Noctaris.Engine;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.UI;

/// <summary>
/// The first scene's hand-over: once the application root has run its start step, loads the next scene of
/// the build list (<see cref="ns.Scenes.nextSceneIndex"/>). Without an application root in the scene it
/// goes on at its first frame. The consent screen and the title screen will sit in this path later.
/// <para>The loader is also where the game lands when it cannot go on: the next scene cannot be built,
/// or a stage cannot be played (<see cref="ReportError"/>). The failure is logged once, the run's exit
/// code becomes <see cref="FailureExitCode"/>, and the loader's error screen (<see cref="LoaderErrorScreen"/>,
/// scene <see cref="ErrorSceneName"/>) shows what failed and where until the player quits with the back
/// key. Nothing there loads a scene again, so a failure never becomes a reload loop. Once a title screen
/// exists, the game should land there instead.</para>
/// </summary>
public class Loader : Behaviour
{
    /// <summary>The scene of the error screen, made in code, so it exists whatever the content holds.</summary>
    public const string ErrorSceneName = "LoaderError";

    /// <summary>The exit code of a run that could not go on.</summary>
    public const int FailureExitCode = 1;

    // The failure being shown belongs to the current world.
    private sealed class Statics
    {
        public string? Error;
    }

    private SystemManager? m_SystemManager;
    private bool m_bLoading;
    private SceneLoadOperation? m_Load;

    /// <summary>What the error screen shows (what failed and where); null while nothing failed.</summary>
    public static string? Error => World.Current.PeekLocal<Statics>()?.Error;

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

    protected override void OnStart() => m_SystemManager = GameObject.FindFirstOfType<SystemManager>();

    protected override void OnUpdate()
    {
        if (m_bLoading)
        {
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

        var world = World.Current;
        int next = ns.Scenes.nextSceneIndex();
        if (next < 0 || next >= world.BuildList.Count)
        {
            ReportError($"Loader: the build list (content/scenes/list.json) has no scene {next} to go on to.");
            return;
        }
        m_Load = world.LoadScene(world.BuildList[next]);
    }

    private static void ShowError(string message)
    {
        var world = World.Current;
        var s = world.Local<Statics>();
        if (s.Error is not null || world.IsQuitting) return;
        s.Error = message;
        world.ExitCode = FailureExitCode;
        world.RegisterScene(ErrorSceneName, _ => new GameObject(ErrorSceneName).AddComponent<LoaderErrorScreen>());
        world.LoadScene(ErrorSceneName);
    }
}
