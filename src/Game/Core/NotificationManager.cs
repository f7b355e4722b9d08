using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;
using Noctaris.Engine.Platform;
using EngineLog = Noctaris.Engine.Diagnostics.Log;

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
public sealed class NotificationManager : Behaviour
{
    public const string ReceiverName = "NotificationManager";

    private static Action? s_okPressed;
    private static Action? s_acceptPressed;
    private static Action? s_cancelPressed;

    // Alert routing, per run of the engine (a new world starts with none).
    private static World? s_world;
    private static readonly List<Action<string>> s_pending = new();
    private static readonly Dictionary<int, OpenAlert> s_open = new();
    private static int s_lastShownId;
    private static int s_lastShownFrame = -1;
    private static NotificationManager? s_receiver;

    public static event Action? EventOkPressed
    {
        add { EnsureReceiver(); s_okPressed += value; }
        remove => s_okPressed -= value;
    }

    public static event Action? EventAcceptPressed
    {
        add { EnsureReceiver(); s_acceptPressed += value; }
        remove => s_acceptPressed -= value;
    }

    public static event Action? EventCancelPressed
    {
        add { EnsureReceiver(); s_cancelPressed += value; }
        remove => s_cancelPressed -= value;
    }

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
            var w = World.Current;
            if (s_lastShownId != 0 && s_lastShownFrame == w.Time.FrameCount && s_open.TryGetValue(s_lastShownId, out var shown))
                shown.LabelHandlers.Add(value);
            else
                s_pending.Add(value);
        }
        remove
        {
            if (value is null) return;
            Unbind(value);
        }
    }

    /// <summary>Ids of the alerts shown and not answered yet (diagnostics and tests).</summary>
    public static int OpenAlertCount
    {
        get
        {
            EnsureRun();
            return s_open.Count;
        }
    }

    /// <summary>
    /// Shows <paramref name="request"/> through <see cref="PlatformServices.Alerts"/> and routes its answer:
    /// to <paramref name="onAnswer"/> when given, and to the label handlers that belong to it. Returns its id.
    /// </summary>
    internal static int Show(string title, string message, string[] labels, Action<AlertAnswer>? onAnswer)
    {
        EnsureReceiver();
        var request = new AlertRequest(title, message, labels, Deliver);
        int id = PlatformServices.Alerts.Show(request);
        if (id == 0) id = request.AssignId();
        var open = new OpenAlert(onAnswer);
        open.LabelHandlers.AddRange(s_pending);
        s_pending.Clear();
        s_open[id] = open;
        s_lastShownId = id;
        s_lastShownFrame = World.Current.Time.FrameCount;
        return id;
    }

    /// <summary>The receiver of this run, made on first use (none while the application quits).</summary>
    internal static NotificationManager? EnsureReceiver()
    {
        EnsureRun();
        if (s_receiver is not null && s_receiver.IsAlive) return s_receiver;
        if (SystemManager.IsQuitting) return null;
        var existing = GameObject.FindFirstOfType<NotificationManager>();
        if (existing is not null && existing.IsAlive)
        {
            s_receiver = existing;
            return existing;
        }
        var go = new GameObject(ReceiverName);
        s_receiver = go.AddComponent<NotificationManager>();
        KeepAcrossScenes(go);
        return s_receiver;
    }

    /// <summary>Drops every event handler and open alert (tests).</summary>
    internal static void ResetForTests()
    {
        s_okPressed = null;
        s_acceptPressed = null;
        s_cancelPressed = null;
        s_world = null;
        EnsureRun();
    }

    protected override void OnCreate()
    {
        EnsureRun();
        if (s_receiver is null || !s_receiver.IsAlive) s_receiver = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_receiver, this)) s_receiver = null;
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
        s_okPressed?.Invoke();
    }

    public void onAcceptButtonPressed(string strData)
    {
        LogLine("onAcceptButtonPressed");
        s_acceptPressed?.Invoke();
    }

    public void onCancelButtonPressed(string strData)
    {
        LogLine("onCancelButtonPressed");
        s_cancelPressed?.Invoke();
    }

    /// <summary>
    /// A label that arrives without an alert id (a native message): it answers the alert on screen, the
    /// latest one shown and not answered yet. With no alert open it is logged and dropped.
    /// </summary>
    public void onButtonClicked(string strLabel)
    {
        LogLine("onButtonClicked: " + strLabel);
        int latest = 0;
        foreach (var id in s_open.Keys) if (id > latest) latest = id;
        if (latest == 0) return;
        Complete(latest, new AlertAnswer(latest, -1, strLabel ?? ""));
    }

    private static void Deliver(AlertAnswer answer)
    {
        EnsureRun();
        if (s_receiver is null || !s_receiver.IsAlive) return; // the run ended before the answer came
        LogLine("onButtonClicked: " + answer.Label);
        Complete(answer.AlertId, answer);
    }

    private static void Complete(int alertId, AlertAnswer answer)
    {
        if (!s_open.Remove(alertId, out var open)) return;
        if (s_lastShownId == alertId) s_lastShownId = 0;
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
        EnsureRun();
        s_pending.Remove(handler);
        foreach (var open in s_open.Values) open.LabelHandlers.Remove(handler);
    }

    private static void EnsureRun()
    {
        var w = World.Current;
        if (ReferenceEquals(w, s_world)) return;
        s_world = w;
        s_pending.Clear();
        s_open.Clear();
        s_lastShownId = 0;
        s_lastShownFrame = -1;
        s_receiver = null;
    }

    private static void LogLine(string text) => EngineLog.Info("<NotificationManager> " + text);

    private sealed class OpenAlert
    {
        public OpenAlert(Action<AlertAnswer>? onAnswer) => OnAnswer = onAnswer;

        public Action<AlertAnswer>? OnAnswer { get; }
        public List<Action<string>> LabelHandlers { get; } = new();
    }
}
