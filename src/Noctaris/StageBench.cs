using System.Diagnostics;
using System.Globalization;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.App;

using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Stages;
using Noctaris.Weapons;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

/// <summary>The upgrade levels a run starts with, on the four tracks the shop's guide leads through.</summary>
public sealed class UpgradeProfile
{
    private readonly Dictionary<Track, int> _levels = new();

    /// <summary>A new player's ship: the main gun and the shield at level 0, the second gun and the missiles not yet
    /// bought (level -1, so the ship flies without them).</summary>
    public static UpgradeProfile None => new();

    /// <summary>Stars the profile was bought with, and those left over.</summary>
    public int Budget { get; private set; }

    public int Left { get; private set; }

    public int this[Track track] => _levels.TryGetValue(track, out int l) ? l : StartLevel(track);

    /// <summary>A new save's level of a track: the main gun and the shield come with the ship, the others must be bought.</summary>
    public static int StartLevel(Track track) => track is Track.SingleShot or Track.Shield ? 0 : -1;

    /// <summary>
    /// Spends <paramref name="stars"/> the way the shop's guide leads a new player: its two guided purchases (a
    /// level of the main gun, then one of the shield), then saving for the second gun and after it the missiles
    /// (a gun bought is worth more than any early level: a level adds a tenth of a step, a gun a whole stream of
    /// rounds), then always the cheapest next level of the main gun, the shield, the second gun and the missiles
    /// while one is affordable. The stars not yet enough for the next purchase are kept. Prices come from the
    /// shop's own table (<paramref name="price"/> takes a track and its current level, -1 for the activation).
    /// </summary>
    public static UpgradeProfile Buy(int stars, Func<Track, int, int> price)
    {
        var p = new UpgradeProfile { Budget = stars };
        int left = stars;
        // The guided purchases and the guns to save for, in the guide's order; a step not affordable ends the spending.
        Track[] steps = { Track.SingleShot, Track.Shield, Track.DoubleShot, Track.Missile };
        foreach (var t in steps)
        {
            int cost = price(t, p[t]);
            if (cost > left)
            {
                p.Left = left;
                return p;
            }
            p._levels[t] = p[t] + 1;
            left -= cost;
        }
        Track[] order = { Track.SingleShot, Track.Shield, Track.DoubleShot, Track.Missile };
        while (true)
        {
            Track? pick = null;
            int cheapest = int.MaxValue;
            foreach (var t in order)
            {
                int level = p[t];
                if (level >= UpgradeManager.MaxLevel(t)) continue;
                int cost = price(t, level);
                if (cost > 0 && cost < cheapest) (pick, cheapest) = (t, cost);
            }
            if (pick is not { } chosen || cheapest > left) break;
            p._levels[chosen] = p[chosen] + 1;
            left -= cheapest;
        }
        p.Left = left;
        return p;
    }

    /// <summary>Writes the levels into the save, as the shop would have.</summary>
    public void Apply()
    {
        SaveGame.UpgradeLevelSingleShotFrequency = this[Track.SingleShot];
        SaveGame.UpgradeLevelShield = this[Track.Shield];
        SaveGame.UpgradeLevelDoubleShotFrequency = this[Track.DoubleShot];
        SaveGame.UpgradeLevelMissileShotFrequency = this[Track.Missile];
    }

    public override string ToString() =>
        _levels.Count == 0 ? "none" : $"shot {this[Track.SingleShot]}, shield {this[Track.Shield]}, double {Gun(Track.DoubleShot)}, missile {Gun(Track.Missile)}";

    private string Gun(Track track) => this[track] < 0 ? "-" : this[track].ToString(CultureInfo.InvariantCulture);
}

/// <summary>What one autopilot run of a stage came to: the cards that came out of boxes and were picked up, whether
/// a loss came when the stage's clock ran out (its countdown bomb went off) rather than to enemy fire, and the longest
/// stretch of the run with no music playing.</summary>
public readonly record struct StageTrialResult(string Scene, int Seed, bool Won, bool Lost, float Seconds, int ShipsLost, int Stars, float FirstLossSeconds,
    int CardsDropped = 0, int CardsCollected = 0, bool LostToClock = false, float LongestSilence = 0f, float SilenceEnd = 0f);

/// <summary>
/// One stage played headless from its start by the <see cref="Autopilot"/>, in a world of its own (so runs
/// may go on side by side on several threads): the stage is selected as the hub selects it, the profile's
/// upgrades are in the save, and the run ends with the stage won or lost, or at the time limit.
/// </summary>
public static class StageTrial
{
    /// <summary>The frame time of the runs: a steady 30 frames a second, as a slow device plays.</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>
    /// NOCTARIS_BENCH_SHIP: the collectible ship (1 to 9) the trials fly, found whole and selected, so its own
    /// main gun and its points are measured; unset, the first ship.
    /// </summary>
    private static void FlyBenchShip()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("NOCTARIS_BENCH_SHIP"), NumberStyles.None, CultureInfo.InvariantCulture, out int ship)
            || ship < 2 || ship > SkinsManager.NUM_SKINS) return;
        string n = ship.ToString(CultureInfo.InvariantCulture);
        PlayerPrefsWrapper.SetIntSecure("Skin" + n + "Parts", 31);
        PlayerPrefsWrapper.SetIntSecure("Skin" + n, 5);
        PlayerPrefsWrapper.SetIntSecure("SelectedSkin", ship);
    }

    /// <summary>Twelve minutes of play at most.</summary>
    public const float MaxSeconds = 12 * 60;

    private static readonly object s_setUp = new();

    /// <param name="save">Writes what the save holds before the stage (the stages completed before it), after the profile.</param>
    public static StageTrialResult Run(string scene, int seed, UpgradeProfile profile, float maxSeconds = MaxSeconds, Action<Autopilot>? perFrame = null,
        Action? save = null, AutopilotLevel level = AutopilotLevel.Expert)
    {
        using var t = new TestWorld(FrameTime);
        t.World.RethrowContainedFaults = false;
        var content = ContentRoot.Discover();
        lock (s_setUp)
        {
            ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        }
        SceneData.Install(t.World, content);
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        Bullet.speedMultiplier = 1f;
        GameRandom.InitState(seed);
        StageAutoStart.PressLoadoutStart = true;
        if (!Stage.TryParseStageScene(scene, out var type, out int number))
            throw new ArgumentException($"\"{scene}\" is not a stage scene.", nameof(scene));
        GameSettings.SelectedStageType = type;
        GameSettings.SelectedStage = number;
        profile.Apply();
        FlyBenchShip();
        save?.Invoke();
        int balance = SaveGame.CurrentNumCollectedStars;
        int cardsDropped = 0, cardsCollected = 0;
        Noctaris.Players.BonusCard.EventCardCreated += _ => cardsDropped++;
        Noctaris.Players.BonusCard.EventCardCollected += _ => cardsCollected++;

        bool won = false, lost = false;
        int shipsLost = 0;
        float firstLoss = -1f, now = 0f;
        Stage.EventStageCompleted += () => won = true;
        Stage.EventGameOver += () => lost = true;
        float clockLeft = float.MaxValue;
        TimeBomb.EventTimeUpdated += (_, seconds, _, _) => clockLeft = seconds;
        bool started = false;
        Stage.EventStartGame += () => started = true;
        Player.EventPlayerDestroyed += _ =>
        {
            shipsLost++;
            if (firstLoss < 0f) firstLoss = now;
        };
        if (Environment.GetEnvironmentVariable("NOCTARIS_TRIAL_TRACE") == "1")
            Player.EventHealthChanged += (h, _) => Console.WriteLine($"  [{scene} {seed}] {now:F1}s health {h:F2} {NearestEnemy()}");
        var pilot = new Autopilot(seed, level: level);
        t.World.InputSource = pilot;
        if (!t.World.LoadSceneNow(scene)) throw new InvalidOperationException($"The stage \"{scene}\" could not be loaded.");

        int frames = (int)(maxSeconds / FrameTime);
        float silence = 0f, longestSilence = 0f, silenceEnd = 0f;
        for (int i = 0; i < frames && !won && !lost; i++)
        {
            perFrame?.Invoke(pilot);
            t.World.Step(FrameTime);
            now += FrameTime;
            if (!started) continue;
            silence = MusicHeard() ? 0f : silence + FrameTime;
            if (silence > longestSilence) (longestSilence, silenceEnd) = (silence, now);
        }
        // What the run banked: the stars collected, each at its worth, and the stage's own rewards.
        int stars = SaveGame.CurrentNumCollectedStars - balance;
        if (Environment.GetEnvironmentVariable("NOCTARIS_TRIAL_TRACE") == "1")
            Console.WriteLine($"  [{scene} {seed}] collected {Stage.singleton?._Stats_StarsCollected} earned {Stage.singleton?._Stats_StarsEarned} banked {stars}");
        if (lost && firstLoss < 0f) firstLoss = now;
        return new StageTrialResult(scene, seed, won, lost, now, shipsLost, stars, firstLoss, cardsDropped, cardsCollected, lost && clockLeft <= 0f, longestSilence, silenceEnd);
    }

    // Whether any of the stage's music slots is playing above a whisper.
    private static bool MusicHeard()
    {
        if (!Noctaris.TextAudio.StageMusicManager.IsSingletonCreated) return false;
        foreach (var slot in Noctaris.TextAudio.StageMusicManager.singleton.m_tMusicSlots)
            if (slot.m_COAudioSource is { IsPlaying: true } source && source.Volume > 0.02f) return true;
        return false;
    }

    // The enemy nearest the ship and how far it is, for the trace of what hurt it.
    private static string NearestEnemy()
    {
        var ship = Player.singleton;
        if (ship is null || Stage.singleton is not { } stage) return "";
        var near = stage.GetEnemyUnitsList().Where(e => e is not null && e.IsAlive)
            .Select(e => (e.GameObject.Name, d: System.Numerics.Vector3.Distance(e.Position, ship.Position))).OrderBy(p => p.d).Take(3);
        return string.Format(CultureInfo.InvariantCulture, "ship ({0:F1}, {1:F1}), near: {2}", ship.Position.X, ship.Position.Z,
            string.Join(", ", near.Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1:F1}", p.Name, p.d))));
    }

    /// <summary>The shop's price of the level after <c>level</c> of a track, from the shop's template.</summary>
    public static Func<Track, int, int> ShopPrices()
    {
        using var t = new TestWorld(FrameTime);
        lock (s_setUp)
        {
            ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        }
        SceneData.Install(t.World, ContentRoot.Discover());
        var template = Resources.Load<GameObject>(UpgradeManager.TemplatePath)?.GetComponent<UpgradeManager>();
        var table = new Dictionary<(Track, int), int>();
        if (template is not null)
        {
            foreach (var data in template._ShipEquipmentsData)
            {
                var track = data._Type;
                for (int l = -1; l <= UpgradeManager.MaxLevel(track); l++) table[(track, l)] = data.GetUpgradePrice(l);
            }
        }
        return (track, level) => table.TryGetValue((track, level), out int p) ? p : 0;
    }
}

/// <summary>
/// "--bench stages": each stage from 1 to 16 played by the autopilot at both its levels (the expert and the
/// novice) over ten seeds at the lowest difficulty, with the upgrades a player of that level would own by then: the
/// stars that pilot gathered on the stages before it (the median of its seeds' runs), spent as the shop's guide
/// leads; the same seeds are flown without upgrades too. Prints per stage and pilot the win rate, the mean time of
/// the won runs, the ships lost and the stars gathered, the bare runs' wins and how many of their losses came when the
/// stage's clock ran out, and the longest stretch without music in any run.
/// </summary>
public static class StageBench
{
    /// <summary>Seeds flown a stage and profile: ten, or NOCTARIS_BENCH_SEEDS (twenty tell a bought level's gain from the noise of ten).</summary>
    public static int Seeds =>
        int.TryParse(Environment.GetEnvironmentVariable("NOCTARIS_BENCH_SEEDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;

    private static readonly AutopilotLevel[] s_levels = { AutopilotLevel.Expert, AutopilotLevel.Novice };

    /// <summary>NOCTARIS_BENCH_BUDGET: with --scene, the stars to buy the stage's upgrades with, in place of playing the stages before it.</summary>
    private static int? Budget =>
        int.TryParse(Environment.GetEnvironmentVariable("NOCTARIS_BENCH_BUDGET"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>Runs played side by side: a third of the cores (at most five), or NOCTARIS_BENCH_THREADS.</summary>
    private static int Threads =>
        int.TryParse(Environment.GetEnvironmentVariable("NOCTARIS_BENCH_THREADS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : Math.Max(1, Math.Min(5, Environment.ProcessorCount / 3));

    /// <summary>NOCTARIS_BENCH_LEVEL: expert or novice to fly one level only.</summary>
    private static AutopilotLevel[] Levels => Environment.GetEnvironmentVariable("NOCTARIS_BENCH_LEVEL") switch
    {
        "expert" => new[] { AutopilotLevel.Expert },
        "novice" => new[] { AutopilotLevel.Novice },
        _ => s_levels,
    };

    /// <param name="only">One stage ("Stage_N") to play alone, its upgrades still those of the stages before it; null for all.</param>
    public static int Run(TextWriter output, string? only = null)
    {
        int firstStage = 1, lastStage = 16;
        int? onlyNumber = null;
        if (only is not null)
        {
            if (!only.StartsWith("Stage_", StringComparison.Ordinal) || !int.TryParse(only.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k < 1 || k > 16)
            {
                output.WriteLine($"bench stages: --scene takes a stage from Stage_1 to Stage_16, not \"{only}\".");
                return 2;
            }
            onlyNumber = k;
            lastStage = k;
        }
        var prices = StageTrial.ShopPrices();
        var clock = Stopwatch.StartNew();
        var levels = Levels;
        var earned = levels.ToDictionary(l => l, _ => 0);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"bench stages: the autopilot (expert and novice), {Seeds} seeds a stage, lowest difficulty");
        output.WriteLine("stage      | pilot  | profile                                   | won   | time (s) | ships lost | stars | no upgrades: won (ships lost), lost to the clock | silence (s)");
        for (int n = firstStage; n <= lastStage; n++)
        {
            string scene = $"Stage_{n}";
            foreach (var level in levels)
            {
                var profile = UpgradeProfile.Buy(earned[level], prices);
                if (onlyNumber is { } skip && skip != n && Budget is { } given)
                {
                    // A budget given for the stage asked for stands for the stars of the stages before it.
                    earned[level] = given;
                    continue;
                }
                if (onlyNumber is { } o && o != n)
                {
                    // The stages before the one asked for are only played for the stars they bring.
                    if (n < o) earned[level] += MedianStars(RunSeeds(scene, level, profile));
                    continue;
                }
                // With a budget the same seeds are flown bare too, side by side with the upgraded runs.
                var both = RunSeeds(scene, level, profile.Budget > 0 ? new[] { profile, UpgradeProfile.None } : new[] { profile });
                var runs = both.Take(Seeds).ToList();
                for (int i = 0; i < both.Count; i++)
                {
                    var r = both[i];
                    output.WriteLine(string.Format(inv, "  {0} {1} seed {2}{3}: {4} after {5:F0} s, {6} ships lost{7}, {8} stars, {9:F1} s without music up to {10:F0} s", r.Scene, Name(level), r.Seed,
                        i < Seeds ? "" : " bare", r.Won ? "won" : r.Lost ? (r.LostToClock ? "lost to the clock" : "lost") : "unfinished", r.Seconds, r.ShipsLost,
                        r.ShipsLost > 0 ? string.Format(inv, " (the first at {0:F0} s)", r.FirstLossSeconds) : "", r.Stars, r.LongestSilence, r.SilenceEnd));
                }
                var bare = profile.Budget > 0 ? both.Skip(Seeds).ToList() : runs;
                int wins = runs.Count(r => r.Won);
                var won = runs.Where(r => r.Won).ToList();
                double time = won.Count > 0 ? won.Average(r => r.Seconds) : runs.Average(r => r.Seconds);
                double lostShips = runs.Average(r => r.ShipsLost);
                int median = MedianStars(runs);
                float silence = both.Max(r => r.LongestSilence);
                output.WriteLine(string.Format(inv, "{0,-10} | {1,-6} | {2,-41} | {3,2}/{4,-2} | {5,8:F0} | {6,10:F1} | {7,5} | {8,-46} | {9,5:F1}",
                    scene, Name(level), $"{profile} ({profile.Budget} stars)", wins, Seeds, time, lostShips, median, Bare(bare), silence));
                earned[level] += median;
            }
        }
        output.WriteLine(string.Format(inv, "bench stages: done in {0:F0} s", clock.Elapsed.TotalSeconds));
        return 0;
    }

    private static string Name(AutopilotLevel level) => level == AutopilotLevel.Novice ? "novice" : "expert";

    private static string Bare(List<StageTrialResult> runs) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1} ({2:F1} ships lost), {3} of {4} losses to the clock", runs.Count(r => r.Won), Seeds,
            runs.Average(r => r.ShipsLost), runs.Count(r => r.LostToClock), runs.Count(r => !r.Won));

    private static int MedianStars(List<StageTrialResult> runs)
    {
        var stars = runs.Select(r => r.Stars).OrderBy(s => s).ToList();
        return stars[stars.Count / 2];
    }

    /// <summary>The seeds flown with each profile in turn: the first profile's runs first.</summary>
    private static List<StageTrialResult> RunSeeds(string scene, AutopilotLevel level, params UpgradeProfile[] profiles)
    {
        var results = new StageTrialResult[Seeds * profiles.Length];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Threads };
        Parallel.For(0, results.Length, options, i => results[i] = StageTrial.Run(scene, i % Seeds + 1, profiles[i / Seeds], level: level));
        return results.ToList();
    }
}

/// <summary>
/// "--bench cards": a new player's first three stages over ten seeds, each stage with the ones before it
/// completed (cards come once stage 2 is), flown by the autopilot at the lowest difficulty without upgrades.
/// Prints per seed the cards that came out of boxes and those picked up, and how many seeds found one.
/// </summary>
public static class CardDropBench
{
    public const int Seeds = 10, Stages = 3;

    public static int Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        var runs = new StageTrialResult[Seeds * Stages];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Math.Min(5, Environment.ProcessorCount / 3)) };
        Parallel.For(0, runs.Length, options, i =>
        {
            int seed = i / Stages + 1, stage = i % Stages + 1;
            runs[i] = StageTrial.Run($"Stage_{stage}", seed, UpgradeProfile.None, save: () =>
            {
                for (int k = 1; k < stage; k++) PlayerPrefsWrapper.SetInt("Stage" + k.ToString(inv) + "Status", 2);
                PlayerPrefsWrapper.SetInt("Stage" + stage.ToString(inv) + "Status", 1);
            });
        });
        output.WriteLine("bench cards: a new player's stages 1-3, the autopilot, 10 seeds, lowest difficulty, no upgrades");
        output.WriteLine("seed | stage 1 | stage 2 | stage 3 | found a card");
        int found = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var row = runs.Skip((seed - 1) * Stages).Take(Stages).ToList();
            bool any = row.Any(r => r.CardsCollected > 0);
            if (any) found++;
            output.WriteLine(string.Format(inv, "{0,4} | {1} | {2} | {3} | {4}", seed,
                Cell(row[0]), Cell(row[1]), Cell(row[2]), any ? "yes" : "no"));
        }
        output.WriteLine(string.Format(inv, "seeds that found a card in stages 1-3: {0}/{1} ({2:F0} s)", found, Seeds, clock.Elapsed.TotalSeconds));
        return 0;
    }

    // "won, 1/1": the outcome, then the cards dropped and those picked up.
    private static string Cell(StageTrialResult r) =>
        string.Format(CultureInfo.InvariantCulture, "{0,-4} {1}/{2}", r.Won ? "won" : r.Lost ? "lost" : "open", r.CardsDropped, r.CardsCollected);
}
