/*
 * Pins how the fake alert service hands answers back through a main-thread queue. A test shows
 * alerts, calls Answer with an alert's id and a zero-based button index, then drains the queue,
 * and the handler runs in that drain. The service and the test must therefore share one queue. The
 * last test checks the button limits in the request's own constructor and needs no queue.
 */
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;

namespace Noctaris.Engine.Tests.Platform;

public class AlertTests
{
    [Fact]
    public void An_answer_reaches_only_the_asking_alert_and_only_at_the_next_drain()
    {
        var queue = new MainThreadQueue();
        var alerts = new FakeAlertService(queue);
        var first = new List<AlertAnswer>();
        var second = new List<AlertAnswer>();

        int a = alerts.Show(new AlertRequest("Quit?", "Sure?", new[] { "Yes", "No" }, first.Add));
        int b = alerts.Show(new AlertRequest("Retry?", "Again?", new[] { "Retry", "Quit" }, second.Add));
        Assert.NotEqual(a, b);

        // Index 1 is the second label of alert b, so the drain must deliver (b, 1, "Quit") and
        // leave `first` empty, although both alerts share the queue.
        alerts.Answer(b, 1);
        Assert.Empty(second); // never inside the answering call

        queue.Drain();
        Assert.Empty(first);
        Assert.Equal(new[] { new AlertAnswer(b, 1, "Quit") }, second);

        // An id takes one answer: b was used up above, and 12345 belongs to no shown alert, so
        // both calls throw.
        Assert.Throws<InvalidOperationException>(() => alerts.Answer(b, 0));
        Assert.Throws<InvalidOperationException>(() => alerts.Answer(12345, 0));
    }

    [Fact]
    public void A_handler_that_shows_a_new_alert_does_not_get_that_alerts_answer_in_the_same_drain()
    {
        var queue = new MainThreadQueue();
        var alerts = new FakeAlertService(queue);
        var log = new List<string>();
        alerts.Show(new AlertRequest("", "one", new[] { "OK" }, ans =>
        {
            log.Add("first " + ans.Label);
            int next = alerts.Show(new AlertRequest("", "two", new[] { "OK" }, _ => log.Add("second")));
            // Answered while the first drain is still running, so "second" has to wait for the
            // next one.
            alerts.Answer(next, 0);
        }));
        alerts.Answer(alerts.Last.Id, 0);

        queue.Drain();
        Assert.Equal(new[] { "first OK" }, log);
        queue.Drain();
        Assert.Equal(new[] { "first OK", "second" }, log);
    }

    [Fact]
    public void An_alert_has_one_or_two_buttons()
    {
        Assert.Throws<ArgumentException>(() => new AlertRequest("t", "m", Array.Empty<string>()));
        using var _ = new LogCapture();
        var r = new AlertRequest("t", "m", new[] { "a", "b", "c" });
        Assert.Equal(new[] { "a", "b" }, r.Buttons);
    }
}
