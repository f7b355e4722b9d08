using Noctaris.Engine;
using Noctaris.TextAudio;

namespace Noctaris.UI;

/// <summary>
/// What a second copy of the game says in its window when another copy holds the data folder: why it stops
/// and how to quit, in the player's language (the one the first copy's store names, else the system's), with
/// that language's font. The content is whole in this case, so the text table and fonts can be used.
/// </summary>
public static class AnotherCopyNotice
{
    public const string TitleId = "ID_ANOTHER_COPY_TITLE";
    public const string TextId = "ID_ANOTHER_COPY_TEXT";
    public const string HintId = "ID_ERROR_QUIT_HINT";

    /// <summary>Columns a line of the message holds on the error screen.</summary>
    public const int LineLength = LoaderErrorScreen.LineLength;

    /// <summary>
    /// The words for the error screen, or null when the text table cannot be read (the screen then shows the
    /// logged English message).
    /// </summary>
    public static LoaderErrorScreen.Wording? Wording()
    {
        try
        {
            var loc = LocalizationManager.singleton;
            var language = loc.SelectedLanguage;
            string title = Line(loc, language, TitleId), text = Line(loc, language, TextId), hint = Line(loc, language, HintId);
            if (title == TitleId || text == TextId || hint == HintId) return null;
            var data = loc.GetFontData(language);
            return new LoaderErrorScreen.Wording(title, text, hint, data?._FontMedium, data?._CharacterSizeScale ?? 1f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Warning("AnotherCopyNotice: the texts in the player's language cannot be had (" + e.Message + "); the screen says it in English.");
            return null;
        }
    }

    // The text wrapped in reading order, then each line put in display order (Arabic reads right to left).
    private static string Line(LocalizationManager loc, ELanguageID language, string id)
    {
        string text = loc.GetText(language, id);
        if (text == id) return id;
        string wrapped = LoaderErrorScreen.Wrap(text, LineLength);
        if (language != ELanguageID.ARABIC) return wrapped;
        return string.Join('\n', wrapped.Split('\n').Select(LocalizationManager.ToRightToLeft));
    }
}
