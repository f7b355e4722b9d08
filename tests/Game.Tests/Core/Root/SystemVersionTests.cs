/*
 * Pins how SystemManager.ParseSystemVersion reads an operating system string: the first digits and
 * one decimal part become a float, so "7.1.2" gives 7.1 while the later API number is ignored, and
 * text without digits gives 0.
 */
using Noctaris.Core;

namespace Noctaris.Game.Tests.Core.Root;

public class SystemVersionTests
{
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27", 8.1f)]
    [InlineData("Android OS 8.0.0 / API-26", 8f)]
    [InlineData("Android OS 7.1.2 / API-25", 7.1f)]
    [InlineData("Android OS 10 / API-29", 10f)]
    [InlineData("Debian GNU/Linux 12 (bookworm)", 12f)]
    [InlineData(".5 beta", 5f)]         // a point before any digit is skipped
    [InlineData("v12abc3", 12f)]         // the first number only
    [InlineData("no digits", 0f)]
    [InlineData("", 0f)]
    public void TheFirstVersionNumberIsParsed(string text, float expected) =>
        Assert.Equal(expected, SystemManager.ParseSystemVersion(text), 4);
}
