/*
 * Gives the scene tests their content: a fixed fixture folder beside the test binaries, or a temp
 * folder that a test fills file by file, wraps in a content root and deletes when disposed.
 */
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>The fixture content folder, the test types' registration and throw-away content folders.</summary>
internal static class SceneFixtures
{
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures", "content");

    public static ContentRoot Content() => new(ContentDirectory);

    public static void RegisterTestTypes()
    {
        ComponentRegistry.Register<Everything>();
        ComponentRegistry.Register<Mover>();
        ComponentRegistry.Register<Shooter>();
        // The name is written in full because Resources alone would mean a namespace here.
        Noctaris.Engine.Assets.Resources.RegisterLoader("blobs", [".blob"], file => new Blob(file.ReadAllText()));
    }
}

/// <summary>A content folder in the temp directory, filled by the test and deleted after it.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // The Guid keeps tests that run at the same time out of each other's folders.
        Directory = Path.Combine(Path.GetTempPath(), "noctaris-content-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Path.Combine(Directory, "scenes"));
    }

    public string Directory { get; }

    public TempContent Write(string relative, string text)
    {
        // Missing parent folders are made and an existing file is overwritten; returning this lets
        // calls chain.
        string full = Path.Combine(Directory, relative);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentRoot Root() => new(Directory);

    public void Dispose()
    {
        // Swallows only an IOException, such as a file still held open, so that cleanup does not
        // fail a test.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
