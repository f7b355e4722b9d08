using Noctaris.Engine.Members;
using Noctaris.Engine.Platform;

namespace Noctaris.Core;

/// <summary>
/// Receiver of the answers to native alerts: a persistent object named "NotificationManager", made at the
/// first use of the class and kept across scene loads, that turns answers into static events.
/// <para>An answer reaches only the handlers of the alert that was answered. A handler added with
/// <see cref="EventButtonClicked"/> (or <see cref="KVEtceteraWrapper.AddAlertDelegate"/>) belongs to the
/// alert shown in the same frame before it was added, or else to the next alert shown; once that alert
/// is answered the handler is let go, so it never hears a later alert's answer by accident. Callers
/// that can, pass their handler with the alert itself (<see cref="KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons(string, string, string[], Action{AlertAnswer})"/>)
/// and compare the button index instead of a localized label.</para>
/// </summary>
public sealed partial class NotificationManager : TMessageReceiver<NotificationManager>
{
    [WorldLocal(OnAdd = nameof(EnsureReceiver))] public static partial event Action? EventOkPressed, EventAcceptPressed, EventCancelPressed;
    [WorldLocal(Initializer = "new()")] private static partial List<Action<string>> Pending { get; set; }
    [WorldLocal(Initializer = "new()")] private static partial Dictionary<int, OpenAlert> Open { get; set; }
    [WorldLocal] private static partial int LastShownId { get; set; }
    [WorldLocal(-1)] private static partial int LastShownFrame { get; set; }

    /// <summary>
    /// The pressed button's label, for the alert the handler belongs to (see the class summary). Adding a
    /// handler that is already there first removes it, so it is never registered twice.
    /// </summary>
    public static event Action<string>? EventButtonClicked
    {
        add
        {
            if (value is null) return;
            EnsureReceiver();
            Unbind(value);
            var s = S;
            if (s.LastShownId != 0 && s.LastShownFrame == World.Current.Time.FrameCount && s.Open.TryGetValue(s.LastShownId, out var shown))
                shown.LabelHandlers.Add(value);
            else
                s.Pending.Add(value);
        }
        remove
        {
            if (value is null) return;
            Unbind(value);
        }
    }

    /// <summary>Ids of the alerts shown and not answered yet (diagnostics and tests).</summary>
    public static int OpenAlertCount => S.Open.Count;

    /// <summary>
    /// Shows <c>request</c> through <see cref="PlatformServices.Alerts"/> and routes its answer:
    /// to <paramref name="onAnswer"/> when given, and to the label handlers that belong to it. Returns its id.
    /// </summary>
    internal static int Show(string title, string message, string[] labels, Action<AlertAnswer>? onAnswer)
    {
        EnsureReceiver();
        var request = new AlertRequest(title, message, labels, Deliver);
        int id = PlatformServices.Alerts.Show(request);
        if (id == 0) id = request.AssignId();
        var open = new OpenAlert(onAnswer);
        var s = S;
        open.LabelHandlers.AddRange(s.Pending);
        s.Pending.Clear();
        s.Open[id] = open;
        s.LastShownId = id;
        s.LastShownFrame = World.Current.Time.FrameCount;
        return id;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<NotificationManager>()
            .ActionString("onOkButtonPressed", (c, s) => c.onOkButtonPressed(s))
            .ActionString("onAcceptButtonPressed", (c, s) => c.onAcceptButtonPressed(s))
            .ActionString("onCancelButtonPressed", (c, s) => c.onCancelButtonPressed(s))
            .ActionString("onButtonClicked", (c, s) => c.onButtonClicked(s));
    }

    public void onOkButtonPressed(string strData)
    {
        LogLine("onOkButtonPressed");
        S.EventOkPressed?.Invoke();
    }

    public void onAcceptButtonPressed(string strData)
    {
        LogLine("onAcceptButtonPressed");
        S.EventAcceptPressed?.Invoke();
    }

    public void onCancelButtonPressed(string strData)
    {
        LogLine("onCancelButtonPressed");
        S.EventCancelPressed?.Invoke();
    }

    /// <summary>
    /// A label that arrives without an alert id (a native message): it answers the alert on screen, the
    /// latest one shown and not answered yet. With no alert open it is logged and dropped.
    /// </summary>
    public void onButtonClicked(string strLabel)
    {
        LogLine("onButtonClicked: " + strLabel);
        int latest = 0;
        foreach (var id in S.Open.Keys) if (id > latest) latest = id;
        if (latest == 0) return;
        Complete(latest, new AlertAnswer(latest, -1, strLabel ?? ""));
    }

    private static void Deliver(AlertAnswer answer)
    {
        if (Receiver is null) return; // the run ended before the answer came
        LogLine("onButtonClicked: " + answer.Label);
        Complete(answer.AlertId, answer);
    }

    private static void Complete(int alertId, AlertAnswer answer)
    {
        var s = S;
        if (!s.Open.Remove(alertId, out var open)) return;
        if (s.LastShownId == alertId) s.LastShownId = 0;
        if (open.OnAnswer is not null) Invoke(() => open.OnAnswer(answer));
        foreach (var h in open.LabelHandlers) Invoke(() => h(answer.Label));
    }

    private static void Invoke(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            EngineLog.Exception(ex, "alert answer handler");
            if (EngineLog.RethrowContainedFaults) throw new ContainedFaultException("alert answer handler", ex);
        }
    }

    private static void Unbind(Action<string> handler)
    {
        var s = S;
        s.Pending.Remove(handler);
        foreach (var open in s.Open.Values) open.LabelHandlers.Remove(handler);
    }

    private static void LogLine(string text) => EngineLog.Info("<NotificationManager> " + text);

    private sealed class OpenAlert
    {
        public OpenAlert(Action<AlertAnswer>? onAnswer) => OnAnswer = onAnswer;

        public Action<AlertAnswer>? OnAnswer { get; }
        public List<Action<string>> LabelHandlers { get; } = new();
    }
}
