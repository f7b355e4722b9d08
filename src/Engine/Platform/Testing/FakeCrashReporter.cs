namespace Noctaris.Engine.Platform.Testing;

/// <summary>Keeps the set-up calls and breadcrumbs.</summary>
public sealed class FakeCrashReporter : ICrashReporter
{
    public List<(string Identifier, string First, string Second)> Initializations { get; } = new();
    public List<string> Messages { get; } = new();

    public void Initialize(string identifier, string first, string second) => Initializations.Add((identifier, first, second));
    public void Log(string message) => Messages.Add(message);
}
