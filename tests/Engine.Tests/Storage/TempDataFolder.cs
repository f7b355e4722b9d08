using Noctaris.Engine.Storage;

namespace Noctaris.Engine.Tests.Storage;

/// <summary>A data folder under the system's temporary folder, deleted with everything in it afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "noctaris-tests-" + Guid.NewGuid().ToString("N"));
        Folder = new DataFolder(Path, System.IO.Path.Combine(Path, "tmp"));
    }

    public string Path { get; }

    public DataFolder Folder { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
