namespace Noctaris.Engine.Platform;

/// <summary>
/// The store's separate download of the game's main data file, where a platform ships one. Where
/// <see cref="IsRequired"/> is false the game's data is all there and the flow is done at once.
/// </summary>
public interface IExpansionFiles
{
    /// <summary>Whether the platform ships the main data file as a separate download.</summary>
    bool IsRequired { get; }

    /// <summary>The folder the store downloads into; empty when shared storage is not available.</summary>
    string ExpansionFolder { get; }

    /// <summary>The main file's path in that folder; empty while the file is not there.</summary>
    string MainFilePath { get; }

    /// <summary>Starts the store's download of the main file.</summary>
    void StartDownload();
}
