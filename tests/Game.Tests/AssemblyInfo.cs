// Each test class runs as its own collection, in parallel: every test installs its own world on its
// thread, and the world holds all state a test can touch.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Noctaris.Game.Tests
{
    internal static class GameTestsSetUp
    {
        // The game's component types are known before any test runs, so no test depends on another having
        // registered them first (test classes run in parallel, in no fixed order).
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void RegisterGameComponents() =>
            Noctaris.Engine.Scenes.ComponentRegistry.RegisterAssembly(Noctaris.GameAssembly.Assembly);

        // Scripted servers answer on the thread pool. With every core running a test class, some of which
        // wait on tasks, the pool's slow growth can hold an answer back for seconds; start it wide instead.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void WidenThreadPool()
        {
            System.Threading.ThreadPool.GetMinThreads(out int workers, out int ports);
            System.Threading.ThreadPool.SetMinThreads(System.Math.Max(workers, 64), System.Math.Max(ports, 64));
        }
    }
}
