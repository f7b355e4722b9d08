using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Online;

/// <summary>The cloud copy of progress. For now the singleton and its cloud-enabled event.</summary>
public class KVCloudManager : TSingleton<KVCloudManager>
{
    // The subscribers belong to the current world.
    private sealed class Statics
    {
        public Action? EventCloudEnabled;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised when the cloud copy is switched on.</summary>
    public static event Action? EventCloudEnabled
    {
        add => S.EventCloudEnabled += value;
        remove => S.EventCloudEnabled -= value;
    }

    /// <summary>Raises <see cref="EventCloudEnabled"/>.</summary>
    protected static void FireEventCloudEnabled() => S.EventCloudEnabled?.Invoke();
}
