using Noctaris.Core;
using Noctaris.Engine;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.UI;

/// <summary>
/// The first scene's hand-over: once the application root has run its start step, loads the next scene of
/// the build list (<see cref="ns.Scenes.nextSceneIndex"/>). Without an application root in the scene it
/// goes on at its first frame. The consent screen and the title screen will sit in this path later.
/// </summary>
public class Loader : Behaviour
{
    private SystemManager? m_SystemManager;
    private bool m_bLoading;

    protected override void OnStart() => m_SystemManager = GameObject.FindFirstOfType<SystemManager>();

    protected override void OnUpdate()
    {
        if (m_bLoading) return;
        if (m_SystemManager is not null && m_SystemManager.IsAlive && !m_SystemManager.m_bStarted) return;
        m_bLoading = true;

        var world = World.Current;
        int next = ns.Scenes.nextSceneIndex();
        if (next < 0 || next >= world.BuildList.Count)
        {
            EngineLog.Error($"Loader: the build list has no scene {next} to go on to.");
            return;
        }
        world.LoadScene(world.BuildList[next]);
    }
}
