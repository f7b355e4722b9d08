/*
 * Checks how HerokuStatistics words its requests and turns the server's plain texts into typed
 * results. Most tests script an answer by request name, make the call with a callback, let Settle
 * deliver the answer and then look at what the callback received. Where the sent form matters,
 * they read it from Server.Seen. ReadCloudFile and the argument checks of sendCloudFile give their
 * results at once, without Settle.
 */
using System.Text.Json;
using Noctaris.Core.KVUtils;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

public sealed class HerokuRequestsTests : IDisposable
{
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void CacheRequestsReadTheirAnswers()
    {
        _f.Server.Answer("peek_cache", "{\"1000001\":\"3\"}");
        _f.Server.Answer("pull_from_cache", "empty");
        Dictionary<string, string>? peeked = null;
        // Starts as a list, so finding null later proves that the callback ran and passed null.
        List<string>? pulled = new();
        bool pushed = false;
        HerokuStatistics.PeekServerCache(new[] { "1000001" }, t => peeked = t);
        HerokuStatistics.PullServerCache(new[] { "1000001" }, l => pulled = l);
        HerokuStatistics.PushServerCache(new[] { "1000002" }, new[] { "NewCard.C1" }, 2592000, () => pushed = true);
        _f.Settle();

        Assert.Equal("3", peeked!["1000001"]);
        Assert.Null(pulled); // "empty" is no list, not an empty one
        Assert.True(pushed);
        var push = _f.Server.Seen.Single(r => r.Name == "push_to_cache");
        using var doc = JsonDocument.Parse(push.Data);
        Assert.Equal("[\"1000002\"]", doc.RootElement.GetProperty("fields").GetString()); // a JSON text inside the JSON text
        Assert.Equal(2592000, doc.RootElement.GetProperty("expire").GetInt32());

        // A failed transport still completes the peek, with an empty table.
        _f.Server.Down = true;
        // The table from the first peek is still in the variable, so an empty one can only come
        // from this call's callback.
        HerokuStatistics.PeekServerCache(new[] { "1000001" }, t => peeked = t);
        _f.Settle();
        Assert.Empty(peeked!);
    }

    [Theory]
    [InlineData("{\"values\":[\"NewCard.C1.1000009.Ace\"],\"senders\":[\"1000002\"]}", "1000002")]
    [InlineData("{\"values\":[\"a\"],\"senders\":[]}", null)]   // a sender missing: nothing is trusted
    [InlineData("empty", null)]
    public void PulledTextsComeWithTheSenderTheServerRecorded(string answer, string? sender)
    {
        _f.Server.Answer("pull_from_cache", answer);
        List<(string Text, string Sender)>? pulled = new();
        HerokuStatistics.PullServerCacheWithSenders(new[] { "1000001" }, l => pulled = l);
        _f.Settle();
        // The senders come only on request, so the flag has to be in the data that was sent.
        Assert.Contains("\"with_sender\":true", _f.Server.Seen[0].Data);
        // A null list gives a null sender here, while an empty list would make Single throw.
        Assert.Equal(sender, pulled?.Single().Sender);
    }

    [Theory]
    [InlineData("[\"a\",null,\"c\"]", true, 3)]
    [InlineData("[\"a\",\"b\"]", true, 0)]   // a count that differs gives an empty table
    [InlineData("not json", true, 0)]
    public void HashtableReadsPairFieldsWithEntries(string answer, bool ok, int count)
    {
        _f.Server.Answer("hashtable_mget", answer);
        (bool, Dictionary<string, string?>?) result = default;
        // Entries are matched to fields by position: the null in the first case stays in the table
        // under "y". Two entries for three fields cannot be matched, so none are kept.
        HerokuStatistics.GetServerHashtable("alias:ggs", new[] { "x", "y", "z" }, (o, t) => result = (o, t));
        _f.Settle();
        // The flag says that an answer came, not that it could be read: "not json" still gives
        // true, with an empty table.
        Assert.Equal(ok, result.Item1);
        Assert.Equal(count, result.Item2!.Count);
        if (count == 3) Assert.Null(result.Item2["y"]);
    }

    [Fact]
    public void AnEmptyFieldListSendsNothing()
    {
        (bool, Dictionary<string, string?>?)? result = null;
        HerokuStatistics.GetServerHashtable("alias:ggs", Array.Empty<string>(), (o, t) => result = (o, t));
        // Checked before Settle, because the callback runs inside the call itself when there is no
        // field to ask for.
        Assert.Equal((false, null), result);
        _f.Settle();
        Assert.Empty(_f.Server.Seen);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("true ", false)]
    public void OnlyTheExactTextTrueMakesAVeteran(string answer, bool veteran)
    {
        _f.Server.Answer("is_vaelro_veteran", answer);
        // Nullable, so a callback that never runs fails the cases that expect false as well.
        bool? result = null;
        HerokuStatistics.isVeteran(new[] { "g1" }, v => result = v);
        _f.Settle();
        Assert.Equal(veteran, result);
    }

    [Fact]
    public void FindSendsTheBareIdAndNotFoundIsNull()
    {
        _f.Server.Answer("find_user_by_kvid", "not found");
        (bool, string?)? result = null;
        HerokuStatistics.FindServerKVID("1000001", (ok, t) => result = (ok, t));
        _f.Settle();
        // The id travels as it is, without quotes or a JSON object around it.
        Assert.Equal("1000001", _f.Server.Seen[0].Data);
        // An unknown id is a request that worked and found nobody, so the flag stays true and only
        // the text is null.
        Assert.Equal((true, (string?)null), result);
    }

    [Theory]
    [InlineData("2026-12-29T01:00:00.0000000+00:00", true, "2026-12-29T01:00:00")]
    [InlineData("2026-12-29T03:00:00+02:00", true, "2026-12-29T01:00:00")]   // the offset counts
    [InlineData("2026-12-29T01:00:00", true, "2026-12-29T01:00:00")]         // no offset: UTC, never local
    [InlineData("not a date", false, "0001-01-01T00:00:00")]
    public void TheServerClockIsReadAsUtc(string answer, bool ok, string expected)
    {
        _f.Server.Answer("get_nowUTC", answer);
        (bool, DateTime)? result = null;
        HerokuStatistics.getServerNow((o, t) => result = (o, t));
        _f.Settle();
        Assert.Equal(ok, result!.Value.Item1);
        // A text that is no date gives the default DateTime, the first day of year 1, together
        // with false.
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), result.Value.Item2);
        // DateTime equality ignores the kind, so a local time with the same digits would pass the
        // line above.
        if (ok) Assert.Equal(DateTimeKind.Utc, result.Value.Item2.Kind);
    }

    [Fact]
    public void CloudFileAnswersAreChecked()
    {
        // The checksum covers the file name followed by the content, so content stored under
        // another name does not match.
        string good = UtilSHA1.Hash("g_CloudData" + "abc");
        Assert.Equal((true, "abc"), HerokuStatistics.ReadCloudFile("g_CloudData", true, $"{{\"file\":\"abc\",\"crc\":\"{good}\"}}"));
        Assert.Equal((false, "Bad CRC"), HerokuStatistics.ReadCloudFile("g_CloudData", true, "{\"file\":\"abc\",\"crc\":\"00\"}"));
        Assert.Equal((false, "file not found"), HerokuStatistics.ReadCloudFile("g_CloudData", true, "file not found"));
        // A missing checksum is reported differently from a wrong one: "Read error" here, "Bad
        // CRC" above.
        Assert.Equal((false, "Read error"), HerokuStatistics.ReadCloudFile("g_CloudData", true, "{\"file\":\"abc\"}"));
        // Only the beginning is compared, because the rest is the exception's own wording.
        Assert.StartsWith("Exception ", HerokuStatistics.ReadCloudFile("g_CloudData", true, "{nope").Item2);
        // When the transport failed, its text is replaced by a fixed message and does not reach
        // the caller.
        Assert.Equal((false, "client communication error"), HerokuStatistics.ReadCloudFile("g_CloudData", false, "www.error = x"));

        var said = new List<string>();
        // With both arguments empty only the name is reported, so the name is checked first and
        // each call gives a single message.
        HerokuStatistics.sendCloudFile("", "", said.Add);
        HerokuStatistics.sendCloudFile("g_CloudData", "", said.Add);
        Assert.Equal(new[] { "Empty File Name", "Empty Data" }, said);
    }
}
