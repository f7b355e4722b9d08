namespace Noctaris.Engine.Platform.Testing;

/// <summary>An expansion-file service whose folder and file the test sets; downloads are counted.</summary>
public sealed class FakeExpansionFiles : IExpansionFiles
{
    /// <inheritdoc/>
    public bool IsRequired { get; set; } = true;
    /// <inheritdoc/>
    public string ExpansionFolder { get; set; } = "";
    /// <inheritdoc/>
    public string MainFilePath { get; set; } = "";
    /// <summary>Calls to <see cref="StartDownload"/>.</summary>
    public int DownloadRequests { get; private set; }

    /// <inheritdoc/>
    public void StartDownload() => DownloadRequests++;
}
