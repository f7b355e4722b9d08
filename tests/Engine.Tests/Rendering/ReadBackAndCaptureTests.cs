/*
 * Checks read-backs and screenshots when no real backend draws. Both calls only queue work: the
 * result appears after the world has stepped through its draw phase, and a screenshot file may
 * take longer still. The constructor points the world's data folder at a temporary one, where the
 * captures land.
 */
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Engine.Tests.Storage;

namespace Noctaris.Engine.Tests.Rendering;

/// <summary>Headless read-backs and screen captures: sizes without pixels, a placeholder file, failure on request.</summary>
public sealed class ReadBackAndCaptureTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TempDataFolder _folder = new();

    public ReadBackAndCaptureTests() => _t.World.DataFolder = _folder.Folder;

    public void Dispose()
    {
        // The world goes first, since its data folder lies in the temporary one.
        _t.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AReadBackTakesTheTargetsSizeAtTheDrawPhase_TransparentBlackUnlessAPixelSourceGivesPixels()
    {
        var target = new RenderTexture(4, 2);
        var picture = new Texture2D(1, 1);
        picture.Fill(Color.White);
        Graphics.ReadPixels(target, picture);
        Assert.Equal(new Color32(255, 255, 255, 255), picture.GetPixel32(0, 0)); // not before the draw phase
        _t.Step();
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        Assert.All(picture.GetPixels32(), p => Assert.Equal(default, p));

        RenderSystem.Current.HeadlessPixelSource = (source, w, h) =>
            Enumerable.Range(0, w * h).Select(i => new Color32((byte)i, 0, 0, 255)).ToArray();
        Graphics.ReadPixels(target, picture);
        _t.Step();
        // The source numbers pixels row by row in the red channel, so (1, 1) in a target 4 wide is
        // 1·4 + 1 = 5.
        Assert.Equal(new Color32(5, 0, 0, 255), picture.GetPixel32(1, 1));
    }

    [Fact]
    public void ACaptureWritesAPlaceholderPngLater_AFailingOneWritesNothing_AndANameOutsideTheFolderIsRefused()
    {
        ScreenCapture.CaptureScreenshot("shots/one.png", 2);
        Assert.False(File.Exists(_folder.File("shots/one.png")));
        _t.Step();
        string path = _folder.File("shots/one.png");
        // The file can still be missing when Step returns, so this polls for up to five seconds.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path), 5000));
        var png = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((ScreenCapture.PlaceholderSize * 2, ScreenCapture.PlaceholderSize * 2), (png.Width, png.Height));

        RenderSystem.Current.FailScreenCaptures = true;
        ScreenCapture.CaptureScreenshot("two.png");
        _t.Step();
        // Leaves time for a late write to show up before its absence is checked.
        Thread.Sleep(100);
        Assert.False(File.Exists(_folder.File("two.png")));
        Assert.Contains(_t.LogSink.Lines, l => l.Message.Contains("two.png"));

        Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot("../escape.png"));
        Assert.Throws<ArgumentOutOfRangeException>(() => ScreenCapture.CaptureScreenshot("big.png", 9));
    }
}
