using System.Diagnostics;
using System.Globalization;
using Noctaris.Engine;
using Noctaris.Engine.Assets;

namespace Noctaris.App;

using Noctaris.Stages;

/// <summary>
/// The map benchmark: loads "MapBench" ("Stage_1" with its map lengthened to 40 tiles, made by
/// tools/content/make_mapbench.py) headless, several times, and prints how long each load took: building
/// the scene from its file and its first two frames, in which the map attaches its objects to the tiles and
/// combines each tile's scenery. Before them the boot warm-up prepares two other scenes, as the window does
/// while the title shows: the first load then reads only the templates of its own that those did not name.
/// </summary>
public static class MapBench
{
    public const string SceneName = "MapBench";
    public const int Loads = 5;
    private const double FrameTime = 1.0 / 60.0;
    private const int SettleFrames = 60;

    /// <summary>What the boot warm-up prepares before the bench's loads: what the window prepares while the
    /// title shows on a later run whose selected stage is another than the bench's.</summary>
    public static readonly string[] WarmedScenes = { "Stage_5", "SelectStage" };

    public static int Run(World world, ContentRoot content, TextWriter output)
    {
        var times = new List<double>();
        var allocated = new List<long>();
        int tiles = 0;
        var warmUp = BootWarmUp.Start(content, WarmedScenes);
        if (!warmUp.Wait(TimeSpan.FromMinutes(2)) || warmUp.Failure is not null)
        {
            output.WriteLine($"bench map: the boot warm-up did not end well ({warmUp.Failure ?? "timed out"}).");
            return 1;
        }
        int gen0 = 0, gen1 = 0, gen2 = 0;
        var paused = TimeSpan.Zero;
        for (int i = 0; i < Loads; i++)
        {
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var p0 = GC.GetTotalPauseDuration();
            long before = GC.GetTotalAllocatedBytes(precise: true);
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
            allocated.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
            if (i > 0)
            {
                gen0 += GC.CollectionCount(0) - g0;
                gen1 += GC.CollectionCount(1) - g1;
                gen2 += GC.CollectionCount(2) - g2;
                paused += GC.GetTotalPauseDuration() - p0;
            }
            tiles = GameObject.FindAllOfType<MapLooper>().FirstOrDefault()?.m_AllTiles.Count ?? 0;
            // The map is played a moment before the next load, as it is in the game, untimed.
            for (int f = 0; f < SettleFrames; f++) world.Step(FrameTime);
        }

        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench map: {SceneName}, {tiles} tiles, {Loads} loads"));
        output.WriteLine(string.Create(c, $"bench map: boot warm-up of {string.Join(" and ", WarmedScenes)} on its background thread (as while the title shows) {warmUp.Elapsed.TotalMilliseconds:0} ms"));
        output.WriteLine(string.Create(c, $"bench map: first load {times[0]:0} ms (its own templates read), later loads mean {times.Skip(1).Average():0} ms, slowest {times.Skip(1).Max():0} ms"));
        output.WriteLine(string.Create(c, $"bench map: allocated by each load {string.Join(", ", allocated.Select(b => (b / 1048576.0).ToString("0.0", c)))} MB"));
        output.WriteLine(string.Create(c, $"bench map: garbage collections during the later loads: {gen0} of the youngest objects, {gen1} of the middle generation, {gen2} full, pausing the loads {paused.TotalMilliseconds:0} ms in all"));
        return tiles == 40 ? 0 : 1;
    }
}
