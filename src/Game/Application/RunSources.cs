using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Noctaris.Cards;
using Noctaris.Play;
using Noctaris.Progression;
using Noctaris.Shop;

namespace Noctaris.Application;

/// <summary>
/// The meta-game's side of the run's record: the card collection, the ship collection and the promotion
/// answer for the current world, and a stage being set up brings up the collections it plays with. It holds
/// nothing, so one installation serves every world: it is installed when the game's code loads, before any
/// world runs a stage (the program, the benchmarks and every test alike).
/// </summary>
internal sealed class RunSources : IRunSources
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own sources of the run's record, stateless, installed once before any stage runs.")]
    internal static void Install() => RunRecord.Install(new RunSources());

    public IRunCards? Cards => CardsManager.SingletonOrNull;

    public IRunShips? Ships => SkinsManager.SingletonOrNull;

    public IRunShips? MakeShips() => SkinsManager.singleton;

    public IRunPromotion? Promotion => Promocje.SingletonOrNull;

    // The card collection lives on across stages and makes itself when a stage first asks for it.
    public void PrepareStage() => _ = CardsManager.singleton;

    public void StartPlay() => MissionsManager.singleton.StartAllMissions();
}
