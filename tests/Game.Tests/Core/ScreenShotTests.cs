/*
 * Exercises taking a screenshot from the button press to the saved JPEG, the share request and the
 * finished event. Each test has its own data folder under a unique temp path and a fake for the
 * system tools, which records shares. Saving runs partly on a worker thread and partly in frame
 * updates, so the tests call Finish, which waits for the thread and then steps the world. The
 * shared log holds finished events and also tells Finish when to stop.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Platform.Testing;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core;

public sealed class ScreenShotTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "noctaris-shot-" + Guid.NewGuid().ToString("N"));
    private readonly FakeSystemTools _tools = new();
    private readonly ScreenShot _shot;
    private readonly List<string> _log = new();

    public ScreenShotTests()
    {
        // Field initialisers run before this body, so the world already exists when the folder and
        // fake tools are put in place and the component is added.
        DataFolder.Current = new DataFolder(_root);
        PlatformServices.SystemTools = _tools;
        _shot = new GameObject("ScreenShot").AddComponent<ScreenShot>();
        // Notes the flag as a handler sees it during the event, which shows that saving is already
        // over by then.
        _shot.EventScreenshotFinished += () => _log.Add($"finished saving={_shot.IsSaving}");
    }

    public void Dispose()
    {
        _t.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static Texture2D Picture()
    {
        var texture = new Texture2D(16, 8);
        // The largest values are 15 * 16 = 240 and 7 * 32 = 224, so the gradient fits in a byte
        // without wrapping.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++) texture.SetPixel32(x, y, new Color32((byte)(x * 16), (byte)(y * 32), 200, 255));
        return texture;
    }

    /// <summary>Lets the worker finish, then steps frames until the finished event, noting IsSaving per frame.</summary>
    private List<bool> Finish()
    {
        // Joining first makes the frame count independent of how long encoding and disk access
        // take. The null check covers a shot that has no thread.
        _shot.m_pScreenshotThread?.Join();
        var saving = new List<bool>();
        // Five frames is the limit, so a missing event fails an assertion instead of hanging. The
        // loop does nothing when the log already has an entry.
        for (int i = 0; i < 5 && _log.Count == 0; i++)
        {
            _t.Step();
            saving.Add(_shot.IsSaving);
        }
        return saving;
    }

    [Fact]
    public void TwoPressesSaveOneJpegShareItAndFinishOnce()
    {
        _shot.TakeScreenShot("NCT_00001.jpg", Picture());
        // This press arrives while the first shot is still saving and is dropped, which is why no
        // second file appears below.
        _shot.TakeScreenShot("NCT_00002.jpg", Picture());
        Assert.True(_shot.IsSaving);

        var saving = Finish();
        // Extra frames give a second share or finished event the chance to show up before the
        // counts are checked.
        _t.Step(3);

        var bytes = File.ReadAllBytes(Path.Combine(_root, "NCT_00001.jpg"));
        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        Assert.Equal(16, Texture2D.Decode(bytes).Width);
        Assert.False(File.Exists(Path.Combine(_root, "NCT_00002.jpg")));
        var share = Assert.Single(_tools.Shares);
        Assert.Equal(Path.Combine(_root, "NCT_00001.jpg"), share.Request.FilePath);
        Assert.Equal(new[] { "finished saving=False" }, _log);
        // Share frame and idle frame still saving; the finished event's frame is not.
        Assert.Equal(new[] { true, false, false }, saving);
    }

    [Fact]
    public void AnExistingFileIsReplacedAndAFailedWriteStillSharesAndFinishes()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "old.jpg"), "old");
        _shot.TakeScreenShot("old.jpg", Picture());
        Finish();
        // The old text began with the letter o (0x6F), so 0xFF here proves that the content was
        // replaced.
        Assert.Equal(0xFF, File.ReadAllBytes(Path.Combine(_root, "old.jpg"))[0]);

        // Without this, Finish would see the first shot's entry and return without stepping a
        // frame.
        _log.Clear();
        Directory.CreateDirectory(Path.Combine(_root, "busy.jpg")); // a folder where the file should go
        _shot.TakeScreenShot("busy.jpg", Picture());
        Finish();
        Assert.Contains(_t.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("ScreenShot save failed: ", StringComparison.Ordinal));
        // One share comes from old.jpg and one from busy.jpg, whose write failed.
        Assert.Equal(2, _tools.Shares.Count);
        Assert.Single(_log);
    }

    [Fact]
    public void ANameOutsideTheDataFolderIsRefusedAndNothingIsShared()
    {
        _shot.TakeScreenShot("../outside.jpg", Picture());
        // The name is refused inside the call itself, so the flag is already false before a frame
        // runs.
        Assert.False(_shot.IsSaving);
        Assert.Contains(_t.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("ScreenShot failed: ", StringComparison.Ordinal));
        _t.Step(4);
        Assert.Empty(_tools.Shares);
        Assert.Empty(_log);
    }
}
