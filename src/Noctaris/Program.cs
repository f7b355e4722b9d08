using Noctaris.Engine;

namespace Noctaris.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Write(AppOptions.Usage);
            return 0;
        }
        var world = new World();
        World.Current = world;
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames; i++) world.Step(1.0 / 60.0);
        return 0;
    }
}
