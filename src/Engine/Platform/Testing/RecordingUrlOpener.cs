using Noctaris.Engine.Web;

namespace Noctaris.Engine.Platform.Testing;

/// <summary>A URL opener that starts nothing and keeps what it was asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    /// <summary>Every URL asked for, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>What <see cref="Open"/> answers.</summary>
    public bool Result { get; set; } = true;

    /// <inheritdoc/>
    public bool Open(string url)
    {
        Opened.Add(url);
        return Result;
    }
}
