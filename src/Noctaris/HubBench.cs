using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Inputs;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.App;

/// <summary>
/// The hub benchmark: the shipped scene "SelectStage" headless (its map of 16 stage nodes, the bonus node and
/// two tournament nodes, the map mover and the difficulty carousel with four open pages), with a scripted
/// finger that keeps dragging the map up and down, flicking it so it coasts and springs back, and pulling the
/// carousel past its first page so it snaps back and glides home. (A page change stores the choice, and the
/// store's write is measured elsewhere; the log of the hub's diagnostics is switched off here.) Prints the
/// mean and 99th-percentile frame time and the bytes allocated per frame once it has settled.
/// </summary>
public static class HubBench
{
    private const int WarmUpFrames = 300;

    /// <summary>The script: a map drag every 90 frames, a carousel drag half-way between.</summary>
    public sealed class HubBenchDriver : Behaviour
    {
        public ScriptedInput? Input;
        public Vector2 Map, Carousel;
        private int _frame;

        protected override void OnUpdate()
        {
            var input = Input;
            if (input is null) return;
            int f = _frame++ % 90;
            bool up = _frame / 90 % 2 == 0;
            if (f < 12)
            {
                var from = Map;
                float dy = (up ? -1f : 1f) * 30f * f;
                if (f == 0) input.TouchDown(3, from);
                else input.TouchMove(3, from + new Vector2(0f, dy));
                if (f == 11) input.TouchUp(3);
            }
            else if (f is >= 45 and < 52)
            {
                int g = f - 45;
                // Pulled past the first page and let go: it snaps back to the page it shows.
                float dx = 25f * g;
                if (g == 0) input.TouchDown(4, Carousel);
                else input.TouchMove(4, Carousel + new Vector2(dx, 0f));
                if (g == 6) input.TouchUp(4);
            }
        }
    }

    public static int Run(World world, int frames, TextWriter output)
    {
        const string prefix = "bench hub";
        if (frames <= WarmUpFrames)
        {
            output.WriteLine($"{prefix}: needs more than {WarmUpFrames} frames.");
            return 2;
        }
        var input = new ScriptedInput();
        world.InputSource = input;
        // Every difficulty open on the first stage, so the carousel has its four pages; the panels shown before.
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        PlayerPrefsWrapper.SetInt(PanelMobileSSNightmareUnlocked.ShowKey, 0);
        PlayerPrefsWrapper.SetInt("Stage13Status", 2);
        for (int d = 0; d < 3; d++)
            for (int m = 0; m < 4; m++)
                PlayerPrefsWrapper.SetInt(Noctaris.Progression.MissionsManager.GetNameForMission(1, m, (EGameDifficulty)d, GameSettings.EStageType.NORMAL), 1);
        if (!world.LoadSceneNow(ns.Scenes.SELECT_STAGE)) return 1;
        var hub = DialogManager.IsSingletonCreated ? DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) as DialogMobileSelectStage : null;
        var camera = DialogManager.IsSingletonCreated ? DialogManager.singleton._Camera : null;
        if (hub is null || camera is null || hub.Map._StagesMover is null || hub.Details._PopUpStageDetails?._DifficultyMover is not { } carousel)
        {
            output.WriteLine($"{prefix}: the scene {ns.Scenes.SELECT_STAGE} with its hub is needed.");
            return 1;
        }
        foreach (var d in GameObject.FindAllOfType<HubDiagnostics>()) d.Enabled = false;
        var driver = new GameObject("HubBenchDriver").AddComponent<HubBenchDriver>();
        driver.Input = input;
        var mover = camera.WorldToScreenPoint(hub.Map._StagesMover.Transform.Position);
        driver.Map = new Vector2(mover.X, mover.Y - 200f);
        var c = camera.WorldToScreenPoint(carousel.Transform.Position);
        driver.Carousel = new Vector2(c.X, c.Y);

        var r = BenchRecorder.Run(world, 1.0 / 60.0, WarmUpFrames, frames);
        int nodes = hub.Map._Stages.Length + hub.Map._BonusStages.Length + hub.Map._TournamentStages.Length;
        output.WriteLine($"{prefix}: {nodes} nodes, {((TDifficultyMover)carousel).NumUnlockedPages} carousel pages, {r.Measured} frames measured after {WarmUpFrames} warm-up frames, "
                         + $"difficulty {GameSettings.SelectedDifficulty}");
        r.Report(output, prefix);
        return 0;
    }
}
