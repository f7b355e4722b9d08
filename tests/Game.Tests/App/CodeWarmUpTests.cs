using System.Runtime.CompilerServices;
using Noctaris.App;

namespace Noctaris.Game.Tests.App;

public class CodeWarmUpTests
{
    private static class Touched
    {
        public static bool StaticConstructorRan;
        public static bool BodyRan;
    }

    private sealed class WithStaticState
    {
        private static readonly int Seed;

        static WithStaticState()
        {
            Touched.StaticConstructorRan = true;
            Seed = 3;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Read()
        {
            Touched.BodyRan = true;
            return Seed;
        }
    }

    [Fact]
    public void The_game_code_is_compiled_without_running_any_of_it()
    {
        // The warm-up runs on a thread of its own beside the game: a static constructor or a body run
        // there would change the game's state from the wrong thread.
        var figures = CodeWarmUp.Run(new[] { typeof(CodeWarmUpTests).Assembly, typeof(CodeWarmUp).Assembly });
        Assert.True(figures.Compiled > 100, $"compiled {figures.Compiled}");
        Assert.False(Touched.StaticConstructorRan);
        Assert.False(Touched.BodyRan);
        Assert.Equal(3, WithStaticState.Read());
    }
}
