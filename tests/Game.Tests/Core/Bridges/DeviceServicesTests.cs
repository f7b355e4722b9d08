using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Game.Tests.Core.Root;

namespace Noctaris.Game.Tests.Core.Bridges;

public class DeviceServicesTests : IDisposable
{
    private readonly RootTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("US", KVEtceteraWrapper.ESystemUnits.Imperial, "mi", 0.031075f)]
    [InlineData("GB", KVEtceteraWrapper.ESystemUnits.Metric, "km", 0.05f)]
    [InlineData("", KVEtceteraWrapper.ESystemUnits.Metric, "km", 0.05f)]
    [InlineData("us", KVEtceteraWrapper.ESystemUnits.Metric, "km", 0.05f)]
    public void UnitsFollowTheCountryAndStayForTheRun(string country, KVEtceteraWrapper.ESystemUnits units, string name, float multiplier)
    {
        _w.Device.CountryCode = country;
        Assert.Equal(KVEtceteraWrapper.ESystemUnits.Unknown, KVEtceteraWrapperAndroid.m_eSystemUnits);
        Assert.Equal(units, KVEtceteraWrapper.SystemUnits);
        Assert.Equal(name, KVEtceteraWrapper.SystemUnitsName);
        Assert.Equal(multiplier, KVEtceteraWrapper.SystemUnitsMultiplier);

        _w.Device.CountryCode = country == "US" ? "DE" : "US";
        Assert.Equal(units, KVEtceteraWrapper.SystemUnits);
    }

    [Fact]
    public void TheFileShareStoresItsPathEachTimeAndSendsTheLinkAsBody()
    {
        string file = Path.Combine(Path.GetTempPath(), "noctaris-share-" + Guid.NewGuid().ToString("N") + ".jpg");
        File.WriteAllBytes(file, new byte[] { 1 });
        try
        {
            KVEtceteraWrapper.ShareImage("/nowhere/first.jpg", "", "", "", "My score", "https://example.test/game", null, null);
            KVEtceteraWrapper.ShareImage(file, "", "", "", "My score", "https://example.test/game", null, null);

            Assert.Equal(file, Preferences.GetString(KVEtceteraWrapperAndroid.ShareImgPathKey));
            var (first, second) = (_w.Tools.Shares[0].Request, _w.Tools.Shares[1].Request);
            Assert.Equal("", first.FilePath); // a missing file is not attached
            Assert.Equal((file, "My score", "https://example.test/game"), (second.FilePath, second.Subject, second.Text));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AnInvitationSharesTextAndSubjectAlone()
    {
        KVEtceteraWrapper.ShareWithNativeShareIntent("Join me", "Noctaris", "Choose");
        var r = Assert.Single(_w.Tools.Shares).Request;
        Assert.Equal(("Join me", "Noctaris", ""), (r.Text, r.Subject, r.FilePath));
    }

    [Fact]
    public void TheInstalledAppAnswerAndTheLogCaptureArriveAsReceiverEvents()
    {
        var heard = new List<string>();
        SystemToolsManager.checkAppSucceededEvent += s => heard.Add("app:" + s);
        SystemToolsManager.logcatFinishedEvent += s => heard.Add("log:" + s);
        SystemToolsManager.logcatFailedEvent += s => heard.Add("fail:" + s);
        _w.Tools.InstalledApps.Add("vaelorlegacy");

        SystemToolsAndroid.checkAppInstalled("vaelorlegacy");
        SystemToolsAndroid.checkAppInstalled("not.there");
        SystemToolsAndroid.getLogcat("-d");
        SystemToolsAndroid.getLogcat("-d");
        _w.Tools.FinishLogCapture(0, "lines");
        _w.Tools.FailLogCapture(1, "denied");
        _w.T.Step();

        Assert.Equal(new[] { "app:vaelorlegacy", "log:lines", "fail:denied" }, heard);
        var receiver = GameObject.Find(SystemToolsManager.ReceiverName);
        Assert.NotNull(receiver);
        Assert.Same(World.Current.KeptScene, receiver!.Scene);
    }

    [Fact]
    public void VibrationReachesTheDeviceOnlyWhileSwitchedOn()
    {
        Vibration.Vibrate(0.1f);
        Vibration.Vibrate(new long[] { 0, 200 }, -1);
        Vibration.Cancel();
        Assert.Equal(new[] { 100 }, _w.Tools.Vibrations);
        Assert.Single(_w.Tools.VibrationPatterns);
        Assert.Equal(1, _w.Tools.VibrationCancels);

        Vibration.VibrationEnabled = true; // the current value: nothing is stored
        Assert.False(Preferences.HasKey(Vibration.PrefKey));

        Vibration.VibrationEnabled = false;
        Assert.Equal(0, Preferences.GetInt(Vibration.PrefKey, 1));
        Vibration.Vibrate(0.1f);
        Vibration.Cancel();
        Assert.Single(_w.Tools.Vibrations);
        Assert.Equal(1, _w.Tools.VibrationCancels);
    }

    [Fact]
    public void AStoredOffSwitchIsReadAtFirstUseAndAnEmptyPatternIsRefused()
    {
        Preferences.SetInt(Vibration.PrefKey, 0);
        Assert.False(Vibration.m_bVibrationEnabled);

        Vibration.VibrationEnabled = true;
        Vibration.Vibrate(Array.Empty<long>(), 0);
        Assert.Empty(_w.Tools.VibrationPatterns);
        Assert.Contains(_w.T.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message == "Invalid Vibration pattern!");
    }
}
