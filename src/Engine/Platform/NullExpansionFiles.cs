namespace Noctaris.Engine.Platform;

/// <summary>
/// No expansion file to fetch (the desktop case too): not required, nothing to download, so callers
/// treat the data as present and the transfer as completed at once.
/// </summary>
public sealed class NullExpansionFiles : IExpansionFiles
{
    /// <inheritdoc/>
    public bool IsRequired => false;
    /// <inheritdoc/>
    public string ExpansionFolder => "";
    /// <inheritdoc/>
    public string MainFilePath => "";
    /// <inheritdoc/>
    public void StartDownload() { }
}
