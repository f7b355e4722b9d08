/*
 * Checks the written form of a player id through four static calls of KVServiceGameCenter: adding
 * the check digit, grouping in pairs, validating typed text and stripping back to the bare id. The
 * last test chains them on one id, so the four must agree on the same eight-character form.
 */
using Noctaris.Friends;

namespace Noctaris.Game.Tests.Friends;

public class PlayerIdTests
{
    /// <summary>
    /// The expected values fit a digit sum modulo 10: 987654 adds up to 39, so 9 goes in front of
    /// the id padded to seven places.
    /// </summary>
    [Theory]
    [InlineData("1234", "00001234")]
    [InlineData("987654", "90987654")]
    [InlineData("1234567", "81234567")]
    [InlineData("12345678", "612345678")] // eight digits or more get no zeros
    [InlineData("", "00000000")]
    [InlineData("12a4", "700012a4")] // a letter adds nothing to the check digit
    public void TheCheckDigitAndTheZerosGoInFront(string id, string expected) =>
        Assert.Equal(expected, KVServiceGameCenter.GetIDWithChecksum(id));

    /// <summary>
    /// Spaces already in the text are dropped before pairing, and an odd last character stands
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("90987654", "90 98 76 54")]
    [InlineData("123456789", "12 34 56 78 9")]
    [InlineData("81 2345 67", "81 23 45 67")]
    [InlineData("12", "12")]
    [InlineData("", "")]
    public void TheDisplayFormIsFourPairs(string text, string expected) =>
        Assert.Equal(expected, KVServiceGameCenter.FormatPlayerId(text));

    /// <summary>
    /// 90987655 fails because 0+9+8+7+6+5+5 is 40, which gives 0 and not the leading 9.
    /// </summary>
    [Theory]
    [InlineData("81234567", true)]
    [InlineData("81 23 45 67", true)]
    [InlineData("90987654", true)]
    [InlineData("90987655", false)] // check digit mismatch
    [InlineData("8123456", false)]  // seven digits
    [InlineData("8123456a", false)]
    [InlineData("812345678", false)]
    [InlineData("", false)]
    public void ATypedIdIsChecked(string text, bool valid) =>
        Assert.Equal(valid, KVServiceGameCenter.ValidatePlayerID(text));

    /// <summary>
    /// An id of zeros keeps one zero, while empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("81 23 45 67", "1234567")]
    [InlineData("90987654", "987654")]
    [InlineData("00001234", "1234")]
    [InlineData("00000000", "0")]
    [InlineData("", "")]
    public void TheBareIdLosesTheCheckDigitAndTheZeros(string text, string expected) =>
        Assert.Equal(expected, KVServiceGameCenter.GetPlayerIdNoChecksum(text));

    [Fact]
    public void AShownIdReadsBackToTheSameId()
    {
        string shown = KVServiceGameCenter.FormatPlayerId(KVServiceGameCenter.GetIDWithChecksum("1234567"));
        Assert.Equal("81 23 45 67", shown);
        Assert.True(KVServiceGameCenter.ValidatePlayerID(shown));
        Assert.Equal("1234567", KVServiceGameCenter.GetPlayerIdNoChecksum(shown));
    }
}
