namespace Noctaris.Engine.Platform;

/// <summary>The crash-reporting service: set up once at start with the product's identifier.</summary>
public interface ICrashReporter
{
    /// <param name="identifier">The product's crash-reporting identifier (a setting, never in source).</param>
    /// <param name="first">A further text the service accepts (the game passes an empty one).</param>
    /// <param name="second">A further text the service accepts (the game passes an empty one).</param>
    void Initialize(string identifier, string first, string second);

    /// <summary>A breadcrumb line attached to the next report.</summary>
    void Log(string message);
}
