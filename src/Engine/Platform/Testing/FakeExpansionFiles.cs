namespace Noctaris.Engine.Platform.Testing;

/// <summary>An expansion-file service whose folder and file the test sets; downloads are counted.</summary>
public sealed class FakeExpansionFiles : IExpansionFiles
{
    public bool IsRequired { get; set; } = true;
    public string ExpansionFolder { get; set; } = "";
    public string MainFilePath { get; set; } = "";
    public int DownloadRequests { get; private set; }

    public void StartDownload() => DownloadRequests++;
}
