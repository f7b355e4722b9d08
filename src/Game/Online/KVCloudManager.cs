using Noctaris.Core;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.SocialPlatform;
using StoredPreferences = Noctaris.Engine.Storage.Preferences;

namespace Noctaris.Online;

/// <summary>
/// Runs cloud save: ties the cloud to the game-service sign-in, starts downloads, merges a waiting
/// download into the local progress before every upload, fills the cloud table and asks the store to
/// upload at fixed points of menu navigation (the store sends only a changed table). A merge is written
/// to the preferences file at once and as a whole (the store's file is replaced atomically), so a process
/// killed during a merge finds the progress as it was before it.
/// </summary>
public partial class KVCloudManager : TSingleton<KVCloudManager>
{
    /// <summary>The plain key set by the options' cloud switch and the progress reset, cleared by a sign-out while the cloud is on.</summary>
    public const string BtnCloudPressedKey = "BtnCloudPressed";

    // The subscribers belong to the current world.
    /// <summary>Raised when the cloud copy is switched on.</summary>
    [WorldLocal] public static partial event Action? EventCloudEnabled;

    /// <summary>Raised when the cloud copy is switched off.</summary>
    [WorldLocal] public static partial event Action? EventCloudDisabled;

    /// <summary>The store accepted a downloaded table.</summary>
    [WorldLocal] public static partial event Action? EventNewDataFromCloud;

    /// <summary>A downloaded table has been merged into the local progress.</summary>
    [WorldLocal] public static partial event Action? EventConsumedDataCloud;

    /// <summary>An upload was answered ("file created" and "file updated" mean success).</summary>
    [WorldLocal] public static partial event Action<string>? EventSendingDataToHerokuCompleted;

    /// <summary>Raises <see cref="EventCloudEnabled"/>.</summary>
    protected static void FireEventCloudEnabled() => S.EventCloudEnabled?.Invoke();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KVCloudWrapper.Init();
        KVCloudGameSpecific.Init();
        DialogMobileSelectStage.OnEventEndInitializing(this, (_ => SendDataToCloud()));
        DialogMobileUpgradeShop.OnEventClosedAtBlack(this, SendDataToCloud);
        DialogMobileUpgradeShop.OnEventBtnIAPPressed(this, SendDataToCloud);
        PanelMobileSSQuitGameConfirm.OnEventBtnYesPressed(this, SendDataToCloud);
        KVCloudWrapperAndroidGoogle.OnEventNewDataFromCloud(this, EvNewDataFromCloud);
        KVCloudWrapperAndroidGoogle.OnEventSendingDataToHerokuCompleted(this, EvSendingDataToHerokuCompleted);
        SubscribeSignIn();
    }

    // Closing the window without the quit question sends the progress too (the upload is not waited for).
    protected override void OnQuit()
    {
        if (IsRegisteredInstance) SendDataToCloud();
    }

    /// <summary>The sign-in and sign-out handlers of the working manager.</summary>
    protected virtual void SubscribeSignIn()
    {
    }

    /// <summary>
    /// Merges a waiting download, fills the cloud table and asks the store to upload; only once the intro
    /// has been played and while the cloud is on and usable.
    /// </summary>
    public static void SendDataToCloud()
    {
        if (!SaveGame.IsIntroPlayed || !KVCloudWrapper.CloudEnabled || !KVCloudWrapper.CloudAvailable) return;
        ConsumeCloudData();
        KVCloudGameSpecific.SendDataToCloud();
        KVCloudWrapper.Save();
    }

    /// <summary>
    /// Merges a waiting downloaded table into the local progress, entry by entry in table order, writes the
    /// preferences file and raises <see cref="EventConsumedDataCloud"/>. A table that cannot be read is
    /// dropped by the store (and logged) without changing anything.
    /// </summary>
    public static void ConsumeCloudData()
    {
        if (!KVCloudWrapper.HasDataFromCloud) return;
        KVCloudWrapper.ConsumeCloudData(out var table);
        if (table is null) return;
        foreach (var (key, value) in table) KVCloudGameSpecific.HandleDecryptedKey(key, value);
        try
        {
            StoredPreferences.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The merged values stay in memory and are written with the next save.
            EngineLog.Exception(ex, "KVCloudManager -> saving the merged progress");
        }
        S.EventConsumedDataCloud?.Invoke();
    }

    /// <summary>Switches the cloud on: a download starts and <see cref="EventCloudEnabled"/> is raised.</summary>
    public static void EnableCloud()
    {
        if (SystemManager.IsQuitting) return;
        // Without the application root (a screen tried alone) the working manager is made here.
        var m = IsSingletonCreated ? singleton : new GameObject(nameof(KVCloudManagerAndroid)).AddComponent<KVCloudManagerAndroid>();
        m.EnableCloudInstance();
    }

    /// <summary>The switch-on of this manager kind.</summary>
    protected virtual void EnableCloudInstance()
    {
        KVCloudWrapper.CloudEnabled = true;
        FireEventCloudEnabled();
    }

    /// <summary>Switches the cloud off and raises <see cref="EventCloudDisabled"/>.</summary>
    public static void DisableCloud()
    {
        if (IsSingletonCreated) singleton.DisableCloudInstance();
        KVCloudWrapper.CloudEnabled = false;
        S.EventCloudDisabled?.Invoke();
    }

    /// <summary>What this manager kind forgets when the cloud is switched off.</summary>
    protected virtual void DisableCloudInstance()
    {
    }

    /// <summary>Empties the cloud table, drops a waiting download and clears the server's copy.</summary>
    public static void ClearCloud()
    {
        KVCloudWrapper.ClearDownloadedCloudData();
        KVCloudWrapper.ClearCloud();
    }

    /// <summary>Removes a key from the cloud table; the value is not used.</summary>
    public static void DeleteInt(string key, int value) => KVCloudWrapper.RemoveKeyForCloud(key);

    /// <summary>Removes a key from the cloud table; the value is not used.</summary>
    public static void DeleteFloat(string key, float value) => KVCloudWrapper.RemoveKeyForCloud(key);

    private void EvNewDataFromCloud() => S.EventNewDataFromCloud?.Invoke();

    private void EvSendingDataToHerokuCompleted(string status) => S.EventSendingDataToHerokuCompleted?.Invoke(status);
}

/// <summary>
/// The cloud manager that the application root adds when none exists: the cloud follows the game-service
/// sign-in (a download at every sign-in, nothing while signed out); the cloud switch signs in first when
/// needed. Pausing, resuming and quitting neither upload nor download.
/// </summary>
public class KVCloudManagerAndroid : KVCloudManager
{
    /// <summary>A sign-in is under way that the player asked for to switch the cloud on.</summary>
    protected bool m_bEnableCloudAfterLogIn;

    protected override void SubscribeSignIn()
    {
        KVGameCenterWrapper.OnEventPlatformLogInSuccess(this, EvPlayerAuthenticated);
        KVGameCenterWrapper.OnEventPlatformLogInFailed(this, EvPlayerAuthenticatedFailed);
        KVGameCenterWrapper.OnEventPlatformLogOutCompleted(this, EvLoggedOut);
        // The game server knows the player only once the identity has signed in there (a first start registers
        // the player after the game-service sign-in): the sign-in's download waits for that.
        Friends.KVServiceGameCenter.OnEventLogInSuccess(this, KVCloudWrapperAndroidGoogle.EvPlayerKnownToServer);
    }

    protected override void SingletonStart()
    {
        base.SingletonStart();
        if (!KVGameCenterWrapper.IsSingletonCreated || !KVGameCenterWrapper.singleton.PlatformIsLoggedIn) return;
        KVCloudWrapper.CloudAvailable = true;
        KVCloudWrapper.Load();
    }

    protected override void EnableCloudInstance()
    {
        if (KVGameCenterWrapper.singleton.PlatformIsLoggedIn)
        {
            KVCloudWrapper.CloudEnabled = true;
            FireEventCloudEnabled();
            return;
        }
        m_bEnableCloudAfterLogIn = true;
        KVGameCenterWrapper.singleton.PlatformLogIn();
    }

    protected override void DisableCloudInstance() => m_bEnableCloudAfterLogIn = false;

    private void EvPlayerAuthenticated()
    {
        KVCloudWrapper.CloudAvailable = true;
        if (!m_bEnableCloudAfterLogIn && PlayerPrefsWrapper.GetInt(BtnCloudPressedKey, 0) != 0)
        {
            KVCloudWrapper.Load();
            return;
        }
        m_bEnableCloudAfterLogIn = false;
        KVCloudWrapper.CloudEnabled = true;
        FireEventCloudEnabled();
    }

    private void EvPlayerAuthenticatedFailed(string error) => m_bEnableCloudAfterLogIn = false;

    private void EvLoggedOut()
    {
        if (KVCloudWrapper.CloudEnabled) PlayerPrefsWrapper.SetInt(BtnCloudPressedKey, 0);
        DisableCloud();
        KVCloudWrapper.CloudAvailable = false;
    }
}
