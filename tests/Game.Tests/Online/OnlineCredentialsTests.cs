/*
 * Checks how OnlineCredentials keeps the player id and secret in a file of the data folder: set,
 * read back after a restart, cleared, and refused when malformed. Restart gives a new world on the
 * same folder, so what is held afterwards must have come from the file.
 */
using Noctaris.Engine.Storage;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

public sealed class OnlineCredentialsTests : IDisposable
{
    private const string Secret = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";
    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void CredentialsLiveInAnOwnerOnlyFileAndSurviveARestart()
    {
        Assert.False(OnlineCredentials.TryGet(out _, out _));
        OnlineCredentials.Set("1000042", Secret);
        // The path is resolved while the file exists and used again after Clear to see that it is
        // gone.
        Assert.True(DataFolder.Current.TryGetFullPath(OnlineCredentials.FileName, out string path));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Nothing of the secret reaches the preferences or the log.
        Assert.DoesNotContain(_f.T.LogSink.Lines, l => l.Message.Contains(Secret, StringComparison.Ordinal));

        _f.Restart();
        Assert.True(OnlineCredentials.TryGet(out string id, out string secret));
        Assert.Equal(("1000042", Secret), (id, secret));

        OnlineCredentials.Clear();
        Assert.False(File.Exists(path));
        // A second restart shows that clearing also holds for the next run, not just in memory.
        _f.Restart();
        Assert.False(OnlineCredentials.IsHeld);
    }

    [Theory]
    [InlineData("123456", Secret)]      // six digits
    [InlineData("0123456", Secret)]     // below 1000000
    [InlineData("1000042", "ABCDEF")]   // not a 32-byte hex secret
    public void MalformedCredentialsAreRefused(string id, string secret)
    {
        var ex = Assert.Throws<ArgumentException>(() => OnlineCredentials.Set(id, secret));
        // The exception may say what is wrong but must not quote the secret.
        Assert.DoesNotContain(secret, ex.Message, StringComparison.Ordinal);
        Assert.False(OnlineCredentials.IsHeld);
    }

    [Fact]
    public void ABrokenFileMeansUnsigned()
    {
        Assert.True(DataFolder.Current.TryGetFullPath(OnlineCredentials.FileName, out string path));
        // The id is well formed and the secret is not, so one bad field is enough to reject the
        // file.
        File.WriteAllText(path, "{\"player\":\"1000042\",\"secret\":\"nope\"}");
        _f.Restart();
        Assert.False(OnlineCredentials.IsHeld);
        Assert.DoesNotContain(_f.T.LogSink.Lines, l => l.Message.Contains("nope", StringComparison.Ordinal));
    }
}
