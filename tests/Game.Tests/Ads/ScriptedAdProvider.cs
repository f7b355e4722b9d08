using Noctaris.Ads;

namespace Noctaris.Game.Tests.Ads;

/// <summary>An ad platform for tests: offers the locations it is told to and records the shows counted.</summary>
public sealed class ScriptedAdProvider : IAdProvider
{
    public bool Offers { get; set; } = true;
    public int Initialised { get; private set; }
    public List<string> Shows { get; } = new();

    public void Initialise() => Initialised++;
    public bool HasAds(string location) => Offers;
    public void Shown(string location) => Shows.Add(location);
}
