/*
 * Checks what different worlds may share when they load the same template, image or font atlas,
 * and when a decoded result must be thrown away. The resource tests write files below a temporary
 * content folder, load them through InFreshWorld or a TestWorld of their own, and compare what
 * successive worlds see. Between loads they change the file or the loaded object, so a stale or
 * leaking result shows up as a wrong value. The last two tests leave worlds out and drive
 * DecodedFileCache with a small decoder that counts its runs, which shows when a result was
 * reused.
 */
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>
/// Parsed templates and decoded images are shared by every world of the process: each world still gets
/// objects and pixels of its own, and an edited file is read afresh even when its size and time stamp
/// did not change.
/// </summary>
public sealed class SharedDecodingTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance paths of its own, so a result shared across the
    /// process for one test's Shot or Dots cannot answer for another's.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "noctaris-shared-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.WriteAllText and File.WriteAllBytes do not make folders, so both must exist before a
    /// test writes. The font test makes its own fonts folder.
    /// </summary>
    public SharedDecodingTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        Directory.CreateDirectory(Path.Combine(_content, "textures"));
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private string TemplatePath => Path.Combine(_content, "templates", "Shot.json");
    private string TexturePath => Path.Combine(_content, "textures", "Dots.png");

    /// <summary>
    /// Speeds with the same number of digits give files of the same length, such as 20 and 35. The
    /// edit test depends on that.
    /// </summary>
    private void WriteTemplate(int speed) =>
        File.WriteAllText(TemplatePath, "{ \"object\": { \"name\": \"Shot\", \"components\": [{ \"type\": \"Mover\", \"fields\": { \"_Speed\": " + speed + " } }] } }");

    /// <summary>
    /// The file must already exist, because its length and stamp are read before the write and the
    /// stamp is put back after it. The sameLength flag only checks the length and does nothing to
    /// keep it equal.
    /// </summary>
    private static void WriteKeepingStamp(string path, Action write, bool sameLength = true)
    {
        var stamp = File.GetLastWriteTimeUtc(path);
        long length = new FileInfo(path).Length;
        write();
        File.SetLastWriteTimeUtc(path, stamp);
        if (sameLength) Assert.Equal(length, new FileInfo(path).Length);
    }

    /// <summary>
    /// The world is disposed once read has returned, so read should take the values it needs out of
    /// loaded objects instead of leaving that to the caller. The content root is set before read
    /// runs, so its loads find this test's files.
    /// </summary>
    private T InFreshWorld<T>(Func<T> read)
    {
        using var t = new TestWorld();
        SceneFixtures.RegisterTestTypes();
        Resources.Cache.Content = new ContentRoot(_content);
        return read();
    }

    [Fact]
    public void EachWorldBuildsItsOwnObjectsFromASharedTemplateAndAnEditedFileIsReadAgain()
    {
        WriteTemplate(20);
        GameObject? first = null;
        float firstSpeed = InFreshWorld(() =>
        {
            // Kept beyond its world only so that the second load can be compared with it by
            // reference.
            first = Resources.Load<GameObject>("Shot")!;
            return first.GetComponent<Mover>()!._Speed;
        });
        float secondSpeed = InFreshWorld(() =>
        {
            var second = Resources.Load<GameObject>("Shot")!;
            Assert.NotSame(first, second);
            return second.GetComponent<Mover>()!._Speed;
        });
        Assert.Equal(20, firstSpeed);
        Assert.Equal(20, secondSpeed);

        // Same length, same time stamp, other text: still seen.
        WriteKeepingStamp(TemplatePath, () => WriteTemplate(35));
        Assert.Equal(35, InFreshWorld(() => Resources.Load<GameObject>("Shot")!.GetComponent<Mover>()!._Speed));
    }

    [Fact]
    public void ABrokenTemplateFailsInEveryWorldUntilItIsMended()
    {
        File.WriteAllText(TemplatePath, "{ \"object\": { \"name\": \"Shot\", ");
        Assert.Null(InFreshWorld(() => Resources.Load<GameObject>("Shot")));
        // The second load must fail as well: the first failure may not leave behind anything that
        // a later world would take for a template. The mended file then has to load, so the
        // failure itself is not remembered either.
        Assert.Null(InFreshWorld(() => Resources.Load<GameObject>("Shot")));
        WriteTemplate(7);
        Assert.Equal(7, InFreshWorld(() => Resources.Load<GameObject>("Shot")!.GetComponent<Mover>()!._Speed));
    }

    [Fact]
    public void EachWorldGetsPixelsOfItsOwnFromASharedImage()
    {
        var source = new Texture2D(2, 2);
        source.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        File.WriteAllBytes(TexturePath, source.EncodeToPng());

        InFreshWorld(() =>
        {
            var texture = Resources.Load<Texture2D>("Dots")!;
            Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel32(0, 0));
            // Changes the loaded pixels only, while the file stays red. If worlds shared one pixel
            // array, the second world would read blue.
            texture.SetPixel32(0, 0, new Color32(0, 0, 255, 255));
            // InFreshWorld needs a result, and nothing uses this one.
            return 0;
        });
        var seenBySecond = InFreshWorld(() => Resources.Load<Texture2D>("Dots")!.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), seenBySecond);

        source.SetPixel32(0, 0, new Color32(0, 255, 0, 255));
        // A PNG's compressed length may change with its colours, so only the time stamp is held
        // here.
        WriteKeepingStamp(TexturePath, () => File.WriteAllBytes(TexturePath, source.EncodeToPng()), sameLength: false);
        Assert.Equal(new Color32(0, 255, 0, 255), InFreshWorld(() => Resources.Load<Texture2D>("Dots")!.GetPixel32(0, 0)));
    }

    [Theory]
    [InlineData("SetPixel")]
    [InlineData("SetPixel32")]
    [InlineData("SetPixels32")]
    [InlineData("Fill")]
    [InlineData("Reinitialize")]
    [InlineData("LoadImage")]
    public void AWriteToASharedImageTakesACopyThatKeepsTheRestAndLeavesOtherWorldsTheImage(string write)
    {
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var source = new Texture2D(2, 2);
        // Pixel (0, 0) is the one that the writes change, and (1, 1) is the witness that shows
        // whether the rest of the image survived.
        source.SetPixel32(0, 0, red);
        source.SetPixel32(1, 1, red);
        File.WriteAllBytes(TexturePath, source.EncodeToPng());
        var bluePng = new Texture2D(2, 2);
        bluePng.Fill(Color.Blue);

        var written = InFreshWorld(() =>
        {
            var texture = Resources.Load<Texture2D>("Dots")!;
            switch (write)
            {
                case "SetPixel": texture.SetPixel(0, 0, Color.Blue); break;
                case "SetPixel32": texture.SetPixel32(0, 0, blue); break;
                // Four values, one for each pixel of the 2 by 2 image.
                case "SetPixels32": texture.SetPixels32(Enumerable.Repeat(blue, 4).ToArray()); break;
                case "Fill": texture.Fill(Color.Blue); break;
                case "Reinitialize": texture.Reinitialize(2, 2); break;
                case "LoadImage": Assert.True(texture.LoadImage(bluePng.EncodeToPng())); break;
            }
            return (First: texture.GetPixel32(0, 0), Kept: texture.GetPixel32(1, 1));
        });
        // Compared with not red instead of blue, because Reinitialize is given no colour to write.
        Assert.NotEqual(red, written.First);
        // A single pixel's write keeps the rest of the image.
        if (write is "SetPixel" or "SetPixel32") Assert.Equal(red, written.Kept);
        // Loaded after the write, so red in both corners shows that the write went to a copy and
        // not to the shared image.
        Assert.Equal((red, red), InFreshWorld(() =>
        {
            var texture = Resources.Load<Texture2D>("Dots")!;
            return (texture.GetPixel32(0, 0), texture.GetPixel32(1, 1));
        }));
    }

    [Theory]
    [InlineData("whole", "drawn")]
    [InlineData("damaged after its header", "measured only")]
    [InlineData("not an image", "refused")]
    public void AFontsAtlasWaitsForItsFirstDrawAndOnlyABadHeaderFailsTheLoad(string atlas, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_content, "fonts"));
        File.WriteAllText(Path.Combine(_content, "fonts", "Probe.json"),
            "{ \"size\": 8, \"glyphs\": [[65, 0, 0, 4, 2, 0, 0, 5]] }");
        byte[] png = new Texture2D(4, 2).EncodeToPng();
        // The damaged atlas keeps its length: 41 whole bytes, then png.Length - 53 spoilt ones,
        // then the 12 bytes of the closing chunk, where 53 is 41 + 12.
        File.WriteAllBytes(Path.Combine(_content, "fonts", "Probe.png"), atlas switch
        {
            "whole" => png,
            // The signature, the header chunk and the pixel chunk's own head (41 bytes) are whole; the compressed
            // pixels after them are spoilt.
            "damaged after its header" => png[..41].Concat(Enumerable.Repeat((byte)0x5A, png.Length - 53)).Concat(png[^12..]).ToArray(),
            _ => "not a picture"u8.ToArray(),
        });

        using var t = new TestWorld();
        Resources.Cache.Content = new ContentRoot(_content);
        var font = Resources.Load<Font>("Probe");
        // Read here for the refused case. When the font loads, the text is gathered again after
        // the atlas was asked for, since that step may log.
        string logged = string.Join(" | ", t.LogSink.Lines.Select(l => l.Message));
        string seen;
        if (font is null) seen = "refused";
        else
        {
            // The glyph's place in the atlas comes from the header's size, before any pixel is decoded.
            Assert.True(font.TryGetGlyph('A', out var glyph));
            // The first eight arguments repeat the glyph row of the JSON, where 65 is 'A'. The
            // last two are the atlas size, 4 by 2.
            Assert.Equal(new Glyph('A', 0, 0, 4, 2, 0, 0, 5, 4, 2).UvMax, glyph.UvMax);
            // Must come before font.Atlas is read: the load alone logs nothing, even with damaged
            // pixels, and reading the atlas is what brings the damage to light.
            Assert.Empty(t.LogSink.Lines);
            seen = font.Atlas is { Width: 4, Height: 2 } ? "drawn" : font.Atlas is null ? "measured only" : "wrong atlas";
            logged = string.Join(" | ", t.LogSink.Lines.Select(l => l.Message));
        }
        Assert.True(expected == seen, $"{seen}: {logged}");
        // What could not be drawn says so, naming the atlas file.
        Assert.Equal(expected != "drawn", logged.Contains("Probe.png", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCacheKeepsNoFailureAndStartsAgainAboveItsBound()
    {
        var cache = new DecodedFileCache<string>(maxBytes: 100);
        int decodes = 0;
        // The first byte stands for the file's content, and 0 makes the decode fail. The count
        // goes up before the throw, so failed attempts are counted too.
        string Decode(byte[] b)
        {
            decodes++;
            if (b[0] == 0) throw new InvalidDataException("bad");
            return "v" + b[0];
        }
        Assert.Throws<InvalidDataException>(() => cache.GetOrDecode("a", [0], Decode, _ => 0));
        Assert.Equal(0, cache.Count);
        Assert.Equal("v1", cache.GetOrDecode("a", [1], Decode, _ => 0));
        Assert.Same(cache.GetOrDecode("a", [1], Decode, _ => 0), cache.GetOrDecode("a", [1], Decode, _ => 0));
        // One failed decode of [0] and one good decode of [1]; the later requests for [1] reused
        // the kept string.
        Assert.Equal(2, decodes);

        // 60 + 60 bytes pass the bound of 100: the cache empties before keeping the second.
        cache.GetOrDecode("b", [2], Decode, _ => 59);
        // An entry counts its source bytes and the size the callback reports, here 1 + 59 = 60.
        // With "a" at 1 and "b" at 60 the cache holds 61, and "c" would make it 121.
        cache.GetOrDecode("c", [3], Decode, _ => 59);
        Assert.Equal(1, cache.Count);
        // Larger than the bound on its own: decoded, not kept.
        Assert.Equal("v4", cache.GetOrDecode("d", [4], Decode, _ => 500));
        // The oversized entry also pushed out "c", although it was not kept itself.
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public async Task ALoadMeetingADecodeAheadWaitsForItAndAFailedOneIsLeftToTheLoad()
    {
        var cache = new DecodedFileCache<string>(maxBytes: 1000);
        int decodes = 0;
        using var release = new ManualResetEventSlim();
        // Holds a good decode until the gate is set, so the test can look at the cache while one
        // is running. The ten seconds end the wait if the gate is never set. A 0 byte throws
        // before the wait.
        string Decode(byte[] b)
        {
            Interlocked.Increment(ref decodes);
            if (b[0] == 0) throw new InvalidDataException("bad");
            release.Wait(TimeSpan.FromSeconds(10));
            return "v" + b[0];
        }
        var ahead = cache.Prefetch("a", () => [1], Decode, _ => 0);
        // A second request for a key still being decoded gets the running task, not a new one.
        Assert.Same(ahead, cache.Prefetch("a", () => [1], Decode, _ => 0));
        var load = Task.Run(() => cache.GetOrDecode("a", [1], Decode, _ => 0));
        // The delay has to win, which shows that the load is still waiting on the closed gate.
        Assert.NotSame(load, await Task.WhenAny(load, Task.Delay(100)));
        release.Set();
        Assert.Equal("v1", await load);
        // The load took the result of the decode ahead; a decode of its own would make this 2.
        Assert.Equal(1, decodes);
        Assert.True(cache.Prefetch("a", () => [1], Decode, _ => 0).IsCompleted);

        // A file changed since it was decoded ahead is decoded again; one that failed ahead fails at its load.
        Assert.Equal("v2", cache.GetOrDecode("a", [2], Decode, _ => 0));
        // Awaiting a failed decode ahead does not throw, whether the decoder failed, as here, or
        // the read did, as for "c". The error is left to the load, and "c" then loads normally
        // from bytes that can be decoded.
        await cache.Prefetch("b", () => [0], Decode, _ => 0);
        await cache.Prefetch("c", () => throw new IOException("gone"), Decode, _ => 0);
        Assert.Throws<InvalidDataException>(() => cache.GetOrDecode("b", [0], Decode, _ => 0));
        Assert.Equal("v3", cache.GetOrDecode("c", [3], Decode, _ => 0));
    }
}
