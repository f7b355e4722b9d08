namespace Noctaris.TextAudio;

/// <summary>
/// The languages of the text table. A language's value is also its column offset: its texts are in column
/// 1 + value (the id is column 0, the notes column 1). <see cref="NOTES"/> is never offered to the player.
/// </summary>
public enum ELanguageID
{
    NOTES = 0,
    ENGLISH = 1,
    FRENCH = 2,
    ITALIAN = 3,
    GERMAN = 4,
    SPANISH = 5,
    PORTUGUESE = 6,
    POLISH = 7,
    RUSSIAN = 8,
    JAPANESE = 9,
    CHINESE_SIMPLIFIED = 10,
    KOREAN = 11,
    VIETNAMESE = 12,
    INDONESIAN = 13,
    TURKISH = 14,
    ARABIC = 15,
}
