using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.App;

/// <summary>
/// The dialog benchmark: three open dialogs made from the shipped panel and button templates, with 40
/// buttons between them, under the dialog layer's camera and manager, stepped headless. A scripted finger
/// taps a different button every few frames (so touches are ray-cast, the focus moves between the
/// dialogs and they are re-stacked, and buttons change their looks and play their sounds), the keyboard
/// moves the pad focus and presses, and one dialog keeps fading out and being called back half-way.
/// Prints the mean and 99th-percentile frame time and the bytes allocated per frame once it has settled.
/// </summary>
public static class DialogBench
{
    public const string SceneName = "DialogBench";
    public const int Dialogs = 3;
    public const int Buttons = 40;
    private const int WarmUpFrames = 300;

    /// <summary>A panel that counts what its buttons report.</summary>
    public sealed class CountingDialog : TDialog
    {
        public int Presses;

        protected override void ButtonPressed(TDialogComponent coDialogComponent, int nTouchID, Camera? coCamera) => Presses++;
    }

    /// <summary>The script of the bench: one tap every <see cref="TapPeriod"/> frames, keys and a fade called back.</summary>
    public sealed class Driver : Behaviour
    {
        public const int TapPeriod = 8;
        public ScriptedInput? Input;
        public Camera? Camera;
        public TButton[] Targets = Array.Empty<TButton>();
        public TDialog? Fader;
        private int _frame;
        private int _next;

        protected override void OnUpdate()
        {
            var input = Input;
            if (input is null || Camera is null) return;
            int f = _frame++;
            switch (f % TapPeriod)
            {
                case 0:
                    var target = Targets[_next++ % Targets.Length];
                    var p = Camera.WorldToScreenPoint(target.Transform.Position);
                    input.TouchDown(1, new Vector2(p.X, p.Y));
                    break;
                case 3:
                    input.TouchUp(1);
                    break;
                case 5:
                    input.PressKey(f % (TapPeriod * 4) == 5 ? KeyCode.Enter : KeyCode.Right);
                    break;
            }
            if (Fader is null) return;
            if (f % 120 == 10) Fader.HideDialog();
            else if (f % 120 == 25) Fader.ShowDialog(); // half-way out: it fades back in without closing
        }
    }

    public static int Run(World world, int frames, TextWriter output)
    {
        if (frames <= WarmUpFrames)
        {
            output.WriteLine($"bench dialogs: needs more than {WarmUpFrames} frames.");
            return 2;
        }
        var input = new ScriptedInput();
        world.InputSource = input;
        world.RegisterScene(SceneName, _ => Build(input));
        if (!world.LoadSceneNow(SceneName)) return 1;
        var manager = DialogManager.IsSingletonCreated ? DialogManager.singleton : null;
        if (manager is null || manager.NumDialogs != Dialogs)
        {
            output.WriteLine("bench dialogs: the templates Dialogs/DialogLayer, Dialogs/Panel and Dialogs/Button are needed.");
            return 1;
        }

        var r = BenchRecorder.Run(world, 1.0 / 60.0, WarmUpFrames, frames);
        int presses = 0;
        foreach (var d in GameObject.FindAllOfType<CountingDialog>()) presses += d.Presses;
        output.WriteLine($"bench dialogs: {manager.NumOpenedDialogs} open dialogs, {Buttons} buttons, {r.Measured} frames measured after {WarmUpFrames} warm-up frames, {presses} presses");
        r.Report(output, "bench dialogs");
        return 0;
    }

    private static void Build(ScriptedInput input)
    {
        var layerTemplate = Resources.Load<GameObject>("Dialogs/DialogLayer");
        var panel = Resources.Load<GameObject>("Dialogs/Panel");
        var button = Resources.Load<GameObject>("Dialogs/Button");
        if (layerTemplate is null || panel is null || button is null) return;

        var gameInput = new GameObject("GameInput").AddComponent<GameInput>();
        var layer = EngineObject.Instantiate(layerTemplate);
        var manager = layer.GetComponent<DialogManager>()!;
        gameInput._DialogManager = manager;
        var source = layer.AddComponent<AudioSource>();
        manager._DefaultAudioSource = source;
        manager._DefaultSfxOnTouchDownActive = AudioClip.Create("Tick", new float[441], 1, 44100);
        manager._DefaultSfxOnTouchUpActive = manager._DefaultSfxOnTouchDownActive;

        var targets = new List<TButton>();
        TDialog? fader = null;
        for (int d = 0; d < Dialogs; d++)
        {
            var go = EngineObject.Instantiate(panel, manager.Transform);
            go.Name = "Panel" + d;
            go.SetActive(false);
            // The panel template carries a plain dialog: this bench's counting one takes its place.
            var plain = go.GetComponent<TDialog>()!;
            var dialog = go.AddComponent<CountingDialog>();
            dialog._DialogInOut = plain._DialogInOut;
            EngineObject.DestroyImmediate(plain);
            go.Transform.LocalPosition = new Vector3(0f, 3.2f - 3.2f * d, 10f);
            int count = d == 0 ? 14 : 13;
            var controls = new TDialogComponent[count];
            for (int i = 0; i < count; i++)
            {
                var b = EngineObject.Instantiate(button, go.Transform);
                b.Name = "Btn" + d + "_" + i;
                b.Transform.LocalPosition = new Vector3(-1.6f + 1.1f * (i % 4), 0.6f - 0.55f * (i / 4), -0.05f);
                b.Transform.LocalScale = new Vector3(0.55f, 0.7f, 1f);
                controls[i] = b.GetComponent<TButton>()!;
                targets.Add((TButton)controls[i]);
            }
            for (int i = 0; i < count; i++)
                controls[i]._PadData._OnPressedRight = new TDialogComponent?[] { controls[(i + 1) % count] };
            dialog._Components = controls;
            go.SetActive(true);
            var fade = (DialogFadeInOut)dialog._DialogInOut!;
            for (int i = 0; i < count; i++) fade.AddFadedObject(controls[i].GameObject);
            manager.AddDialog(dialog);
            dialog.ShowDialogNow();
            fader ??= dialog;
        }

        var driver = new GameObject("BenchDriver").AddComponent<Driver>();
        driver.Input = input;
        driver.Camera = manager._Camera;
        driver.Targets = targets.ToArray();
        driver.Fader = fader;
    }
}
