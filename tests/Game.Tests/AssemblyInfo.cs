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
    }
}
