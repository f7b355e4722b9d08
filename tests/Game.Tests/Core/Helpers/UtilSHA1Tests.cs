/*
 * Pins the SHA-1 helper to fixed digests in lower-case hex. Encode and HashPure must agree on the
 * bare text, while Hash mixes in sol1, a salt that can be replaced at run time.
 */
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilSHA1Tests : IDisposable
{
    // The salt is a setting of the world: the test's own world starts with the default.
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    [InlineData("zażółć", "92ae8bcb9b2481b38693bd2f3b742bf5729ddc1f")] // over the UTF-8 bytes
    public void DigestsOfKnownInputs(string text, string digest)
    {
        Assert.Equal(digest, UtilSHA1.Encode(text));
        Assert.Equal(digest, UtilSHA1.HashPure(text));
    }

    [Fact]
    public void HashPutsTheSettableSaltInFront()
    {
        // The default salt is 42 printable ASCII characters, with the blank excluded by starting
        // the range at '!'.
        Assert.Equal(42, UtilSHA1.sol1.Length);
        Assert.All(UtilSHA1.sol1, c => Assert.InRange(c, '!', '~'));
        Assert.NotEqual(UtilSHA1.HashPure("{\"a\":1}"), UtilSHA1.Hash("{\"a\":1}"));

        UtilSHA1.sol1 = "test-salt";
        // The new salt counts from the very next call, so nothing derived from the previous one
        // may be kept.
        Assert.Equal("60449876bd0a89ee1ca5ab67ad0f30228fa81a08", UtilSHA1.Hash("{\"a\":1}"));
        Assert.Throws<ArgumentNullException>(() => UtilSHA1.sol1 = null!);
    }
}
