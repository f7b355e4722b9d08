using Noctaris.Core;
using Noctaris.Hub;

namespace Noctaris.Online;

/// <summary>
/// The remote configuration's typed properties, as gameplay reads them by name. At start the manager loads
/// the last game data the configuration server sent (or the built-in copy) and selects the default
/// configuration; each hub set-up reloads everything from the server through <see cref="ConfigInterface"/>,
/// and the old values stay current until the whole reload has been answered. A property that is missing (or a
/// manager without a current list, before its start) reads as a new property: 0, 0, false, no text.
/// </summary>
public partial class ConfigManager : TSingleton<ConfigManager>, IRemoteValues
{
    /// <summary>Secure text: the last game data the server sent that parsed as a game.</summary>
    public const string SavedGameDataKey = "defaultGameData";

    /// <summary>Secure text: the last configuration text of the game's default configuration.</summary>
    public const string SavedConfigKey = "defaultGameConfig";

    /// <summary>The built-in game data: eight integer equipment overrides at 0 and one configuration "config".</summary>
    public const string BuiltInGameData =
        "{\"gameID\":\"NCTQ\",\"GameName\":\"Noctaris\",\"propertyCount\":\"8\",\"configCount\":\"1\",\"configID0\":\"config\"," +
        "\"property0\":\"{\\\"propertyID\\\":\\\"shieldOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property1\":\"{\\\"propertyID\\\":\\\"mainGunOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property2\":\"{\\\"propertyID\\\":\\\"dblShotOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property3\":\"{\\\"propertyID\\\":\\\"magnetOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property4\":\"{\\\"propertyID\\\":\\\"missileOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property5\":\"{\\\"propertyID\\\":\\\"laserOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property6\":\"{\\\"propertyID\\\":\\\"energyShieldOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"," +
        "\"property7\":\"{\\\"propertyID\\\":\\\"bombOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"0\\\"}\"}";

    // The class-wide events belong to the current world.
    /// <summary>A reload has finished.</summary>
    [WorldLocal] public static partial event Action? OnDataUpdated;

    /// <summary>The start step has loaded the saved or built-in data.</summary>
    [WorldLocal] public static partial event Action? OnManagerInitialized;

    /// <summary>The configuration server's base address (the online settings').</summary>
    public static string server_url => OnlineSettings.ConfigBaseAddress;

    /// <summary>The game id asked for on reload.</summary>
    public string GameID = "NCTQ";

    /// <summary>Used when nothing was saved.</summary>
    public string startingGameData = BuiltInGameData;

    /// <summary>The loaded game; none until start.</summary>
    public GameData? GameData;

    /// <summary>The properties of the current configuration; none until one is selected.</summary>
    public List<GameProperty>? CurrentPropertyList;

    /// <summary>Index of the current configuration, -1 for none.</summary>
    public int currentConfigNumber = -1;

    /// <summary>The start step has run.</summary>
    public bool fullyInitialized;

    /// <summary>Requests sent and not yet answered.</summary>
    public int isLoadingData;

    /// <summary>The first of a batch of requests was sent.</summary>
    public event Action? OnLoadingStarted;

    /// <summary>The last request of a batch has been answered.</summary>
    public event Action? OnLoadingComplete;

    /// <summary>A configuration was selected.</summary>
    public event Action? OnConfigChanged;

    /// <summary>True while requests are out.</summary>
    public bool IsLoadingData => isLoadingData > 0;

    /// <summary>Number of configurations (0 without game data).</summary>
    public int ConfigCount => GameData?.ConfigList.Count ?? 0;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        // Play reads the overrides through the seam, not through this manager.
        RemoteValues.Source = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(RemoteValues.Source, this)) RemoteValues.Source = null;
        base.OnDestroyed();
    }

    int IRemoteValues.GetInt(string name) => getProperty<int>(name);

    float IRemoteValues.GetFloat(string name) => getProperty<float>(name);

    protected override void SingletonStart()
    {
        currentConfigNumber = -1;
        GameData = new GameData();
        string saved = PlayerPrefsWrapper.HasKeySecure(SavedGameDataKey) ? PlayerPrefsWrapper.GetStringSecure(SavedGameDataKey, string.Empty) : startingGameData;
        GameData.JsonDeserialize(saved);
        if (PlayerPrefsWrapper.HasKeySecure(SavedConfigKey))
        {
            string config = PlayerPrefsWrapper.GetStringSecure(SavedConfigKey, string.Empty);
            foreach (var c in GameData.ConfigList)
                if (c.configID == GameData.defaultConfigID) c.JsonDeserialize(config);
        }
        SelectDefaultConfig();
        fullyInitialized = true;
        S.OnManagerInitialized?.Invoke();
        OnLoadingComplete += SelectDefaultConfig;
    }

    /// <summary>
    /// The value of the named property of the current configuration; when several share the name the last
    /// one counts. An integer asks for <see cref="GameProperty.IntValue"/>, a float for the float form, text
    /// for the text and a truth value for the bool; any other type reads the integer.
    /// </summary>
    public T getProperty<T>(string name)
    {
        var p = Find(name) ?? new GameProperty();
        object value = typeof(T) == typeof(float) ? p.FloatValue
            : typeof(T) == typeof(string) ? p.StringValue
            : typeof(T) == typeof(bool) ? p.BoolValue
            : p.IntValue;
        return value is T t ? t : default!;
    }

    /// <summary>The float form of <see cref="getProperty{T}"/>.</summary>
    public float getProperty(string name) => getProperty<float>(name);

    /// <summary>The named integer property, 0 when there is no manager yet (nothing was loaded, so nothing overrides).</summary>
    public static int IntOrZero(string name) => IsSingletonCreated ? singleton.getProperty<int>(name) : 0;

    private GameProperty? Find(string name)
    {
        var list = CurrentPropertyList;
        if (list is null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is { } p && string.Equals(p.propertyID, name, StringComparison.Ordinal)) return p;
        return null;
    }

    // ---- Selecting ----

    public void SelectConfig(string configID)
    {
        if (GameData is null) return;
        CurrentPropertyList = GameData.GetProperties(configID);
        currentConfigNumber = getConfigNumber(configID);
        OnConfigChanged?.Invoke();
    }

    public void SelectConfig(int index) => SelectConfig(getConfigID(index));

    /// <summary>Selects the game data's default configuration and stops listening for the end of loading.</summary>
    public void SelectDefaultConfig()
    {
        if (GameData is not null) SelectConfig(GameData.defaultConfigID);
        OnLoadingComplete -= SelectDefaultConfig;
    }

    public void RefreshCurrentConfig() => SelectConfig(getConfigID(currentConfigNumber));

    public void overrideDefaultConfig(string id)
    {
        if (GameData is not null) GameData.DefaultConfigID = id;
    }

    public string getConfigID(int index) => index >= 0 && index < ConfigCount ? GameData!.ConfigList[index].configID : "GAME CONFIG";

    public string getConfigName(int index) => index >= 0 && index < ConfigCount ? GameData!.ConfigList[index].configName : "GAME DEFULTS";

    public int getConfigNumber(string id) => GameData?.ConfigList.FindIndex(c => c.configID == id) ?? -1;

    public string getCurrentConfigName() => getConfigName(currentConfigNumber);

    // ---- Reloading ----

    /// <summary>Reloads the game data and every configuration from the configuration server.</summary>
    public void ReloadData()
    {
        OnLoadingComplete -= RefreshCurrentConfig;
        OnLoadingComplete += RefreshCurrentConfig;
        LoadGame(GameID);
    }

    /// <summary>Asks for the game data of a game id.</summary>
    public void LoadGame(string gameID)
    {
        StartNetworkTransaction();
        NetTransporter.SendData("get_key", KeyData("game:" + gameID + ":defaults"), (ok, text) =>
        {
            if (ok)
            {
                GameData ??= new GameData();
                if (GameData.JsonDeserialize(text)) PlayerPrefsWrapper.SetStringSecure(SavedGameDataKey, text);
                foreach (var config in GameData.ConfigList.ToList()) LoadConfig(config);
            }
            EndNetworkTransaction();
        }, server_url);
    }

    /// <summary>Asks for one configuration's values.</summary>
    public void LoadConfig(GameConfig config)
    {
        StartNetworkTransaction();
        string game = GameData?.gameID ?? GameID;
        NetTransporter.SendData("get_key", KeyData("game:" + game + ":config:" + config.configID), (ok, text) =>
        {
            if (ok)
            {
                config.JsonDeserialize(text);
                if (GameData is not null && config.configID == GameData.defaultConfigID) PlayerPrefsWrapper.SetStringSecure(SavedConfigKey, text);
            }
            EndNetworkTransaction();
        }, server_url);
    }

    private static string KeyData(string key) => HerokuStatistics.Json(w => { w.WriteString("key", key); w.WriteString("value", string.Empty); });

    public void StartNetworkTransaction()
    {
        if (isLoadingData <= 0) OnLoadingStarted?.Invoke();
        isLoadingData++;
    }

    public void EndNetworkTransaction()
    {
        isLoadingData = Math.Max(0, isLoadingData - 1);
        if (isLoadingData != 0) return;
        OnLoadingComplete?.Invoke();
        S.OnDataUpdated?.Invoke();
    }
}

/// <summary>
/// Reloads the remote configuration whenever the hub starts setting itself up, and then makes
/// <see cref="defaultConfigID"/> (when set) the default and current configuration.
/// </summary>
public class ConfigInterface : Behaviour
{
    /// <summary>The configuration to select after each reload ("": the game data's default).</summary>
    [Setting] public string defaultConfigID = string.Empty;

    protected override void OnStart()
    {
        DialogMobileSelectStage.OnEventStartInitializing(this, ReloadConfig);
    }

    protected override void OnDestroyed()
    {
        if (ConfigManager.IsSingletonCreated) ConfigManager.singleton.OnLoadingComplete -= selectDefaultConfig;
        base.OnDestroyed();
    }

    /// <summary>Starts a reload; the handler that selects <see cref="defaultConfigID"/> is added once, never stacked.</summary>
    public void ReloadConfig(DialogMobileSelectStage? dialog)
    {
        var manager = ConfigManager.singleton;
        if (manager is null) return;
        manager.ReloadData();
        manager.OnLoadingComplete -= selectDefaultConfig;
        if (defaultConfigID.Length > 0) manager.OnLoadingComplete += selectDefaultConfig;
    }

    private void selectDefaultConfig()
    {
        if (defaultConfigID.Length == 0 || !ConfigManager.IsSingletonCreated) return;
        var manager = ConfigManager.singleton;
        manager.overrideDefaultConfig(defaultConfigID);
        manager.SelectConfig(defaultConfigID);
    }
}
