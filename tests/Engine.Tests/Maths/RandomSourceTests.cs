/*
 * Checks RandomSource for range limits, even spread and repeatable draws, and checks that
 * GameRandom gives the same stream for the same seed. The sources have fixed seeds, so the
 * statistical checks see the same numbers on each run and do not fail by chance. Changing the
 * generator, or the number of draws a call uses, changes those samples, and the margins are there
 * to absorb that.
 */
using System.Numerics;

namespace Noctaris.Engine.Tests.Maths;

public class RandomSourceTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(-1, -7)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_gives_min_when_max_is_not_greater(int min, int max)
    {
        var random = new RandomSource(1);
        for (int i = 0; i < 20; i++) Assert.Equal(min, random.Range(min, max));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(-3, 2)]
    [InlineData(10, 17)]
    public void Int_range_covers_min_and_excludes_max(int min, int max)
    {
        var random = new RandomSource(2);
        // One counter per possible value, indexed by its distance from min; -3..2 needs five.
        var seen = new int[max - min];
        for (int i = 0; i < 5000; i++)
        {
            int r = random.Range(min, max);
            Assert.InRange(r, min, max - 1);
            seen[r - min]++;
        }
        // Each value must get more than half its even share. For 10..17 that is 5000 / 7 / 2 = 357
        // hits in whole numbers.
        Assert.All(seen, count => Assert.True(count > 5000 / seen.Length / 2, $"uneven: {string.Join(",", seen)}"));
    }

    [Fact]
    public void Int_range_spanning_all_ints_does_not_overflow()
    {
        var random = new RandomSource(4);
        bool negative = false, positive = false;
        for (int i = 0; i < 100; i++)
        {
            // The width of this range is 4294967295, which does not fit an int and would wrap to
            // -1. Seeing both signs shows the draws are not stuck in one half.
            int r = random.Range(int.MinValue, int.MaxValue);
            Assert.True(r < int.MaxValue);
            negative |= r < 0;
            positive |= r > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Float_values_stay_within_both_ends()
    {
        var random = new RandomSource(5);
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
            Assert.InRange(random.Range(0.1f, 0.3f), 0.1f, 0.3f);
            Assert.InRange(random.Range(2f, -2f), -2f, 2f);   // reversed ends are fine
        }
        // The mean of 20000 even draws strays from 0.5 by about 0.002, so a margin of 0.02 catches
        // a real bias only.
        Assert.InRange(sum / 20000, 0.48, 0.52);
        Assert.Equal(7.5f, random.Range(7.5f, 7.5f));
    }

    [Fact]
    public void Same_seed_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            uint x = a.NextUInt();
            Assert.Equal(x, b.NextUInt());
            differs |= x != c.NextUInt();
        }
        Assert.True(differs);

        // The source has moved on by 100 draws; seeding must put it back at the start of the
        // stream, for whole numbers and floats alike.
        a.Seed(42);
        var replay = new RandomSource(42);
        Assert.Equal(replay.Range(0, 1000), a.Range(0, 1000));
        Assert.Equal(replay.Value, a.Value);
    }

    [Fact]
    public void Shared_stream_reseeds()
    {
        using var world = new Noctaris.Engine.Testing.TestWorld();
        GameRandom.InitState(99);
        var expected = new RandomSource(99);
        Assert.Equal(expected.Range(0, 1_000_000), GameRandom.Range(0, 1_000_000));
        Assert.Equal(expected.Value, GameRandom.Value);
    }

    [Fact]
    public void Points_on_and_in_the_unit_shapes()
    {
        var random = new RandomSource(6);
        Vector3 mean = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Vector3 on = random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 4);
            // Directions spread evenly over the sphere cancel out, so the mean should be near
            // zero; clustering at a pole or in a corner would pull it away.
            mean += on / 5000f;
            Assert.True(random.InsideUnitSphere.Length() <= 1.0001f);
            Assert.True(random.InsideUnitCircle.Length() <= 1.0001f);
        }
        Assert.True(mean.Length() < 0.05f, $"sphere points lean towards {mean}");

        int innerHalf = 0;
        for (int i = 0; i < 5000; i++)
            if (random.InsideUnitCircle.Length() < MathF.Sqrt(0.5f)) innerHalf++;
        // The circle of radius sqrt(0.5) holds half the area, so about 2500 points belong in it.
        // Picking the radius evenly would put about 3535 there.
        Assert.InRange(innerHalf, 2300, 2700); // uniform by area, not by radius
    }
}
