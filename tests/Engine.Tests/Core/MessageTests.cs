/*
 * Checks how Messages.Send finds named entries in the member tables of a GameObject's components
 * and calls them with an argument of a matching shape. Receiver and LoudReceiver declare the
 * entries and note each call in their own Got list; MessageTests compares those lists, the
 * returned count and the logged warnings.
 */
using Noctaris.Engine.Members;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Core;

public class Receiver : Behaviour
{
    public readonly List<string> Got = new();

    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        // The base class declares first, so that entries added here can replace inherited ones of
        // the same name.
        base.DeclareMembers(members);
        members.For<Receiver>()
            .Action("Ping", r => r.Got.Add("ping"))
            .ActionFloat("Speed", (r, v) => r.Got.Add($"speed {v}"))
            .ActionFloats("Path", (r, v) => r.Got.Add($"path {v.Length}"));
    }
}

public sealed class LoudReceiver : Receiver
{
    protected internal override void DeclareMembers(MemberTable.Builder members)
    {
        // Without this call LoudReceiver would lose "Speed" and "Path"; made after the line below,
        // it would put the plain "Ping" back.
        base.DeclareMembers(members);
        members.For<LoudReceiver>().Action("Ping", r => r.Got.Add("PING"));
    }
}

public class MessageTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void SendReachesEveryListingComponentInOrder_DisabledIncluded()
    {
        var go = new GameObject("Target");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<LoudReceiver>();
        b.Enabled = false;
        go.AddComponent<Special>(); // lists nothing: not an error

        // The result counts the components that took the message: a and the disabled b, but not
        // the third one.
        Assert.Equal(2, Messages.Send(go, "Ping", MessageArg.None));
        Assert.Equal(new[] { "ping" }, a.Got);
        Assert.Equal(new[] { "PING" }, b.Got);                    // subclass replaced the entry
        Assert.Equal(0, Messages.Send(go, "Unknown", MessageArg.None));
    }

    [Fact]
    public void SequencerValuesPickTheShape_MismatchesAreSkipped()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        // One value matches the single-float entry, while three values match the array entry and
        // arrive as an array of length 3.
        Messages.Send(go, "Speed", MessageArg.FromValues(new[] { 2.5f }));
        Messages.Send(go, "Path", MessageArg.FromValues(new[] { 1f, 2f, 3f }));
        Messages.Send(go, "Ping", MessageArg.Of(3)); // wrong shape: skipped with a warning
        Assert.Equal(new[] { "speed 2.5", "path 3" }, r.Got);
        Assert.True(_t.LogSink.Contains(Diagnostics.LogLevel.Warning, "Ping"));
    }

    [Fact]
    public void InactiveOrPendingObjectsReceiveNothing()
    {
        var go = new GameObject("Target");
        var r = go.AddComponent<Receiver>();
        go.SetActive(false);
        Assert.Equal(0, Messages.Send(go, "Ping", MessageArg.None));
        go.SetActive(true);
        // Pending is enough to shut the object out; no step has run, so it still exists.
        EngineObject.Destroy(go);
        Assert.Equal(0, Messages.Send(go, "Ping", MessageArg.None));
        Assert.Empty(r.Got);
    }
}
