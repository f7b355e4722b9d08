using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;
using Noctaris.Screens;

namespace Noctaris.Game.Tests.UI.Results;

/// <summary>The results screen's share: the picture with its file poll, and the name it keeps.</summary>
public sealed class StageSummaryShareTests : IDisposable
{
    private readonly TestWorld T = new();
    private readonly string Folder = Path.Combine(Path.GetTempPath(), "noctaris-share-" + Guid.NewGuid().ToString("N"));
    private readonly FakeAlertService Alerts = new();
    private readonly FakeSystemTools Tools = new();
    private readonly DialogMobileStageSummary Results;

    public StageSummaryShareTests()
    {
        T.World.DataFolder = new DataFolder(Folder);
        PlatformServices.Alerts = Alerts;
        PlatformServices.SystemTools = Tools;
        Results = new GameObject("DialogMobileStageSummary").AddComponent<DialogMobileStageSummary>();
        Results.m_nTotalPoints = 123456;
        T.Step();
        Results.GameObject.SetActive(true); // shown, as when its share button is pressed
    }

    public void Dispose()
    {
        T.Dispose();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    [Theory]
    [InlineData("NCT_score_20261228221500.png", "NCT_score_20261228221500.png")]
    [InlineData("../../NCT_score_20261228221500.png", "NCT_score_20261228221500.png")]
    [InlineData("prefs.json", "")]
    [InlineData("NCT_score_2026.png", "")]
    [InlineData("", "")]
    public void OnlyAGeneratedShareNameIsAccepted(string stored, string accepted) =>
        Assert.Equal(accepted, DialogMobileStageSummary.AcceptedShareName(stored));

    // The picture is written by a worker in real time; the share's poll runs in the test clock's time, so the
    // test waits for the file before the poll's first look.
    private void Share(bool written = true)
    {
        Results.ShareImage();
        Assert.False(GameInput.IsActive);
        T.Step(3);
        string path = Path.Combine(Folder, Results.m_strScreenShotFilename);
        Assert.Equal(written, SpinWait.SpinUntil(() => File.Exists(path), written ? 5000 : 200));
        T.StepSeconds(4f);
        Assert.True(GameInput.IsActive);
    }

    [Fact]
    public void TwoSharesLeaveOnlyTheSecondPicture_EachOfferedWithTheScoreText()
    {
        Share();
        string first = Results.m_strScreenShotFilename;
        Assert.True(File.Exists(Path.Combine(Folder, first)));
        T.Clock.Advance(TimeSpan.FromSeconds(5));
        Share();
        string second = Results.m_strScreenShotFilename;
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(Path.Combine(Folder, first)));
        Assert.True(File.Exists(Path.Combine(Folder, second)));
        Assert.Equal(second, PlayerPrefsWrapper.GetString(DialogMobileStageSummary.ScreenShotFilenameKey, ""));
        Assert.Equal(2, Tools.Shares.Count);
        Assert.Contains("123456", Tools.Shares[1].Request.Text + Tools.Shares[1].Request.Subject);
        Assert.Empty(Alerts.Requests);

        // The results go with their scene, and so does the last picture.
        EngineObject.Destroy(Results.GameObject);
        T.Step();
        Assert.False(File.Exists(Path.Combine(Folder, second)));
    }

    [Fact]
    public void AFailedCaptureShowsOneAlertAndSharesNothing()
    {
        RenderSystem.Current.FailScreenCaptures = true;
        Share(written: false);
        Assert.Empty(Tools.Shares);
        Assert.Single(Alerts.Requests);
    }
}
