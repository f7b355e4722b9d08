using Noctaris.Ads;

namespace Noctaris.Game.Tests.Ads;

/// <summary>An ad platform for tests: records its start and the shows counted.</summary>
public sealed class ScriptedAdProvider : IAdProvider
{
    public int Initialised { get; private set; }
    public List<string> Shows { get; } = new();

    public void Initialise() => Initialised++;
    public void Shown(string location) => Shows.Add(location);
}
