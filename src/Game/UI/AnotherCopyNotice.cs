namespace Noctaris.UI;

/// <summary>
/// What a second copy of the game says in its window when another copy holds the data folder: why it stops
/// and how to quit, in the player's language (the one the first copy's store names, else the system's). The
/// content is whole in this case, so the error screen can use the text table and its fonts.
/// </summary>
public static class AnotherCopyNotice
{
    public const string TitleId = "ID_ANOTHER_COPY_TITLE";
    public const string TextId = "ID_ANOTHER_COPY_TEXT";

    /// <summary>The failure as the error screen's texts of the table.</summary>
    public static LocalizedError Error() => new(TextId) { TitleId = TitleId };
}
