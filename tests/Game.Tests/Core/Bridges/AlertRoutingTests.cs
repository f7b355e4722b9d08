/*
 * Checks how alert answers travel from a fake alert service to the handlers registered through
 * KVEtceteraWrapper. A test shows an alert, answers it by id and button index, then steps the
 * world one frame, because the answer is delivered in that step and not inside the call. Labels
 * can also arrive as engine messages sent to the receiver object named by NotificationManager, and
 * those are handled at once. Every test runs in its own RootTestWorld, whose disposal ends the
 * state it built up.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;
using Noctaris.Game.Tests.Core.Root;

namespace Noctaris.Game.Tests.Core.Bridges;

public class AlertRoutingTests : IDisposable
{
    private readonly RootTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void EachAnswerReachesOnlyTheHandlersOfItsOwnAlert()
    {
        var heard = new List<string>();
        Action<string> first = label => heard.Add("first:" + label);
        Action<string> second = label => heard.Add("second:" + label);

        KVEtceteraWrapper.AddAlertDelegate(first); // added, then shown
        // The handler added before any alert is open waits for the next one shown, so it belongs
        // to this alert and not to the one after it.
        int a = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "Quit?", new[] { "Quit", "Stay" });
        int b = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "Retry?", new[] { "Retry", "Quit" });
        // With both alerts already shown, this handler joins the newer one, b. The older alert a
        // has its handler from before.
        KVEtceteraWrapper.AddAlertDelegate(second); // shown, then added

        // Answering the newer alert first proves that routing goes by id and not by showing order:
        // index 1 of b is "Quit", and a's handler must stay silent although a has a "Quit" button
        // too.
        _w.Alerts.Answer(b, 1);
        Assert.Empty(heard); // answers come a frame later, never inside the call
        _w.T.Step();
        Assert.Equal(new[] { "second:Quit" }, heard);

        _w.Alerts.Answer(a, 1);
        _w.T.Step();
        Assert.Equal(new[] { "second:Quit", "first:Stay" }, heard);
    }

    [Fact]
    public void AHandlerAddedTwiceHearsOnceAndAHandlerLeftInPlaceMissesLaterAlerts()
    {
        int calls = 0;
        Action<string> handler = _ => calls++;
        KVEtceteraWrapper.AddAlertDelegate(handler);
        KVEtceteraWrapper.AddAlertDelegate(handler);
        int a = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "One", new[] { "OK" });
        _w.Alerts.Answer(a, 0);
        _w.T.Step(); // the frame ends: a later alert is not this handler's

        // The handler is not added again, so this answer must leave the count at 1.
        int b = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "Two", new[] { "OK" });
        _w.Alerts.Answer(b, 0);
        _w.T.Step();

        Assert.Equal(1, calls);
        // The second alert had no handler left, yet its answer still closes it, so nothing stays
        // open.
        Assert.Equal(0, NotificationManager.OpenAlertCount);
    }

    [Fact]
    public void AnAnswerHandlerGetsTheIdAndButtonIndex()
    {
        AlertAnswer? got = null;
        int id = KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("T", "M", new[] { "Yes", "No" }, a => got = a);
        _w.Alerts.Answer(id, 0);
        _w.T.Step();
        Assert.Equal(new AlertAnswer(id, 0, "Yes"), got);
    }

    [Theory]
    [InlineData(new[] { "OK" }, new[] { "OK" }, false)]
    [InlineData(new[] { "Accept", "Cancel" }, new[] { "Accept", "Cancel" }, false)]
    [InlineData(new[] { "A", "B", "C" }, new[] { "A", "B" }, true)]
    public void OneLabelGivesTheSingleButtonFormAndMoreThanTwoAreCut(string[] labels, string[] shown, bool warned)
    {
        // The labels A, B, C must reach the service as A, B with a warning in the log, while one
        // or two labels pass through unchanged and without one.
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("Title", "Message", labels);
        var request = _w.Alerts.Last;
        Assert.Equal(shown, request.Buttons);
        Assert.Equal(("Title", "Message"), (request.Title, request.Message));
        Assert.Equal(warned, _w.T.LogSink.Lines.Any(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void ALabelMessageWithoutIdAnswersTheAlertOnScreen()
    {
        var heard = new List<string>();
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "Older", new[] { "OK" });
        KVEtceteraWrapper.AddAlertDelegate(heard.Add);
        _w.T.Step();
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "Newer", new[] { "Fine" }, a => heard.Add("id:" + a.Label));

        var receiver = GameObject.Find(NotificationManager.ReceiverName)!;
        Assert.True(receiver.Scene == World.Current.KeptScene);
        // The message carries a label but no alert id, so the newest open alert takes it. No Step
        // follows, since sending runs the handler directly.
        Engine.Members.Messages.Send(receiver, "onButtonClicked", Engine.Members.MessageArg.Of("Fine"));

        Assert.Equal(new[] { "id:Fine" }, heard);
        // "Older" is still open and its handler heard nothing, which leaves a count of one.
        Assert.Equal(1, NotificationManager.OpenAlertCount);
    }

    [Fact]
    public void TheOtherReceiverMessagesRaiseTheirEvents()
    {
        var heard = new List<string>();
        NotificationManager.EventOkPressed += () => heard.Add("ok");
        NotificationManager.EventAcceptPressed += () => heard.Add("accept");
        NotificationManager.EventCancelPressed += () => heard.Add("cancel");
        var receiver = GameObject.Find(NotificationManager.ReceiverName)!;
        // Each message is sent with an empty argument and must raise its own event, in sending
        // order.
        foreach (var m in new[] { "onOkButtonPressed", "onAcceptButtonPressed", "onCancelButtonPressed" })
            Engine.Members.Messages.Send(receiver, m, Engine.Members.MessageArg.Of(""));
        Assert.Equal(new[] { "ok", "accept", "cancel" }, heard);
    }

    [Fact]
    public void WithoutAnAlertServiceNothingIsAnswered()
    {
        PlatformServices.Alerts = new NullAlertService();
        int calls = 0;
        KVEtceteraWrapper.AddAlertDelegate(_ => calls++);
        KVEtceteraWrapper.ShowAlertWithTitleMessageAndButtons("", "M", new[] { "OK" });
        // An answer would need a frame to arrive, so several frames pass before the silence counts
        // as proof.
        _w.T.Step(5);
        Assert.Equal(0, calls);
    }
}
