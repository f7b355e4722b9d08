namespace Noctaris.Ads;

/// <summary>
/// The platform's ad services as the ads manager sees them. The manager alone decides whether a location may
/// be used (its limit and its count) and reports the end of a show at once; a provider only starts its
/// services and hears of each counted show, so a real network can be wired in without changing the flows.
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the platform's ad services (once, when the manager starts).</summary>
    void Initialise();

    /// <summary>A show at the location was counted (for a provider that wants to know).</summary>
    void Shown(string location);
}

/// <summary>The desktop build's provider: no ad network exists, so there is nothing to start or tell.</summary>
public sealed class DesktopAdProvider : IAdProvider
{
    /// <inheritdoc />
    public void Initialise()
    {
    }

    /// <inheritdoc />
    public void Shown(string location)
    {
    }
}
