using Noctaris.Engine.Web;

namespace Noctaris.Engine.Platform.Testing;

/// <summary>A URL opener that starts nothing and keeps what it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>What <see cref="Open"/> answers.</summary>
    public bool Result { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Result;
    }
}
