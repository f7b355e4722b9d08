using Noctaris.Core;

namespace Noctaris.Online;

/// <summary>The cloud copy of progress. For now the singleton and its cloud-enabled event.</summary>
public class KVCloudManager : TSingleton<KVCloudManager>
{
    /// <summary>Raised when the cloud copy is switched on.</summary>
    public static event Action? EventCloudEnabled;

    /// <summary>Raises <see cref="EventCloudEnabled"/>.</summary>
    protected static void FireEventCloudEnabled() => EventCloudEnabled?.Invoke();
}
