/*
 * Checks where ConfigManager takes its property values from: built-in zeros at first, the server's
 * answers after a reload, and a saved copy in the next run. OnlineFixture supplies the scripted
 * server, the steps and a restart that keeps the stored preferences. Start fetches the manager and
 * gives it one step to initialise, and Settle lets the pending answers arrive before a test looks
 * at the result.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;
using Noctaris.Online;

namespace Noctaris.Game.Tests.Online;

public sealed class ConfigManagerTests : IDisposable
{
    /// <summary>
    /// Each property is a JSON text inside the JSON text, hence the double escapes, and numbers are
    /// written as strings. The default configuration is weekend, at index 1.
    /// </summary>
    private const string Game =
        "{\"gameID\":\"NCTQ\",\"GameName\":\"Noctaris\",\"DefaultConfig\":\"weekend\",\"propertyCount\":\"2\",\"configCount\":\"2\",\"configID0\":\"config\",\"configID1\":\"weekend\"," +
        "\"property0\":\"{\\\"propertyID\\\":\\\"BoxCardProb\\\",\\\"propertyType\\\":\\\"Float\\\",\\\"FloatValue\\\":\\\"2.7\\\"}\"," +
        "\"property1\":\"{\\\"propertyID\\\":\\\"shieldOverride\\\",\\\"propertyType\\\":\\\"Int\\\",\\\"IntValue\\\":\\\"1\\\"}\"}";

    private readonly OnlineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ConfigManager Start()
    {
        var m = ConfigManager.singleton;
        _f.T.Step();
        return m;
    }

    [Fact]
    public void TheBuiltInDataReadsAsZeros()
    {
        var m = Start();
        Assert.True(m.fullyInitialized);
        Assert.Equal(8, m.CurrentPropertyList!.Count);
        Assert.Equal(0, m.getProperty<int>("shieldOverride"));
        Assert.Equal(0f, m.getProperty<float>("BoxCardProb"));
        Assert.Equal("GAME DEFULTS", m.getConfigName(-1));
        Assert.Equal("GAME CONFIG", m.getConfigID(5));
    }

    [Fact]
    public void APropertyFillsEveryFormFromItsType()
    {
        var p = new GameProperty();
        p.JsonDeserialize("{\"propertyID\":\"x\",\"propertyType\":\"Float\",\"FloatValue\":\"2.7\"}");
        // One stored value fills the other forms: 2.7 is cut to the integer 2, not rounded to 3,
        // and reads as true.
        Assert.Equal((2.7f, 2, "2.7", true), (p.FloatValue, p.IntValue, p.StringValue, p.BoolValue));
        p.JsonDeserialize("{\"propertyType\":\"String\",\"StringValue\":\"True\"}");
        Assert.Equal((PropertyType.String, "True", true), (p.propertyType, p.StringValue, p.BoolValue));
    }

    [Fact]
    public void AReloadAppliesTheServersValuesOnceAllAnswersAreIn()
    {
        // Answers by what the request asks for: the game data, the weekend values, or an empty
        // object for other configurations. The weekend answer overrides BoxCardProb, 2.7 to 0.5,
        // leaves shieldOverride at 1 and carries one key that the game data does not have.
        _f.Server.Answer("get_key", r => (System.Net.HttpStatusCode.OK,
            r.Data.Contains(":defaults", StringComparison.Ordinal) ? Game
            : r.Data.Contains(":config:weekend", StringComparison.Ordinal) ? "{\"BoxCardProb\":\"0.5\",\"nosuch\":\"9\"}" : "{}"));
        new GameObject("Root").AddComponent<ConfigInterface>();
        var m = Start();
        int completes = 0, updates = 0;
        m.OnLoadingComplete += () => completes++;
        // The assertion inside the handler fixes the order: OnLoadingComplete has run by the time
        // OnDataUpdated is raised.
        ConfigManager.OnDataUpdated += () => { updates++; Assert.Equal(1, completes); };
        DialogMobileSelectStage.FireStartInitializing(null!);
        DialogMobileSelectStage.FireStartInitializing(null!); // a second hub set-up adds to the same batch
        Assert.True(m.IsLoadingData);
        _f.Settle();

        Assert.Equal((1, 1), (completes, updates));
        Assert.All(_f.Server.Seen, r => Assert.Equal("/config/get_key", r.Path));
        Assert.Equal("weekend", m.getConfigID(m.currentConfigNumber));
        Assert.Equal(0.5f, m.getProperty<float>("BoxCardProb"));
        Assert.Equal(1, m.getProperty<int>("shieldOverride"));
        Assert.Equal(Game, PlayerPrefsWrapper.GetStringSecure(ConfigManager.SavedGameDataKey, ""));

        // The next run starts with the saved copy.
        _f.Restart(online: false);
        // The saved game data alone says 2.7, so reading 0.5 while offline shows that the weekend
        // values were kept as well.
        Assert.Equal(0.5f, Start().getProperty<float>("BoxCardProb"));
    }

    [Fact]
    public void GameDataWithoutAGameNameIsUsedButNotSaved()
    {
        _f.Server.Answer("get_key", r => (System.Net.HttpStatusCode.OK, r.Data.Contains(":defaults", StringComparison.Ordinal) ? "{\"gameID\":\"NCTQ\"}" : "{}"));
        var m = Start();
        m.ReloadData();
        _f.Settle();
        // The answer has a gameID but no GameName, so no copy is stored for the next run to start
        // from.
        Assert.False(PlayerPrefsWrapper.HasKeySecure(ConfigManager.SavedGameDataKey));
    }

    [Fact]
    public void OfflineTheReloadStillCompletesAndKeepsTheValues()
    {
        _f.Restart(online: false);
        var m = Start();
        int completes = 0;
        m.OnLoadingComplete += () => completes++;
        m.ReloadData();
        // Two plain steps are enough here, as no server answer has to be waited for. A caller that
        // waits for OnLoadingComplete is therefore not left hanging offline.
        _f.T.Step(2);
        Assert.Equal(1, completes);
        Assert.Equal(8, m.CurrentPropertyList!.Count);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("netcache001")); // a read is never kept for later
    }
}
