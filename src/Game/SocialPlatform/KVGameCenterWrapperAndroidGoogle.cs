using EngineLog = Noctaris.Engine.Diagnostics.Log;

namespace Noctaris.SocialPlatform;

/// <summary>
/// The game-service wrapper that the application root adds when none exists. Its service binding is still
/// to come: an interactive sign-in starts (the cancel flag is cleared) and no answer arrives.
/// </summary>
public class KVGameCenterWrapperAndroidGoogle : KVGameCenterWrapper
{
    public override bool PlatformIsLoggedIn => false;

    public override void PlatformLogIn()
    {
        if (PlatformIsLoggedIn || m_bIsLoggingIn) return;
        m_bIsLoggingIn = true;
        PlatformWasCancelPressed = false;
        EngineLog.Info("KVGameCenterWrapper: no game service on this platform; the sign-in gets no answer.");
    }
}
