namespace Noctaris.Engine.Platform.Testing;

/// <summary>Keeps the set-up calls and breadcrumbs.</summary>
public sealed class FakeCrashReporter : ICrashReporter
{
    /// <summary>Every set-up call, in order.</summary>
    public List<(string Identifier, string First, string Second)> Initializations { get; } = new();
    /// <summary>Every breadcrumb, in order.</summary>
    public List<string> Messages { get; } = new();

    /// <inheritdoc/>
    public void Initialize(string identifier, string first, string second) => Initializations.Add((identifier, first, second));
    /// <inheritdoc/>
    public void Log(string message) => Messages.Add(message);
}
