namespace Noctaris.Engine.Platform;

/// <summary>No crash reporter: set-up and breadcrumbs are accepted and dropped.</summary>
public sealed class NullCrashReporter : ICrashReporter
{
    /// <inheritdoc/>
    public void Initialize(string identifier, string first, string second) { }
    /// <inheritdoc/>
    public void Log(string message) { }
}
