/*
 * Pins down which relative names SafePath lets through to a data folder. Check returns null for an
 * accepted name and something else for a refused one, ToBareFileName turns arbitrary text into a
 * single usable name, and ResolveInside joins a name to a root or refuses with a warning. Names
 * use forward slashes on every system, and the allowSubfolders flag decides whether they may
 * contain any.
 */
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Storage;

public sealed class SafePathTests
{
    /// <summary>
    /// Dots are refused only where they make up a whole segment or end one, so "a..b" and ".hidden"
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", false)]
    [InlineData("NCT_score_20240101120000.png", false)]
    [InlineData("Zażółć gęślą.txt", false)]
    [InlineData(".hidden", false)]
    [InlineData("a..b", false)]
    [InlineData("Avatars/1234.png", true)]
    [InlineData("#DebugStuff/FriendsLeaderboard.txt", true)]
    [InlineData("TempSfx/a b/c.ogg", true)]
    public void Accepts_plain_names(string name, bool allowSubfolders)
    {
        Assert.Null(SafePath.Check(name, allowSubfolders));
    }

    /// <summary>
    /// All rows but the last allow subfolders, so a slash alone cannot explain their refusal.
    /// "Avatars/1.png" is refused only because of its flag. Device names count in any letter case,
    /// in any segment and with an extension, as "con.txt" and "Avatars/COM1.png" show.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("/etc/passwd", true)]
    [InlineData("C:/Windows/win.ini", true)]
    [InlineData("C:prefs.json", true)]
    [InlineData("file:stream", true)]
    [InlineData("..", true)]
    [InlineData("../prefs.json", true)]
    [InlineData("Avatars/../../x", true)]
    [InlineData("./x", true)]
    [InlineData("a\\b", true)]
    [InlineData("\\\\server\\share", true)]
    [InlineData("a//b", true)]
    [InlineData("Avatars/", true)]
    [InlineData("a\0b", true)]
    [InlineData("line\nbreak", true)]
    [InlineData("bell\u0007", true)]
    [InlineData("what?.txt", true)]
    [InlineData("a*b", true)]
    [InlineData("trailing.", true)]
    [InlineData("trailing ", true)]
    [InlineData("NUL", true)]
    [InlineData("con.txt", true)]
    [InlineData("Avatars/COM1.png", true)]
    [InlineData("Avatars/1.png", false)]
    public void Refuses_names_that_could_leave_the_folder_or_break_on_some_system(string name, bool allowSubfolders)
    {
        Assert.NotNull(SafePath.Check(name, allowSubfolders));
    }

    [Fact]
    public void Refuses_null_and_overlong_names()
    {
        Assert.NotNull(SafePath.Check(null, true));
        // The letters are all valid, so the one character beyond MaxLength is the only ground for
        // refusal.
        Assert.NotNull(SafePath.Check(new string('a', SafePath.MaxLength + 1), true));
    }

    /// <summary>
    /// Slash, backslash and colon all end a segment, and only the text after the last one is kept.
    /// Control characters are then dropped, while other forbidden ones become underscores: the
    /// address row leaves "pic?id=5", which turns into "pic_id=5". Trailing dots and spaces go, and
    /// a device name gets an underscore in front.
    /// </summary>
    [Theory]
    [InlineData("picture.png", "picture.png")]
    [InlineData("../../etc/passwd", "passwd")]
    [InlineData("C:\\Users\\x\\avatar.jpg", "avatar.jpg")]
    [InlineData("C:evil", "evil")]
    [InlineData("http://host/pic?id=5", "pic_id=5")]
    [InlineData("a\nb\u0000c.txt", "abc.txt")]
    [InlineData("name. . ", "name")]
    [InlineData("Avatars/", "")]
    [InlineData("..", "")]
    [InlineData(".", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("nul.txt", "_nul.txt")]
    public void ToBareFileName_keeps_only_a_usable_last_segment(string? text, string expected)
    {
        string bare = SafePath.ToBareFileName(text);
        Assert.Equal(expected, bare);
        // An empty result means nothing usable was left, and Check refuses an empty name, so only
        // non-empty results are tested.
        if (bare.Length > 0) Assert.True(SafePath.IsSafe(bare, allowSubfolders: false));
    }

    [Fact]
    public void ResolveInside_gives_a_path_under_the_root_or_logs_and_refuses()
    {
        string root = Path.Combine(Path.GetTempPath(), "noctaris-safe-root");
        using var log = new CapturedLog();

        Assert.True(SafePath.ResolveInside(root, "Avatars/1.png", out string full));
        Assert.Equal(Path.Combine(Path.GetFullPath(root), "Avatars", "1.png"), full);
        Assert.Equal(0, log.Sink.Count(LogLevel.Warning));

        Assert.False(SafePath.ResolveInside(root, "../outside.txt", out full));
        // A refusal overwrites the path from the successful call with an empty string, so no
        // earlier result lingers in the variable.
        Assert.Equal("", full);
        Assert.False(SafePath.ResolveInside(root, "Avatars/1.png", out _, allowSubfolders: false));
        Assert.False(SafePath.ResolveInside(root, "bad\nname", out _));
        // One warning for each of the three refusals; the accepted call added none.
        Assert.Equal(3, log.Sink.Count(LogLevel.Warning));
        // The control character is escaped, so a name cannot forge log lines.
        Assert.True(log.Sink.Contains(LogLevel.Warning, "bad\\u000Aname"));
    }
}
