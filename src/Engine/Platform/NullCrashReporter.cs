namespace Noctaris.Engine.Platform;

/// <summary>No crash reporter: set-up and breadcrumbs are accepted and dropped.</summary>
public sealed class NullCrashReporter : ICrashReporter
{
    public void Initialize(string identifier, string first, string second) { }
    public void Log(string message) { }
}
