/*
 * Checks that a save folder that can't be written to is reported, both when the notice is
 * installed and when a later write fails. Writes are made to fail by putting a plain file where
 * the folder should be. The test uses two worlds: the first starts with a bad folder, the second
 * saves once before its folder is broken.
 */
using Noctaris.Application;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Save;

public class SaveProblemNoticeTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "noctaris-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _t.Dispose();
        // The test ends with a file at this path, but a failure midway can leave a folder, so both
        // are handled.
        if (File.Exists(_root)) File.Delete(_root);
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsToldAtTheStartAndAFailureAfterAGoodWriteIsToldToo()
    {
        // Nothing can be made below a file.
        File.WriteAllText(_root, "");
        var bad = new DataFolder(Path.Combine(_root, "data"));
        _t.World.PreferencesStore = new FilePreferencesStore(bad);
        var notice = SaveProblemNotice.Install(_t.World, bad);
        Assert.Equal(WriteFailureKind.NoFolder, notice.Pending?.Kind);
        // Frees the path so the second world can use it as a working folder.
        File.Delete(_root);

        using var t2 = new TestWorld();
        var good = new DataFolder(_root);
        var goodStore = new FilePreferencesStore(good);
        t2.World.PreferencesStore = goodStore;
        var later = SaveProblemNotice.Install(t2.World, good);
        Assert.Null(later.Pending);
        goodStore.SetInt("Stars", 1);
        goodStore.Save();
        Assert.Null(later.Pending);

        // The folder goes away under the game, a file in its place: the next write fails and is told.
        Directory.Delete(_root, recursive: true);
        File.WriteAllText(_root, "");
        // The new value gives FlushIfDirty something to write; that write then meets the file and
        // fails.
        goodStore.SetInt("Stars", 2);
        goodStore.FlushIfDirty();
        Assert.NotNull(later.Pending);
        Assert.Contains(_root, later.Pending!.Value.Text);
    }
}
