/*
 * Tests an integer wrapper that keeps its value masked in memory yet behaves like a plain int in
 * comparison, ordering and text, while its arithmetic saturates. The tests compare each operator
 * with the result of the same operation on plain ints, or with a fixed number at the ends of the
 * range.
 */
using Noctaris.Core;

namespace Noctaris.Game.Tests.Core.Save;

public class IntSecureFastTests
{
    [Fact]
    public void HoldsItsValueMaskedAndGivesItBack()
    {
        Assert.Equal(0, new IntSecureFast(0).Value);
        Assert.Equal("-5", new IntSecureFast(-5).ToString());
        // The stored word (its hash) is not the value itself.
        Assert.NotEqual(2500, new IntSecureFast(2500).GetHashCode());
        // A default value is the bare mask, not zero: users construct from a value.
        Assert.NotEqual(0, default(IntSecureFast).Value);

        var a = new IntSecureFast(3);
        // The setter has to mask the new value just as the constructor does, or the getter would
        // return something else.
        a.Value = -40;
        Assert.Equal(-40, a.Value);
    }

    [Fact]
    public void EqualValuesCompareEqualWithTheSameHash()
    {
        var a = new IntSecureFast(1234);
        var b = new IntSecureFast(1234);
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(null));
        // A boxed int is not equal, although the == operator below accepts an int directly.
        Assert.False(a.Equals((object)1234));
        Assert.True(a == 1234);
        Assert.True(a != 1235);
        Assert.False(a == new IntSecureFast(1235));
    }

    /// <summary>
    /// The pair of int.MinValue and int.MaxValue would break an ordering done by subtraction,
    /// because the difference overflows.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(5, 3)]
    [InlineData(-7, -7)]
    [InlineData(0x5A3C96E1, 0)] // the value whose masked word is 0
    [InlineData(-2, 1)]
    [InlineData(0, 1)] // bits the mask sets: the masked words order the other way
    [InlineData(16, 32)]
    public void OrderingFollowsTheSignedValues(int x, int y)
    {
        var a = new IntSecureFast(x);
        var b = new IntSecureFast(y);
        Assert.Equal(x < y, a < b);
        Assert.Equal(x > y, a > b);
        Assert.Equal(x <= y, a <= b);
        Assert.Equal(x >= y, a >= b);
        // The second group compares with a plain int on the right, which must give the same
        // answers as two wrapped values.
        Assert.Equal(x < y, a < y);
        Assert.Equal(x > y, a > y);
        Assert.Equal(x <= y, a <= y);
        Assert.Equal(x >= y, a >= y);
    }

    [Fact]
    public void ArithmeticStopsAtTheEndsOfTheIntRangeInsteadOfWrapping()
    {
        // The true sum is 2,147,483,666, which is 19 above int.MaxValue, so the result stops at
        // the maximum.
        Assert.Equal(int.MaxValue, (new IntSecureFast(2_147_483_640) + 26).Value);
        Assert.Equal(int.MinValue, (new IntSecureFast(int.MinValue) + -1).Value);
        Assert.Equal(57, (new IntSecureFast(50) + 7).Value);

        var c = new IntSecureFast(int.MaxValue);
        c++;
        Assert.Equal(int.MaxValue, c.Value);
        // The increment lost at the maximum is not remembered: one step down gives int.MaxValue -
        // 1.
        c--;
        Assert.Equal(int.MaxValue - 1, c.Value);
        c = new IntSecureFast(int.MinValue);
        c--;
        Assert.Equal(int.MinValue, c.Value);
    }
}
