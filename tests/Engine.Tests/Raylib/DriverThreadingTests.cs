using Noctaris.Engine.Raylib;

namespace Noctaris.Engine.Tests.Raylib;

public class DriverThreadingTests
{
    [Theory]
    [InlineData(null, null, true, true)]          // nothing set: the game asks for the driver's thread
    [InlineData("0", null, false, false)]         // the game's switch turns it off
    [InlineData("0", "true", false, true)]        // the driver's own variable, set by the player, still holds
    [InlineData(null, "false", false, false)]     // the player's value stands
    [InlineData(null, "true", false, true)]
    [InlineData(null, "TRUE", false, true)]
    [InlineData("1", null, true, true)]           // any other value of the switch leaves it on
    public void Asks_for_the_drivers_thread_unless_the_environment_says_otherwise(string? game, string? mesa, bool set, bool queued)
    {
        var env = new Dictionary<string, string?> { [DriverThreading.GameVariable] = game, [DriverThreading.MesaVariable] = mesa };
        Assert.Equal((set, queued), DriverThreading.Decide(name => env.GetValueOrDefault(name)));
    }
}
