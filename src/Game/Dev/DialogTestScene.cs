using System.Collections;
using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.UI.Dev;

/// <summary>
/// A developer scene's driver for trying a dialog over a real scene: it keeps its own object (the dialog
/// layer under it) across the load of <see cref="_Scene"/>, gives that scene's game input the dialog
/// manager, and after <see cref="_ShowDelay"/> seconds shows <see cref="_Dialog"/>, slowed to
/// <see cref="_FadeTime"/> when it fades (and held half-way with <see cref="_HoldFadeAt"/>). It logs
/// where <see cref="_Button"/> sits on the render surface once the dialog is shown and input is not
/// locked, the answer of a confirmation, and at quit how far the dialog's fade has got, so a run in the
/// window can be checked from its log.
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

    /// <summary>When above 0, the dialog's fade-in is stopped once its opacity factor reaches this, to look at it half-way (the scene then steps the fade itself in small steps, so the stop lands close to it).</summary>
    [Setting] public float _HoldFadeAt;

    [Setting] public DialogManager? _DialogManager;

    private TDialog? m_Dialog;
    private bool m_bShown;
    private bool m_bToldPosition;
    private bool m_bHeld;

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
        // A scene with dialogs of its own brings a second manager, which gives way to this one (there is one
        // manager at a time): its game input is handed this one instead.
        if (input is not null && (!Exists(input._DialogManager) || !ReferenceEquals(input._DialogManager, DialogManager.singleton)))
            input._DialogManager = _DialogManager;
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

    protected override void OnUpdate()
    {
        // The scene below may lock input for a while (a stage's intro): the position is told once touches count.
        if (m_bShown && !m_bToldPosition && GameInput.IsActive) TellPosition();
        if (m_bHeld || _HoldFadeAt <= 0f || m_Dialog?._DialogInOut is not DialogFadeInOut fade || fade.State != DialogFadeInOut.EState.FADE_IN_GLOW) return;
        // The scene steps the fade itself, a sixtieth of a second at most a frame, so a slow frame cannot
        // carry it far past the point it is held at.
        fade.Enabled = false;
        fade.StepBy(MathF.Min(Time.UnscaledDeltaTime, 1f / 60f));
        if (fade.Alpha < _HoldFadeAt) return;
        m_bHeld = true;
        EngineLog.Info(FormattableString.Invariant($"DialogTest: holding the fade of {_Dialog} at alpha {fade.Alpha:F2}"));
    }

    private void OnShown(string name)
    {
        EngineLog.Info($"DialogTest: {name} shown");
        m_bShown = true;
    }

    private void TellPosition()
    {
        m_bToldPosition = true;
        var button = m_Dialog?.GetDialogComponent(_Button);
        var camera = _DialogManager?._Camera;
        if (button is null || camera is null) return;
        var p = camera.WorldToScreenPoint(button.Transform.Position);
        EngineLog.Info(FormattableString.Invariant(
            $"DialogTest: {_Dialog} takes input; {_Button} at ({p.X:F0}, {p.Y:F0}) of {Screen.Width}x{Screen.Height}"));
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
