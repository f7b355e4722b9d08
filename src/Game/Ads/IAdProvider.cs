namespace Noctaris.Ads;

/// <summary>
/// The platform's ad services as the ads manager sees them. The manager keeps the locations, their limits and
/// their counts itself; the provider only starts its services and says whether it has anything to offer at a
/// location. A show itself never waits: the reward flows grant at once.
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the platform's ad services (once, when the manager starts).</summary>
    void Initialise();

    /// <summary>Whether the platform can serve the named location at all; false hides its offers.</summary>
    bool HasAds(string location);

    /// <summary>A show at the location was counted (for a provider that wants to know).</summary>
    void Shown(string location);
}

/// <summary>The desktop build's provider: no ad network exists, so no location is ever offered.</summary>
public sealed class DesktopAdProvider : IAdProvider
{
    /// <inheritdoc />
    public void Initialise()
    {
    }

    /// <inheritdoc />
    public bool HasAds(string location) => false;

    /// <inheritdoc />
    public void Shown(string location)
    {
    }
}
