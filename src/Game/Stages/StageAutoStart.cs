using System.Collections;
using Noctaris.Engine.Routines;

namespace Noctaris.Stages;

using Noctaris.Play;
using Noctaris.UI;

/// <summary>
/// Begins play in a stage scene without the dialogs that normally lead into it. Opened directly, it asks for its
/// start to be announced as the hub's start button announces one (<see cref="EventStartRequested"/>; the stage's
/// card offer is built on it); after the hub's start or a restart, which announced the start already, it does
/// not. With the loadout dialog but no loading dialog before it, the loadout opens a while after the stage's
/// first frame (the player starts the stage there);
/// without a loadout it presses the loadout's start button a while later itself. A scene that shows the stage
/// selection in place starts nothing: the stage waits under the menu until the player starts one from it.
/// <para>Where nobody can press the loadout's start (headless runs and tests, <see cref="PressLoadoutStart"/>),
/// the loadout stays closed and its start is pressed at that moment: the stage plays with what the profile has.</para>
/// </summary>
public partial class StageAutoStart : Behaviour
{
    /// <summary>The loadout's start is pressed for the player instead of opening it (true unless the program runs in a window, which turns it off).</summary>
    [WorldLocal(true)] public static partial bool PressLoadoutStart { get; set; }

    /// <summary>The next stage scene's start was announced before it loaded (the hub's start, a restart).</summary>
    [WorldLocal] private static partial bool StartAnnounced { get; set; }

    /// <summary>
    /// A stage scene opened directly (a benchmark, a test, a developer's run) asks for its start to be announced
    /// as the hub's start announces one: the hangar takes a ship, the cards build their offer, the statistics count it.
    /// </summary>
    [WorldLocal] public static partial event Action? EventStartRequested;

    /// <summary>A stage's start was announced (from the hub, or for a stage scene opened directly); the HUD sets up its slots.</summary>
    [WorldLocal] public static partial event Action? EventStartAnnounced;

    /// <summary>Seconds of game time before the loadout opens or the start is pressed.</summary>
    [Setting] public float _Delay = 1f;

    /// <summary>
    /// Notes that the next stage scene's start was announced already (the hub's start, or a restart that took
    /// its ship and told the others itself), so the scene does not announce it a second time.
    /// </summary>
    public static void NoteStartAnnounced() => S.StartAnnounced = true;

    /// <summary>Raises <see cref="EventStartAnnounced"/>; the announcing side calls it after its own start event.</summary>
    internal static void RaiseStartAnnounced() => S.EventStartAnnounced?.Invoke();

    /// <summary>
    /// Whether a start was announced since the last stage scene took it; the note is cleared. A stage scene
    /// opened directly finds none.
    /// </summary>
    private static bool TakeStartAnnounced()
    {
        var s = S;
        bool announced = s.StartAnnounced;
        s.StartAnnounced = false;
        return announced;
    }

    /// <summary>The stage's loadout dialog, when its dialogs have one.</summary>
    public static TDialog? Loadout =>
        DialogManager.IsSingletonCreated && DialogManager.singleton.GetDialog(RunRecord.LoadoutDialogName) is ILoadout and TDialog loadout ? loadout : null;

    protected override void OnStart()
    {
        // The hub's start (or a restart) announced this stage before the scene loaded: the hangar took its
        // ship and the others counted the start then. Announcing it again would take a second ship.
        bool announced = TakeStartAnnounced();
        // A stage scene that shows the menu in place (after the first-run intro, or a return from a stage)
        // is a menu: the player starts the stage from it, which loads the scene again to be played.
        if (MenuShows()) return;
        if (!announced) S.EventStartRequested?.Invoke();
        TakeStartAnnounced();
        if (Loadout is { } loadout)
        {
            if (!MenuScene.Sources.NewsOpen) StartRoutine(OpenLoadout(loadout));
            return;
        }
        StartRoutine(PressStart());
    }

    /// <summary>True when the scene's stage selection shows (or is about to show itself at its start).</summary>
    public static bool MenuShows() => MenuScene.ShowsInStage;

    private static bool Waiting => !MenuShows() && Stage.singleton is { } stage && Exists(stage) && stage.StageState == Stage.eStageState.Intro && !stage.CannotRun;

    private IEnumerator OpenLoadout(TDialog loadout)
    {
        yield return new WaitSeconds(_Delay);
        if (!Waiting || !Exists(loadout)) yield break;
        if (PressLoadoutStart) RunRecord.RaiseStartPressed();
        else ((ILoadout)loadout).Open();
    }

    private IEnumerator PressStart()
    {
        yield return new WaitSeconds(_Delay);
        if (Waiting) RunRecord.RaiseStartPressed();
    }
}
