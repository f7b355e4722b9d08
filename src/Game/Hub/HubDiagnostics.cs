using Noctaris.Core;
using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// Tells the log what the hub does, so a run in the window can be followed from its log: once the map takes
/// input, where the first stage nodes and the map sit on the render surface; every selection; every time
/// the map is let go and comes to rest; and at quit the map's place, the selection and the details shown.
/// </summary>
public class HubDiagnostics : Behaviour
{
    [Setting] public DialogManager? _DialogManager;

    private bool m_bTold;
    private bool m_bWasMoving;
    private bool m_bWasHeld;

    // Beside a stage's dialog manager it needs no setting: the hub drawn over a stage is followed as well.
    private DialogManager? Manager => _DialogManager ??= GetComponent<DialogManager>();

    private DialogMobileSelectStage? Hub => Manager?.GetDialog(DialogMobileSelectStage.DialogName) as DialogMobileSelectStage;

    protected override void OnStart() =>
        HubMap.OnEventStageSelected(this, EvStageSelected);

    private static void EvStageSelected(DialogMobileSelectStage hub, StageData node) =>
        EngineLog.Info($"Hub: selected stage {node.StageNumber}, playable {node.Unlocked}");

    private static float MapY(DialogMobileSelectStage hub) =>
        hub.Map._StagesMover is StagesMoverAxis m ? m.RootPosition.Y : float.NaN;

    protected override void OnUpdate()
    {
        var hub = Hub;
        if (hub is null || !hub.IsActive) return;
        if (!m_bTold && GameInput.IsActive && !(FadeScreen.IsSingletonCreated && FadeScreen.singleton.IsVisible)) Tell(hub);
        bool held = hub.Map._StagesMover is { m_nTouchID: not -1 };
        if (m_bWasHeld && !held) EngineLog.Info(FormattableString.Invariant($"Hub: map let go at y {MapY(hub):F2}"));
        m_bWasHeld = held;
        bool moving = hub.Map._StagesMover is StagesMoverAxis mover && (mover.InMotion || held);
        if (m_bWasMoving && !moving) EngineLog.Info(FormattableString.Invariant($"Hub: map at rest at y {MapY(hub):F2}"));
        m_bWasMoving = moving;
    }

    private void Tell(DialogMobileSelectStage hub)
    {
        m_bTold = true;
        var camera = Manager?._Camera;
        if (camera is null) return;
        string At(int i)
        {
            if (i >= hub.Map._Stages.Length || hub.Map._Stages[i]._Button is not { } b) return "nowhere";
            var p = camera.WorldToScreenPoint(b.Transform.Position);
            return FormattableString.Invariant($"({p.X:F0}, {p.Y:F0})");
        }
        var mapPoint = hub.Map._StagesMover is { } m ? camera.WorldToScreenPoint(m.Transform.Position) : default;
        EngineLog.Info(FormattableString.Invariant(
            $"Hub: the map takes input; btnstage_1 at {At(0)}; btnstage_2 at {At(1)}; map centre at ({mapPoint.X:F0}, {mapPoint.Y:F0}); map at y {MapY(hub):F2} of {Screen.Width}x{Screen.Height}"));
    }

    protected override void OnQuit()
    {
        var hub = Hub;
        if (hub is null) return;
        var shown = hub.Details._PopUpStageDetails?.Shown.ToString() ?? "none";
        EngineLog.Info(FormattableString.Invariant(
            $"Hub: at the end map at y {MapY(hub):F2}, selected stage {GameSettings.SelectedStage}, details {shown}"));
    }
}
