/*
 * Checks the permission flow of KVPermissionsManager: reading a state, explaining a request in an
 * alert, opening the system dialog and announcing the result. A test answers the fake alert or the
 * fake system dialog and steps a frame, then compares the changes collected by the event handler.
 * Pausing and resuming the world makes the manager read the states again. Permissions that were
 * explained once are remembered in Preferences as a JSON list, which changes how a later request
 * is handled.
 */
using Noctaris.Application;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Game.Tests.Core.Root;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.Core.Bridges;

public class PermissionsTests : IDisposable
{
    private const string Storage = KVPermissionsManager.WriteExternalStorage;
    private const string Phone = "android.permission.READ_PHONE_STATE";

    private readonly RootTestWorld _w = new();
    private readonly List<(string, bool)> _changes = new();

    public PermissionsTests()
    {
        // The texts are fixed here because the tests compare button labels and messages literally.
        var texts = LocalizationManager.singleton;
        texts.SetText("ID_PERM_OK", "OK");
        texts.SetText("ID_PERM_CANCEL", "Cancel");
        texts.SetText("ID_PERM_SYSTEM", "Enable it in the settings.");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Subscribing is left to each test, which must do so before the step whose announcements it
    /// wants to collect.
    /// </summary>
    private void Listen() => KVPermissionsManager.EventPermissionChanged += (n, g) => _changes.Add((n, g));

    [Fact]
    public void TheFirstReadRaisesNothingAndAResumeReportsAChange()
    {
        _w.Permissions.Granted.Add(Storage);
        Listen();
        // The first read just records the state; with no earlier value to compare with, it is not
        // a change.
        Assert.True(KVPermissionsManager.CheckSelfPermission(Storage));
        Assert.Empty(_changes);

        // The grant is withdrawn without telling the manager, as a user would do in the settings,
        // so the resume has to find the difference itself.
        _w.Permissions.Granted.Remove(Storage);
        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false);
        Assert.Equal(new[] { (Storage, false) }, _changes);
    }

    [Fact]
    public void AGrantInTheSystemDialogIsReportedOnce()
    {
        Listen();
        KVPermissionsManager.RequestPermission(Storage, "Title", "We need storage.", false);
        Assert.Equal(new[] { Storage }, _w.Permissions.Requests);
        Assert.Empty(_w.Alerts.Requests);

        _w.Permissions.Answer(Storage, true);
        _w.T.Step();
        _w.T.World.SetPaused(true);
        _w.T.World.SetPaused(false); // the resume reads the same state again
        Assert.Equal(new[] { (Storage, true) }, _changes);
    }

    [Theory]
    [InlineData(0, true)]  // OK: on to the system dialog
    [InlineData(1, false)] // the other button: refused at once
    public void TheExplanationLeadsToTheSystemDialogOnlyThroughOk(int button, bool opensDialog)
    {
        Listen();
        KVPermissionsManager.RequestPermission(Storage, "Title", "We need storage.", true);
        var alert = _w.Alerts.Last;
        Assert.Equal(("", "We need storage."), (alert.Title, alert.Message));
        Assert.Equal(new[] { "OK", "Cancel" }, alert.Buttons);

        _w.Alerts.Answer(alert.Id, button);
        _w.T.Step();

        // Button 0 gives one system request and no change yet, as that dialog is still unanswered.
        // Button 1 gives no request and an immediate (Storage, false).
        Assert.Equal(opensDialog, _w.Permissions.Requests.Count == 1);
        Assert.Equal(opensDialog ? Array.Empty<(string, bool)>() : new[] { (Storage, false) }, _changes);
    }

    [Fact]
    public void AnExplainedPermissionGetsTheSettingsHintAndNeverTheSystemDialog()
    {
        Listen();
        KVPermissionsManager.RequestPermission(Storage, "", "We need storage.", true);
        KVPermissionsManager.RequestPermission(Storage, "", "We need storage.", true); // explained again, listed once
        Assert.Equal(new[] { Storage }, KVPermissionsManager.m_vPermissionsWarned);
        Assert.Equal("[\"" + Storage + "\"]", Preferences.GetString(KVPermissionsManager.WarnedKey));

        // The last argument asks for no explanation, but the permission is already on the warned
        // list, so an alert with the settings hint takes the place of the system dialog.
        KVPermissionsManager.RequestPermission(Storage, "", "We need storage.", false);
        var hint = _w.Alerts.Last;
        Assert.Equal("We need storage.\nEnable it in the settings.", hint.Message);
        Assert.Equal(new[] { "OK" }, hint.Buttons);

        _w.Alerts.Answer(hint.Id, 0);
        _w.T.Step();
        // Closing the hint reports the permission as refused once; the two explanation alerts were
        // left unanswered and report nothing.
        Assert.Equal(new[] { (Storage, false) }, _changes);
        Assert.Empty(_w.Permissions.Requests);
        Assert.True(KVPermissionsManager.IsPermissionDialogBlocked(Storage));
    }

    [Fact]
    public void EachExplanationAnswerAppliesToItsOwnPermission()
    {
        // Phone is not supported by default, so without this line its request would end in a
        // warning and show no alert.
        KVPermissionsManager.SupportedPermissions = new[] { Storage, Phone };
        Listen();
        KVPermissionsManager.RequestPermission(Storage, "", "Storage?", true);
        int storageAlert = _w.Alerts.Last.Id;
        KVPermissionsManager.RequestPermission(Phone, "", "Phone?", true);

        _w.Alerts.Answer(storageAlert, 1); // the first alert is answered last-asked-first
        _w.T.Step();

        // The phone alert is still open, so no entry for Phone may appear.
        Assert.Equal(new[] { (Storage, false) }, _changes);
    }

    [Fact]
    public void OnlyTheStoragePermissionIsTrackedByDefault()
    {
        KVPermissionsManager.RequestPermission(Phone, "", "Phone?", true);
        Assert.False(KVPermissionsManager.CheckSelfPermission(Phone));
        Assert.Empty(_w.Alerts.Requests);
        Assert.Empty(_w.Permissions.Requests);
        // One warning comes from the request and one from the check.
        Assert.Equal(2, _w.T.LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "Unsupported permission! - " + Phone));
        Assert.Equal(new[] { Storage }, KVPermissionsManager.m_vPermissionsDict.Keys);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,2]")]
    public void AWarnedListThatIsNotAnArrayOfNamesReadsAsEmpty(string stored)
    {
        // The text is stored before the list is first read. The three cases fail differently: no
        // JSON at all, JSON that is not an array, and an array whose items are not strings.
        Preferences.SetString(KVPermissionsManager.WarnedKey, stored);
        Assert.Empty(KVPermissionsManager.m_vPermissionsWarned);
    }

    [Fact]
    public void SetPermissionAnnouncesEvenAnUnchangedStateAndIgnoresUnknownNames()
    {
        Listen();
        // The state is already false, yet the event is raised, unlike on a resume, where an
        // unchanged state stays quiet.
        KVPermissionsManager.SetPermission(Storage, false);
        KVPermissionsManager.SetPermission("android.permission.CAMERA", true);
        Assert.Equal(new[] { (Storage, false) }, _changes);
    }
}
