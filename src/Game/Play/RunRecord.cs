namespace Noctaris.Play;

/// <summary>
/// What a run is played with, as gameplay reads it: the card modifiers, the selected ship and its look, the
/// copilot and the promotion. The meta-game owns all of these and answers through the seams below; gameplay
/// never names the managers behind them. The answers are live, because timed cards start and run out and the
/// loadout changes the ship and the copilot while the stage waits for its start.
/// <para>The meta-game installs its <see cref="IRunSources"/> once when the game's code loads (it keeps no
/// state: every answer reads the current world), so a stage opened directly or in a test plays with the same
/// sources as one entered from the menu. Without sources every seam answers "nothing held".</para>
/// </summary>
public static partial class RunRecord
{
    private static IRunSources s_sources = NoSources.Instance;

    /// <summary>Installs the meta-game's answers; the last installation wins (one at load in practice).</summary>
    public static void Install(IRunSources sources) => s_sources = sources ?? NoSources.Instance;

    /// <summary>The held cards' modifiers, or null when the card collection does not exist.</summary>
    public static IRunCards? Cards => s_sources.Cards;

    /// <summary>The ship collection: the selected ship, the copilot and the drops of ship parts; null when it does not exist.</summary>
    public static IRunShips? Ships => s_sources.Ships;

    /// <summary>The ship collection, made when there is none yet (it lives on across stages); null while the program quits.</summary>
    public static IRunShips? ShipCollection => s_sources.MakeShips();

    /// <summary>The selected ship's look, or null without a ship collection.</summary>
    public static IShipLook? Ship => s_sources.Ships?.SelectedShip;

    /// <summary>The selected copilot, or null (without a ship collection too).</summary>
    public static IRunCopilot? Copilot => s_sources.Ships?.SelectedCopilot;

    /// <summary>The selected copilot's factor on enemy bullet speed; 1 without one.</summary>
    public static float BulletSpeedMultiplier => Copilot is { } c ? c.BulletSpeedMultiplier : 1f;

    /// <summary>The current promotion is a cargo promotion for stage <paramref name="stage"/>.</summary>
    public static bool IsCargoAvailable(int stage) => s_sources.Promotion is { } p && p.IsCargoAvailable(stage);

    /// <summary>A stage is being set up: the meta-game brings up what the run is played with.</summary>
    public static void PrepareStage() => s_sources.PrepareStage();

    /// <summary>Play begins (before the stage announces its start): the meta-game starts the stage's missions.</summary>
    public static void StartPlay() => s_sources.StartPlay();

    /// <summary>The name of the stage's loadout dialog, where the player picks the ship and the copilot.</summary>
    public const string LoadoutDialogName = "DialogMobileEquipShip";

    /// <summary>The loadout's start was pressed: the run is to begin.</summary>
    [WorldLocal] public static partial event Action? EventStartPressed;

    /// <summary>The loadout's copilot button was pressed.</summary>
    [WorldLocal] public static partial event Action? EventSelectCopilotPressed;

    /// <summary>The copilot choice faded back to the loadout.</summary>
    [WorldLocal] public static partial event Action? EventBackFromCopilots;

    /// <summary>A copilot was selected: its number and whether it is unlocked.</summary>
    [WorldLocal] public static partial event Action<int, bool>? EventCopilotSelected;

    /// <summary>Raises <see cref="EventStartPressed"/>.</summary>
    public static void RaiseStartPressed() => S.EventStartPressed?.Invoke();

    /// <summary>Raises <see cref="EventSelectCopilotPressed"/>.</summary>
    public static void RaiseSelectCopilotPressed() => S.EventSelectCopilotPressed?.Invoke();

    /// <summary>Raises <see cref="EventBackFromCopilots"/>.</summary>
    public static void RaiseBackFromCopilots() => S.EventBackFromCopilots?.Invoke();

    /// <summary>Raises <see cref="EventCopilotSelected"/>.</summary>
    public static void RaiseCopilotSelected(int copilot, bool unlocked) => S.EventCopilotSelected?.Invoke(copilot, unlocked);

    private sealed class NoSources : IRunSources
    {
        public static readonly NoSources Instance = new();

        public IRunCards? Cards => null;

        public IRunShips? Ships => null;

        public IRunShips? MakeShips() => null;

        public IRunPromotion? Promotion => null;

        public void PrepareStage() { }

        public void StartPlay() { }
    }
}

/// <summary>Where the run's answers come from: the meta-game's side of <see cref="RunRecord"/>.</summary>
public interface IRunSources
{
    IRunCards? Cards { get; }

    IRunShips? Ships { get; }

    /// <summary>The ship collection, made when missing.</summary>
    IRunShips? MakeShips();

    IRunPromotion? Promotion { get; }

    /// <summary>A stage is being set up (the card and ship collections live on across stages and are made here when missing).</summary>
    void PrepareStage();

    /// <summary>Play begins: the stage's missions start.</summary>
    void StartPlay();
}

/// <summary>The promotion as play sees it.</summary>
public interface IRunPromotion
{
    /// <summary>The current promotion is a cargo promotion for that stage.</summary>
    bool IsCargoAvailable(int stage);
}

/// <summary>The stage's loadout dialog, where the player picks the ship, the copilot and the charges before the start.</summary>
public interface ILoadout
{
    /// <summary>Opens the loadout for the player.</summary>
    void Open();
}
