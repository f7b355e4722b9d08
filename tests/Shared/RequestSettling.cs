using Noctaris.Engine.Testing;
using Noctaris.Online;

namespace Noctaris.TestSupport;

/// <summary>Waiting out the online requests of a test world (shared by the test projects as a linked file).</summary>
internal static class RequestSettling
{
    /// <summary>
    /// Steps frames until every request has been answered and its answer handled, giving up after
    /// <paramref name="limitSeconds"/> of wall time.
    /// </summary>
    public static void Settle(TestWorld t, int limitSeconds)
    {
        // The exchanges run on the thread pool: wait for them in wall time, stepping frames to take their answers.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        t.Step();
        while (NetTransporter.RequestsInFlight > 0 || t.World.FindAllOfType<NetTransporter>().Length > 0)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(limitSeconds))
                throw new TimeoutException($"Requests still in flight after {limitSeconds} s: {InFlightNames(t)}.");
            if (NetTransporter.RequestsInFlight > 0) Thread.Sleep(1);
            t.Step();
        }
        t.Step();
    }

    private static string InFlightNames(TestWorld t)
    {
        var names = t.World.FindAllOfType<NetTransporter>().Select(n => n.Destination).ToArray();
        return $"{NetTransporter.RequestsInFlight} unanswered, transporters [{string.Join(", ", names)}]";
    }
}
