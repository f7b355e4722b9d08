using System.Collections;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.UI;

/// <summary>
/// A developer scene's driver for trying a dialog over a real scene: it keeps its own object (the dialog
/// layer under it) across the load of <see cref="_Scene"/>, gives that scene's game input the dialog
/// manager, and after <see cref="_ShowDelay"/> seconds shows <see cref="_Dialog"/>, slowed to
/// <see cref="_FadeTime"/> when it fades. It logs where <see cref="_Button"/> sits on the render
/// surface once the dialog is shown, the answer of a confirmation, and at quit how far the dialog's fade
/// has got, so a run in the window can be checked from its log.
/// </summary>
public class DialogTestScene : Behaviour
{
    /// <summary>The scene the dialog shows over; empty shows it in this scene.</summary>
    [Setting] public string _Scene = "";

    [Setting] public string _Dialog = "DialogConfirm";

    /// <summary>The control whose position is logged once the dialog is shown.</summary>
    [Setting] public string _Button = DialogConfirm.BtnYes;

    /// <summary>Seconds of the dialog's fade; 0 keeps the designed one.</summary>
    [Setting] public float _FadeTime;

    /// <summary>Seconds of unscaled time between the scene's arrival and the show.</summary>
    [Setting] public float _ShowDelay = 0.5f;

    [Setting] public DialogManager? _DialogManager;

    private TDialog? m_Dialog;

    protected override void OnStart()
    {
        KeepAcrossScenes(GameObject);
        if (_Scene.Length > 0) World.Current.LoadScene(_Scene);
        else StartRoutine(Show());
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != _Scene) return;
        var input = GameObject.FindFirstOfType<GameInput>();
        if (input is not null && !Exists(input._DialogManager)) input._DialogManager = _DialogManager;
        StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        yield return new WaitRealSeconds(_ShowDelay);
        var manager = _DialogManager;
        if (manager is null || !Exists(manager)) yield break;
        manager.CreateDialogOnDemand(_Dialog);
        m_Dialog = manager.GetDialog(_Dialog);
        if (m_Dialog is null)
        {
            EngineLog.Error($"DialogTest: there is no dialog \"{_Dialog}\".");
            yield break;
        }
        if (_FadeTime > 0f && m_Dialog._DialogInOut is { } inOut) inOut.FadeTime = _FadeTime;
        m_Dialog.EvDialogEndShowing += OnShown;
        if (m_Dialog is DialogConfirm confirm) confirm.EventButtonPressed += b => EngineLog.Info($"DialogTest: pressed {b}");
        EngineLog.Info($"DialogTest: showing {_Dialog}");
        manager.ShowDialog(_Dialog);
    }

    private void OnShown(string name)
    {
        var button = m_Dialog?.GetDialogComponent(_Button);
        var camera = _DialogManager?._Camera;
        if (button is null || camera is null)
        {
            EngineLog.Info($"DialogTest: {name} shown");
            return;
        }
        var p = camera.WorldToScreenPoint(button.Transform.Position);
        EngineLog.Info(FormattableString.Invariant($"DialogTest: {name} shown; {_Button} at ({p.X:F0}, {p.Y:F0}) of {Screen.Width}x{Screen.Height}"));
    }

    protected override void OnQuit()
    {

        if (m_Dialog is null) return;
        string state = m_Dialog._DialogInOut is DialogFadeInOut fade
            ? FormattableString.Invariant($"{fade.State} at alpha {fade.Alpha:F2}")
            : (m_Dialog.Visible ? "shown" : "hidden");
        EngineLog.Info($"DialogTest: at the end {_Dialog} is {state}");
    }
}
