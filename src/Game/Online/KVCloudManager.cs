using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.SocialPlatform;

namespace Noctaris.Online;

/// <summary>
/// The cloud copy of progress. For now the singleton, the switch (on at once when signed in to the game
/// service, else after a sign-in it starts) and its events; the copy itself is still to come.
/// </summary>
public class KVCloudManager : TSingleton<KVCloudManager>
{
    // The subscribers belong to the current world.
    private sealed class Statics
    {
        public Action? EventCloudEnabled;
        public Action? EventCloudDisabled;
        public bool m_bEnableAfterLogIn;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>Raised when the cloud copy is switched on.</summary>
    public static event Action? EventCloudEnabled
    {
        add => S.EventCloudEnabled += value;
        remove => S.EventCloudEnabled -= value;
    }

    /// <summary>Raised when the cloud copy is switched off.</summary>
    public static event Action? EventCloudDisabled
    {
        add => S.EventCloudDisabled += value;
        remove => S.EventCloudDisabled -= value;
    }

    /// <summary>Raises <see cref="EventCloudEnabled"/>.</summary>
    protected static void FireEventCloudEnabled() => S.EventCloudEnabled?.Invoke();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        Subscribe(h => KVGameCenterWrapper.EventPlatformLogInSuccess += h, h => KVGameCenterWrapper.EventPlatformLogInSuccess -= h, EvPlatformLogInSuccess);
    }

    private void EvPlatformLogInSuccess()
    {
        if (S.m_bEnableAfterLogIn) EnableCloud();
    }

    /// <summary>
    /// Signed in to the game service: switches the cloud on and raises <see cref="EventCloudEnabled"/>.
    /// Otherwise remembers to do so after the sign-in it starts.
    /// </summary>
    public static void EnableCloud()
    {
        var s = S;
        if (KVGameCenterWrapper.IsSingletonCreated && KVGameCenterWrapper.singleton.PlatformIsLoggedIn)
        {
            s.m_bEnableAfterLogIn = false;
            KVCloudWrapper.CloudEnabled = true;
            s.EventCloudEnabled?.Invoke();
            return;
        }
        s.m_bEnableAfterLogIn = true;
        _ = singleton; // the manager that hears the sign-in's end
        KVGameCenterWrapper.singleton.PlatformLogIn();
    }

    /// <summary>Switches the cloud off (forgetting a pending switch-on) and raises <see cref="EventCloudDisabled"/>.</summary>
    public static void DisableCloud()
    {
        var s = S;
        s.m_bEnableAfterLogIn = false;
        KVCloudWrapper.CloudEnabled = false;
        s.EventCloudDisabled?.Invoke();
    }
}
