using System.Diagnostics;
using System.Globalization;
using Noctaris.Engine;

namespace Noctaris.App;

using Noctaris.Stages;

/// <summary>
/// The map benchmark: loads "MapBench" ("Stage_1" with its map lengthened to 40 tiles, made by
/// tools/content/make_mapbench.py) headless, several times, and prints how long each load took: building
/// the scene from its file and its first two frames, in which the map attaches its objects to the tiles and
/// combines each tile's scenery. The first load also reads the templates and compiles the code it runs.
/// </summary>
public static class MapBench
{
    public const string SceneName = "MapBench";
    public const int Loads = 5;
    private const double FrameTime = 1.0 / 60.0;

    public static int Run(World world, TextWriter output)
    {
        var times = new List<double>();
        int tiles = 0;
        for (int i = 0; i < Loads; i++)
        {
            var clock = Stopwatch.StartNew();
            if (!world.LoadSceneNow(SceneName))
            {
                output.WriteLine($"bench map: the scene \"{SceneName}\" could not be loaded.");
                return 1;
            }
            world.Step(FrameTime);
            world.Step(FrameTime);
            clock.Stop();
            times.Add(clock.Elapsed.TotalMilliseconds);
            tiles = GameObject.FindAllOfType<MapLooper>().FirstOrDefault()?.m_AllTiles.Count ?? 0;
        }
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench map: {SceneName}, {tiles} tiles, {Loads} loads"));
        output.WriteLine(string.Create(c, $"bench map: first load {times[0]:0} ms (templates read, code compiled), later loads mean {times.Skip(1).Average():0} ms, slowest {times.Skip(1).Max():0} ms"));
        return tiles == 40 ? 0 : 1;
    }
}
