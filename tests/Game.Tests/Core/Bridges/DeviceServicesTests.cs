/*
 * Checks the device-side calls of the game against fakes held by RootTestWorld: measuring units,
 * picture and text sharing, app lookup, log capture and vibration. The tests call the static
 * wrappers, then read what the fake device and tools recorded, or what was written to Preferences
 * and the data folder. Several values are read once and kept for the run, so a test must set the
 * country or the stored switch before the first read. Tests that write pictures first redirect the
 * data folder to a temporary sandbox, which Dispose deletes.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Game.Tests.Core.Root;

namespace Noctaris.Game.Tests.Core.Bridges;

public class DeviceServicesTests : IDisposable
{
    private readonly RootTestWorld _w = new();
    private string? _sandbox;

    public void Dispose()
    {
        _w.Dispose();
        // The sandbox exists just for tests that called DataSandbox; for the others the field is
        // still null and there is nothing to delete.
        if (_sandbox is not null) Directory.Delete(_sandbox, recursive: true);
    }

    [Theory]
    [InlineData("US", KVEtceteraWrapper.ESystemUnits.Imperial, "mi", 0.031075f)]
    [InlineData("GB", KVEtceteraWrapper.ESystemUnits.Metric, "km", 0.05f)]
    [InlineData("", KVEtceteraWrapper.ESystemUnits.Metric, "km", 0.05f)]
    [InlineData("us", KVEtceteraWrapper.ESystemUnits.Metric, "km", 0.05f)]
    public void UnitsFollowTheCountryAndStayForTheRun(string country, KVEtceteraWrapper.ESystemUnits units, string name, float multiplier)
    {
        _w.Device.CountryCode = country;
        // The field stays Unknown until SystemUnits is first read, so the country set above still
        // counts.
        Assert.Equal(KVEtceteraWrapper.ESystemUnits.Unknown, KVEtceteraWrapperAndroid.m_eSystemUnits);
        Assert.Equal(units, KVEtceteraWrapper.SystemUnits);
        Assert.Equal(name, KVEtceteraWrapper.SystemUnitsName);
        Assert.Equal(multiplier, KVEtceteraWrapper.SystemUnitsMultiplier);

        // The country is switched to one that would give the other unit system. After "GB" it
        // becomes "US", and the answer must still be Metric because the first result is kept. The
        // "us" row also shows that the country code is matched with its case.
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
            // Two shares in a row, the first with a path that does not exist, show that the stored
            // path is overwritten by the later call and that a missing file still opens a share,
            // without an attachment.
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

    /// <summary>Points this world's data folder at a fresh sandbox for the test (removed again by <see cref="Dispose"/>).</summary>
    private string DataSandbox()
    {
        _sandbox = Directory.CreateTempSubdirectory("noctaris-share-").FullName;
        string data = Path.Combine(_sandbox, "data");
        // The path is set but the data directory itself is not created here; a test that places a
        // file in it beforehand has to create it.
        DataFolder.Current = new DataFolder(data, Path.Combine(_sandbox, "tmp"));
        return data;
    }

    private static Texture2D Picture()
    {
        var texture = new Texture2D(4, 2);
        texture.Fill(Color.Blue);
        // One red pixel in a corner makes the picture asymmetric, so a flipped or mirrored copy
        // would not compare equal.
        texture.SetPixel(3, 1, Color.Red);
        return texture;
    }

    [Theory]
    [InlineData("trophy.png", "trophy.png")]
    [InlineData("../../outside/trophy.png", "trophy.png")] // never a file outside the data folder
    [InlineData("", null)] // a name of its own
    public void ATextureIsSharedAsAPngInTheDataFolderWithTheTextAsBody(string fileName, string? written)
    {
        string data = DataSandbox();
        Directory.CreateDirectory(data);
        // An older file under the expected name shows that sharing overwrites it: if the text
        // stayed, the decoding below would fail. The empty name has no known target, so nothing is
        // placed for it.
        if (written is not null) File.WriteAllText(Path.Combine(data, written), "an older picture");
        var texture = Picture();

        KVEtceteraWrapper.ShareImage(fileName, texture, "album", "title", "subject", "Beat my score", null, null);

        var request = Assert.Single(_w.Tools.Shares).Request;
        Assert.Equal(("Beat my score", ""), (request.Text, request.Link));
        // For "../../outside/trophy.png" the directory part is dropped and just "trophy.png" is
        // used, so the file lands directly in the data folder.
        Assert.Equal(data, Path.GetDirectoryName(request.FilePath));
        if (written is not null) Assert.Equal(written, Path.GetFileName(request.FilePath));
        else Assert.Matches(@"^Noctaris_share_\d{14}\.png$", Path.GetFileName(request.FilePath));
        // Pixels are compared after decoding rather than file bytes, so the test does not depend
        // on how the PNG is compressed.
        Assert.Equal(texture.GetPixels32(), Texture2D.Decode(File.ReadAllBytes(request.FilePath)).GetPixels32());
        Assert.False(Preferences.HasKey(KVEtceteraWrapperAndroid.ShareImgPathKey)); // only the file form keeps its path
        Assert.Empty(_w.Alerts.Requests);
    }

    [Fact]
    public void ATexturePictureThatCannotBeMadeIsLoggedAndThePlayerTold()
    {
        DataSandbox();
        // The cast picks the texture overload; a bare null would fit the overload taking a string
        // there as well and would not compile.
        KVEtceteraWrapper.ShareImage("x.png", (Texture2D)null!, "", "", "", "text", null, null);

        // The failure happens before anything is handed to the share tool; it ends in a log entry
        // and an alert instead of an exception to the caller.
        Assert.Empty(_w.Tools.Shares);
        Assert.True(_w.T.LogSink.Contains(LogLevel.Error, "ShareImage -> Error = "));
        var alert = _w.Alerts.Last;
        Assert.Equal(("Error!", "Could not save picture!"), (alert.Title, alert.Message));
        Assert.Equal(new[] { "OK" }, alert.Buttons);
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
        // An app that is not installed raises no event, so "not.there" must be missing from the
        // heard list.
        SystemToolsAndroid.checkAppInstalled("not.there");
        SystemToolsAndroid.getLogcat("-d");
        SystemToolsAndroid.getLogcat("-d");
        // Captures are addressed by the order in which they were started: 0 ends well and 1 fails,
        // and each outcome has an event of its own.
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
        // The duration is given in seconds and reaches the device in milliseconds: 0.1 becomes
        // 100. The pattern overload below is recorded in a separate list.
        Vibration.Vibrate(0.1f);
        Vibration.Vibrate(new long[] { 0, 200 }, -1);
        Vibration.Cancel();
        Assert.Equal(new[] { 100 }, _w.Tools.Vibrations);
        Assert.Single(_w.Tools.VibrationPatterns);
        Assert.Equal(1, _w.Tools.VibrationCancels);

        Vibration.VibrationEnabled = true; // the current value: nothing is stored
        Assert.False(Preferences.HasKey(Vibration.PrefKey));

        Vibration.VibrationEnabled = false;
        // The default of 1 is passed so that a missing key would fail the test; 0 can come only
        // from the stored value.
        Assert.Equal(0, Preferences.GetInt(Vibration.PrefKey, 1));
        Vibration.Vibrate(0.1f);
        Vibration.Cancel();
        // The counts are still those from before the switch went off, so neither the new vibration
        // nor the new cancel got through.
        Assert.Single(_w.Tools.Vibrations);
        Assert.Equal(1, _w.Tools.VibrationCancels);
    }

    [Fact]
    public void AStoredOffSwitchIsReadAtFirstUseAndAnEmptyPatternIsRefused()
    {
        // The key has to be written before the first use of the switch, because the stored value
        // is loaded then.
        Preferences.SetInt(Vibration.PrefKey, 0);
        Assert.False(Vibration.m_bVibrationEnabled);

        // Vibration is switched on again so that the empty pattern is refused for being empty, and
        // not because the switch is off.
        Vibration.VibrationEnabled = true;
        Vibration.Vibrate(Array.Empty<long>(), 0);
        Assert.Empty(_w.Tools.VibrationPatterns);
        Assert.Contains(_w.T.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message == "Invalid Vibration pattern!");
    }
}
