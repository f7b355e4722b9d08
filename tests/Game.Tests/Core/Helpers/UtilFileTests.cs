/*
 * Runs UtilFile on real files below the temporary directory. The constructor nests a data folder
 * inside a sandbox and makes it current, so a path that climbs out by one level lands in the
 * sandbox, where a test can look for it and Dispose can remove it. The resource path and digest
 * tests need no files and work on strings, bytes and the log sink.
 */
using Noctaris.Core.KVUtils;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class UtilFileTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder that was
    /// current before the replacement. Dispose puts it back, or later code would be left with a
    /// deleted folder.
    /// </summary>
    private readonly DataFolder _previousFolder = DataFolder.Current;
    private readonly string _sandbox = Path.Combine(Path.GetTempPath(), "noctaris-utilfile-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;

    public UtilFileTests()
    {
        _data = Path.Combine(_sandbox, "data");
        Directory.CreateDirectory(_data);
        DataFolder.Current = new DataFolder(_data, Path.Combine(_sandbox, "tmp"));
    }

    public void Dispose()
    {
        DataFolder.Current = _previousFolder;
        _t.Dispose();
        Directory.Delete(_sandbox, recursive: true);
    }

    [Fact]
    public void TextAndLinesRoundTripInsideTheDataFolder()
    {
        UtilFile.WriteAllText("note.txt", "ąę 1");
        Assert.Equal("ąę 1", UtilFile.ReadAllText("note.txt"));
        // Reading past UtilFile shows that the bare name was resolved inside the data folder and
        // that the non-ASCII letters were stored as UTF-8.
        Assert.Equal("ąę 1", File.ReadAllText(Path.Combine(_data, "note.txt")));

        UtilFile.WriteAllLines("bench.txt", ["a;1", "b;2"]);
        Assert.Equal(new[] { "a;1", "b;2" }, UtilFile.ReadAllLines("bench.txt"));
    }

    [Fact]
    public void ReadAllLinesOfAMissingFileLogsAndGivesNoLines()
    {
        Assert.Empty(UtilFile.ReadAllLines("nope.txt"));
        // A missing file gives an empty result here, so the logged error is the only sign of
        // failure; ReadAllText throws instead.
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "Exception -> ReadAllLines -> Path = nope.txt-> \n"));
    }

    [Fact]
    public void OtherFileFailuresReachTheCaller()
    {
        Assert.Throws<FileNotFoundException>(() => UtilFile.ReadAllText("nope.txt"));
        // ThrowsAny also accepts types derived from IOException, while Throws above wants the
        // exact type. The check below shows that nothing was written before the exception.
        Assert.ThrowsAny<IOException>(() => UtilFile.WriteAllText("../escape.txt", "x"));
        Assert.False(File.Exists(Path.Combine(_sandbox, "escape.txt")));
    }

    [Theory]
    [InlineData("../victim.png")]
    [InlineData("sub/../../victim.png")]
    [InlineData("..\\victim.png")]
    [InlineData(null)] // replaced by the absolute path of the file outside
    public void DeletionNeverLeavesTheDataFolder(string? name)
    {
        string outside = Path.Combine(_sandbox, "victim.png");
        string inside = Path.Combine(_data, "victim.png");
        File.WriteAllText(outside, "keep");
        File.WriteAllText(inside, "old share image");

        // Attribute arguments must be constants, so null stands for the absolute path, which is
        // known only at run time. Each form is reduced to victim.png and looked up in the data
        // folder.
        UtilFile.DeleteFile(name ?? outside);

        Assert.True(File.Exists(outside));
        Assert.False(File.Exists(inside)); // the bare name's file of the data folder is the one that goes
    }

    [Fact]
    public void DeletionIgnoresEmptyNamesAndMissingFiles()
    {
        File.WriteAllText(Path.Combine(_data, "NCT_score_20260303140509.png"), "png");

        UtilFile.DeleteFile("");
        UtilFile.DeleteFile(null);
        UtilFile.DeleteFile("..");
        UtilFile.DeleteFile("NCT_score_19990101000000.png");
        // None of the four calls names an existing file, so the neighbouring image must survive
        // them.
        Assert.True(File.Exists(Path.Combine(_data, "NCT_score_20260303140509.png")));

        UtilFile.DeleteFile("NCT_score_20260303140509.png");
        Assert.False(File.Exists(Path.Combine(_data, "NCT_score_20260303140509.png")));
    }

    [Theory]
    [InlineData("Assets/Resources/PlayerShips/PlayerShip3.prefab", "PlayerShips/PlayerShip3")]
    [InlineData("Trajectories/wave.a.txt", "Trajectories/wave.a")]
    [InlineData("PlainName", "PlainName")]
    public void ResourcePathsLoseTheResourceFolderAndTheExtension(string name, string expected)
    {
        // Only the last extension goes, so wave.a.txt becomes wave.a, and a name with neither
        // folder nor extension comes back unchanged.
        Assert.Equal(expected, UtilFile.GetResourceFilePath(name));
    }

    [Fact]
    public void ResourcePathOfNothingIsLoggedAndUnchanged()
    {
        Assert.Equal("", UtilFile.GetResourceFilePath(""));
        Assert.Null(UtilFile.GetResourceFilePath(null));
        // One error for the empty string and one for null.
        Assert.Equal(2, _t.LogSink.Count(LogLevel.Error));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "Error -> GetFileDir -> String is Null or Empty !"));
    }

    [Fact]
    public void ContentDigestIsMd5AndComparesByBytes()
    {
        byte[] abc = UtilFile.GetCRC("abc"u8.ToArray());
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Convert.ToHexStringLower(abc));

        // The two digests are separate arrays, so comparing references would fail here.
        Assert.True(UtilFile.CompareCRC(abc, UtilFile.GetCRC("abc"u8.ToArray())));
        Assert.False(UtilFile.CompareCRC(abc, UtilFile.GetCRC("abd"u8.ToArray())));
        // The first eight bytes all match, so only the difference in length can reject this pair.
        Assert.False(UtilFile.CompareCRC(abc, abc[..8]));
        Assert.False(UtilFile.CompareCRC(abc, null));
        Assert.False(UtilFile.CompareCRC(null, abc));
        // Empty arrays count as equal, unlike an array and null.
        Assert.True(UtilFile.CompareCRC([], []));
    }
}
