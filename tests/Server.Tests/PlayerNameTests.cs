/*
 * Runs a table of names through PlayerNames.Refusal, where a null result means the name is
 * accepted and anything else refuses it.
 */
namespace Noctaris.Server.Tests;

/// <summary>Which names a player may take.</summary>
public sealed class PlayerNameTests
{
    /// <summary>
    /// Neighbouring rows mark the edges: "Modesty" passes though "Mod" is refused, "ADM1N" and
    /// full-width letters count as "Admin", and one character or seventeen is out of range.
    /// </summary>
    [Theory]
    [InlineData("Nova", true)]
    [InlineData("Pilot 4821", true)]
    [InlineData("Ann-Marie_2.0", true)]
    [InlineData("青空", true)]
    [InlineData("نور", true)]
    [InlineData("Édith", true)]
    [InlineData("Modesty", true)]
    [InlineData("x", false)]
    [InlineData("seventeen letters", false)]
    [InlineData(" Nova", false)]
    [InlineData("Nova ", false)]
    [InlineData("No  va", false)]
    [InlineData("Nova<b>", false)]
    [InlineData("Nova\u200B", false)]
    [InlineData("1234", false)]
    [InlineData("Admin", false)]
    [InlineData("ADM1N", false)]
    [InlineData("The Admin 2", false)]
    [InlineData("Mod", false)]
    [InlineData("M.o.d", false)]
    [InlineData("Noctaris Team", false)]
    [InlineData("N0CTAR1S", false)]
    [InlineData("0fficia1", false)]
    [InlineData("Ａｄｍｉｎ", false)]
    public void A_name_is_short_plain_and_speaks_for_no_one_but_the_player(string name, bool accepted) =>
        Assert.Equal(accepted, PlayerNames.Refusal(name) is null);
}
