using Noctaris.Server.Storage;

namespace Noctaris.Server.Tests;

public sealed class SeenSignaturesTests
{
    [Theory]
    // First use at 1000 until 1600; a second use at the given time, until the given expiry.
    [InlineData(1000, 1600, false)] // the same second
    [InlineData(1599, 2199, false)] // the last live second
    [InlineData(1600, 2200, true)]  // expired at its own expiry second
    [InlineData(5000, 5600, true)]  // long after, its slice dropped or not
    public void A_use_is_refused_while_an_earlier_one_lives(long at, long expires, bool fresh)
    {
        var seen = new SeenSignatures();
        Assert.True(seen.TryUse(7, 1000, 1600));
        Assert.Equal(fresh, seen.TryUse(7, at, expires));
        // Whatever the answer, one use is held and the live one is the later.
        Assert.Equal(1, seen.Count);
        Assert.False(seen.TryUse(7, Math.Max(at, 1000), Math.Max(expires, 1600)));
    }

    [Fact]
    public void Forgetting_drops_only_slices_whose_every_use_has_expired()
    {
        var seen = new SeenSignatures();
        long slice = SeenSignatures.SliceSeconds;
        // Two uses share a slice; the second expires at its last second.
        Assert.True(seen.TryUse(1, 0, 10 * slice));
        Assert.True(seen.TryUse(2, 0, 11 * slice - 1));
        Assert.True(seen.TryUse(3, 0, 11 * slice));

        Assert.Equal(0, seen.Forget(11 * slice - 2));
        Assert.Equal(2, seen.Forget(11 * slice - 1));
        Assert.Equal(1, seen.Count);
        Assert.False(seen.TryUse(3, 11 * slice - 1, 12 * slice));
        // A dropped use may come again; a kept one may not.
        Assert.True(seen.TryUse(1, 11 * slice - 1, 12 * slice));
    }

    [Fact]
    public void Uses_read_back_at_start_keep_the_later_expiry()
    {
        var seen = new SeenSignatures();
        seen.Remember(9, 2000);
        seen.Remember(9, 1500);
        Assert.Equal(1, seen.Count);
        Assert.False(seen.TryUse(9, 1999, 2599));
        Assert.True(seen.TryUse(9, 2000, 2600));
    }

    [Fact]
    public void Many_uses_from_many_threads_are_each_taken_once()
    {
        var seen = new SeenSignatures();
        int taken = 0;
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 50_000; i++)
                if (seen.TryUse((UInt128)i, 100 + i / 1000, 700 + i / 1000))
                    Interlocked.Increment(ref taken);
        });
        Assert.Equal(50_000, taken);
        Assert.Equal(50_000, seen.Count);
        Assert.Equal(50_000, seen.Forget(1000));
    }
}
