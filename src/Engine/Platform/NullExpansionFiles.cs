namespace Noctaris.Engine.Platform;

/// <summary>
/// No expansion file to fetch (the desktop case too): not required, nothing to download, so callers
/// treat the data as present and the transfer as completed at once.
/// </summary>
public sealed class NullExpansionFiles : IExpansionFiles
{
    public bool IsRequired => false;
    public string ExpansionFolder => "";
    public string MainFilePath => "";
    public void StartDownload() { }
}
