/*
 * Checks the tournament timetable by parsing a fixed set of rules, asking for the answer at a
 * given moment and comparing six fields of one entry with expected values. Each theory row goes
 * through At, which does the parsing, asking and reading afresh, so rows share only the constant
 * rules.
 */
using System.Text.Json;

namespace Noctaris.Server.Tests;

public sealed class TimetableTests
{
    /// <summary>
    /// The order matters: a row's type 0 or 1 indexes the answer in this order. A round takes 144 +
    /// 24 = 168 hours, so 26 January, 21 days after the anchor, opens round 3, and 3 mod 3 brings
    /// back level 1.
    /// </summary>
    private const string Rules = """
        {"types": [
          {"name": "NORMAL", "cycle": {"anchor": "2026-01-05T00:00:00+00:00", "runHours": 144, "pauseHours": 24, "levels": [1, 2, 3]}},
          {"name": "CHRISTMAS", "periods": [
            {"start": "2026-12-20T00:00:00+00:00", "end": "2027-01-06T00:00:00+00:00", "level": 3},
            {"start": "2027-12-20T00:00:00+00:00", "end": "2028-01-06T00:00:00+00:00", "level": 4}]}
        ]}
        """;

    private static (string Start, string End, string EndPrev, string StartNext, string Visible, string Config) At(string now, int type)
    {
        var t = Timetable.Parse(Rules);
        using var doc = JsonDocument.Parse(t.Answer(DateTimeOffset.Parse(now)));
        var e = doc.RootElement[type];
        // Minutes and the offset are dropped, so a deviation within the hour goes unnoticed.
        string D(string name) => DateTimeOffset.Parse(e.GetProperty(name).GetString()!).ToString("yyyy-MM-dd HH");
        // GetString throws on a JSON boolean or number, so both last fields must be strings.
        return (D("start"), D("end"), D("endprev"), D("startnext"), e.GetProperty("visible").GetString()!, e.GetProperty("config").GetString()!);
    }

    /// <summary>
    /// Missing neighbours are expected too: the first period's endprev is its own start, and the
    /// last one's startnext is a year after its end.
    /// </summary>
    [Theory]
    // Round 0 runs 5 Jan 00:00 to 11 Jan 00:00, pauses a day; round 1 starts 12 Jan with the next level.
    [InlineData("2026-01-07T12:00:00+00:00", 0, "2026-01-05 00", "2026-01-11 00", "2026-01-04 00", "2026-01-12 00", "true", "1")]
    [InlineData("2026-01-11T06:00:00+00:00", 0, "2026-01-12 00", "2026-01-18 00", "2026-01-11 00", "2026-01-19 00", "true", "2")]
    [InlineData("2026-01-26T00:00:00+00:00", 0, "2026-01-26 00", "2026-02-01 00", "2026-01-25 00", "2026-02-02 00", "true", "1")]
    // Before the anchor the cycle runs backwards alike.
    [InlineData("2026-01-01T00:00:00+00:00", 0, "2025-12-29 00", "2026-01-04 00", "2025-12-28 00", "2026-01-05 00", "true", "3")]
    // Dated periods: running, coming (hidden until it starts), and past the last one (ended, hidden).
    [InlineData("2026-12-29T01:00:00+00:00", 1, "2026-12-20 00", "2027-01-06 00", "2026-12-20 00", "2027-12-20 00", "true", "3")]
    [InlineData("2027-06-01T00:00:00+00:00", 1, "2027-12-20 00", "2028-01-06 00", "2027-01-06 00", "2029-01-06 00", "false", "4")]
    [InlineData("2029-06-01T00:00:00+00:00", 1, "2027-12-20 00", "2028-01-06 00", "2027-01-06 00", "2029-01-06 00", "false", "4")]
    public void The_answer_names_the_running_or_coming_tournament_and_its_neighbours(
        string now, int type, string start, string end, string endPrev, string startNext, string visible, string config)
    {
        Assert.Equal((start, end, endPrev, startNext, visible, config), At(now, type));
    }
}
