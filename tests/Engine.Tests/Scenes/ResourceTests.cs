/*
 * Exercises the static Resources facade: loading by type and name, sharing, refusal of paths,
 * unloading and the release of unused assets. The constructor points the shared cache at the
 * fixture content after the test world exists, and the loading tests depend on that. The last
 * tests use a temporary folder and look at ContentRoot directly, without the cache.
 */
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

// Inside Noctaris.Engine the name Resources would mean the namespace; this alias picks the facade.

public class ResourceTests : IDisposable
{
    private readonly TestWorld _t = new();

    public ResourceTests()
    {
        SceneFixtures.RegisterTestTypes();
        Resources.Cache.Content = SceneFixtures.Content();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The asked type decides which folders are searched, so names carry neither folder nor
    /// extension. A second load returns the same instance, and an unknown name gives null with a
    /// warning, not an exception.
    /// </summary>
    [Fact]
    public void TextAssetsComeFromTheTextAndTrajectoryFoldersAndAreShared()
    {
        var notes = Resources.Load<TextAsset>("Briefing")!;
        Assert.Equal("Fly north.", notes.Text);
        Assert.Equal("Briefing", notes.Name);
        Assert.Same(notes, Resources.Load<TextAsset>("Briefing"));
        Assert.Equal("[0, 1, 2]", Resources.Load<TextAsset>("Loop")!.Text);
        Assert.Equal("blob contents", Resources.Load<Blob>("Thing")!.Text);

        Assert.Null(Resources.Load<TextAsset>("Nothing"));
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "No TextAsset \"Nothing\""));
    }

    /// <summary>
    /// The same refusal must hold for text assets, for templates loaded as GameObject and for a
    /// direct question to the content index.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("C:/Windows/win")]
    [InlineData("text//Briefing")]
    [InlineData("")]
    public void UnsafeResourcePathsAreRefused(string path)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load<GameObject>(path));
        Assert.False(Resources.Cache.Content!.Contains(path));
        Assert.True(_t.LogSink.Contains(LogLevel.Warning, "Refused"));
    }

    [Fact]
    public void UnloadForgetsOneAssetAndDisposesWhatHoldsResources()
    {
        var first = Resources.Load<TextAsset>("Briefing")!;
        Resources.Unload("Briefing");
        var second = Resources.Load<TextAsset>("Briefing")!;
        Assert.NotSame(first, second);

        var disposable = new DisposableAsset();
        Resources.RegisterLoader("blobs", [".blob"], _ => disposable);
        try
        {
            Assert.Same(disposable, Resources.Load<DisposableAsset>("Thing"));
            Resources.Unload("Thing");
            Assert.True(disposable.Disposed);
        }
        finally
        {
            // Puts a loader that returns null in place of the one that captured this test's
            // object, even when an assertion fails, so that a later load cannot receive the
            // disposed asset.
            Resources.RegisterLoader<DisposableAsset>("blobs", [".blob"], _ => null);
        }
    }

    [Fact]
    public void ReleaseOfUnusedAssetsIsDoneAtTheEndOfTheFrameAndCanBeHeldOpen()
    {
        // The local is used again after the release, which keeps the asset reachable in between.
        var kept = Resources.Load<TextAsset>("Briefing")!;
        Resources.Load<TextAsset>("Loop");
        Assert.Equal(2, Resources.Cache.HeldCount);

        var op = Resources.UnloadUnused();
        Assert.False(op.IsDone); // never inside the call
        // While a release is pending, a second request joins it and gets the same operation.
        Assert.Same(op, Resources.UnloadUnused());
        _t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Both assets count as released, even the one still in use: the cache gives up its own
        // hold, and HeldCount falls from 2 to 0.
        Assert.Equal(2, op.Released);
        Assert.Equal(0, Resources.Cache.HeldCount);
        Assert.Same(kept, Resources.Load<TextAsset>("Briefing")); // still referenced: the same instance again

        // As long as the hold is open a requested release stays pending, here over three frames.
        // Disposing the hold does not run the release; the next frame does.
        var hold = Resources.Cache.HoldReleases();
        var held = Resources.UnloadUnused();
        _t.Step(3);
        Assert.False(held.IsDone);
        hold.Dispose();
        _t.Step();
        Assert.True(held.IsDone);
    }

    [Fact]
    public void TheContentIndexAnswersWithoutTheDisk()
    {
        using var temp = new TempContent();
        temp.Write("text/Early.txt", "early");
        // Root builds the index at this point, so "Late" stays unknown although its file is on the
        // disk.
        var root = temp.Root();
        temp.Write("text/Late.txt", "late"); // after the index was built

        Assert.True(root.Contains("text/Early.txt"));
        Assert.True(root.Contains("TEXT/early.txt")); // case does not matter
        Assert.False(root.Contains("text/Late.txt"));
    }

    [Fact]
    public void DiscoveryHonoursTheEnvironmentVariable()
    {
        using var temp = new TempContent();
        // The environment is read through a function, so the test never changes the process's own.
        string? named = temp.Directory;
        // The function reads the variable "named" at each call, so the later assignment changes
        // what the second discovery sees.
        string? Env(string name) => name == ContentRoot.EnvironmentVariable ? named : null;
        Assert.True(ContentRoot.TryDiscover(Env, out var root, out _));
        Assert.Equal(Path.GetFullPath(temp.Directory), root!.Directory);
        // A variable that names a folder which does not exist makes discovery fail, with a reason
        // that mentions the variable.
        named = Path.Combine(temp.Directory, "nowhere");
        Assert.False(ContentRoot.TryDiscover(Env, out _, out var reason));
        Assert.Contains(ContentRoot.EnvironmentVariable, reason);
    }

    private sealed class DisposableAsset : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }
}
