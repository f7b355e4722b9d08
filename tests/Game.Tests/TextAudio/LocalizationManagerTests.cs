/*
 * Checks how LocalizationManager picks its language, looks up and formats texts, and names stages,
 * and whether the shipped table and fonts are complete. Tests of the rules build a manager over a
 * few rows through the LocalizationTestWorld, while the last two read the shipped content through
 * the singleton. The stored language, the forced language and the events are static, so a test
 * sets them before the manager becomes active, which is when the starting language is settled.
 */
using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

public class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test of the starting language swaps in a world with another system
    /// language; Dispose then closes whichever world is current.
    /// </summary>
    private LocalizationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A language's text sits at column 1 + its number, after the id and the notes: JAPANESE is 9,
    /// so its text is at column 10. ID_SHORT ends after the English column, and ID_BROKEN has an
    /// unclosed placeholder; both feed the failure cases below.
    /// </summary>
    private static readonly string?[][] Rows =
    [
        LocalizationTestWorld.Row("ID_HELLO", "Hello", "Bonjour", "Ciao", "Hallo", "Hola", "Olá", "Cześć", "Привет", "こんにちは", "你好", "안녕", "Xin chào", "Halo", "Merhaba", "مرحبا"),
        LocalizationTestWorld.Row("ID_SHORT", "Only English"),
        LocalizationTestWorld.Everywhere("ID_SCORE", "Score: {0}"),
        LocalizationTestWorld.Everywhere("ID_BROKEN", "Score: {1} of {0"),
        LocalizationTestWorld.Everywhere("ID_STAGE", "Stage"),
        LocalizationTestWorld.Everywhere("ID_BONUS", "Bonus"),
        LocalizationTestWorld.Everywhere("ID_TOURNAMENT", "Tournament"),
    ];

    private LocalizationManager Manager(Action<LocalizationManager>? setUp = null) => _w.Manager(Rows, setUp);

    [Theory]
    [InlineData(null, "German", ELanguageID.GERMAN, 4)]
    [InlineData(null, "Chinese", ELanguageID.ENGLISH, 1)]
    [InlineData(null, "Dutch", ELanguageID.ENGLISH, 1)]
    [InlineData(null, "Unknown", ELanguageID.ENGLISH, 1)]
    [InlineData(null, "Arabic", ELanguageID.ARABIC, 15)]
    [InlineData(0, "Japanese", ELanguageID.JAPANESE, 9)]
    [InlineData(10, "Russian", ELanguageID.RUSSIAN, 8)] // a stored CHINESE_SIMPLIFIED counts as unset
    [InlineData(99, "Turkish", ELanguageID.TURKISH, 14)] // no language at all: unset too
    [InlineData(7, "Russian", ELanguageID.POLISH, 7)]   // a real choice stays whatever the device says
    public void TheLanguageComesFromTheStoreOrElseFromTheSystem(int? stored, string system, ELanguageID expected, int storedAfter)
    {
        // The world made with the test object reports English, so it is replaced before anything
        // is stored. The preference must then be written before Manager() runs, since activation
        // reads it.
        _w.Dispose();
        _w = new LocalizationTestWorld(system);
        if (stored is { } value) PlayerPrefsWrapper.SetInt(LocalizationManager.KeySelectedLanguage, value);

        var manager = Manager();

        Assert.Equal(expected, manager.SelectedLanguage);
        // The choice made at the start is written back: with 10 stored and a Russian system, the
        // store holds 8 afterwards. An unsupported system language likewise leaves 1, for English.
        Assert.Equal(storedAfter, _w.StoredLanguage);
    }

    [Fact]
    public void AForcedLanguageWinsWithoutBeingStoredAndLoadLanguageStoresAndAnnouncesOnlyAChange()
    {
        // The stored, forced and system languages all differ here, so the result shows which of
        // them won.
        PlayerPrefsWrapper.SetInt(LocalizationManager.KeySelectedLanguage, (int)ELanguageID.POLISH);
        LocalizationManager.ForcedLanguage = ELanguageID.JAPANESE;
        int initCompleted = 0;
        var announced = new List<ELanguageID>();
        // Subscribed before the manager exists, because the event is raised while Manager()
        // activates it; a later handler would count 0.
        LocalizationManager.EventInitCompleted += () => initCompleted++;
        LocalizationManager.EventNewLanguageLoaded += announced.Add;

        var manager = Manager();
        Assert.Equal(1, initCompleted);
        Assert.Equal(ELanguageID.JAPANESE, manager.SelectedLanguage);
        Assert.Equal("こんにちは", manager.GetText("ID_HELLO"));
        Assert.Equal((int)ELanguageID.POLISH, _w.StoredLanguage);

        // Loading the language already in use does nothing, even though the store still holds
        // another one: it stays at 7 and does not become 9.
        manager.LoadLanguage(ELanguageID.JAPANESE);
        Assert.Empty(announced);
        Assert.Equal((int)ELanguageID.POLISH, _w.StoredLanguage);

        manager.LoadLanguage(ELanguageID.CHINESE_SIMPLIFIED); // accepted, though never chosen at start
        Assert.Equal(new[] { ELanguageID.CHINESE_SIMPLIFIED }, announced);
        Assert.Equal(10, _w.StoredLanguage);
        Assert.Equal("你好", manager["ID_HELLO"]);
    }

    [Theory]
    [InlineData("en", ELanguageID.ENGLISH)]
    [InlineData("AR", ELanguageID.ARABIC)]
    [InlineData("zh", ELanguageID.CHINESE_SIMPLIFIED)]
    [InlineData("japanese", ELanguageID.JAPANESE)]
    [InlineData("id", ELanguageID.INDONESIAN)]
    public void LanguageCodesAndNamesParse(string code, ELanguageID expected)
    {
        // Case is ignored, and both short codes and full names are taken. "zh" gives simplified
        // Chinese here, although a system language of "Chinese" starts the game in English.
        Assert.True(LocalizationManager.TryParseLanguage(code, out var language));
        Assert.Equal(expected, language);
        Assert.False(LocalizationManager.TryParseLanguage("notes", out _));
        Assert.False(LocalizationManager.TryParseLanguage("xx", out _));
    }

    [Fact]
    public void BadLookupsGiveTheIdWithAWarningAndNeverThrow()
    {
        var manager = Manager(m => LocalizationManager.ForcedLanguage = ELanguageID.FRENCH);

        Assert.Equal("Bonjour", manager.GetText("ID_HELLO"));
        Assert.Equal("ID_MISSING", manager.GetText("ID_MISSING"));
        Assert.True(_w.T.LogSink.Contains(LogLevel.Warning, " -> No Localized String ID -> ID_MISSING"));
        Assert.Equal("", manager.GetText(""));
        Assert.Equal("ID_SHORT", manager.GetText("ID_SHORT")); // the row has no French column
        Assert.True(_w.T.LogSink.Contains(LogLevel.Warning, " -> No Localized String ID -> ID_SHORT"));
        Assert.Equal("hello", manager.GetText("hello")); // ids compare exactly

        // This overload reads the named language's column whatever language is selected. ID_SHORT
        // has column 2 for English but no column 5 for German, so the second call falls back to
        // the id and logs a warning of its own.
        Assert.Equal("Only English", manager.GetText(ELanguageID.ENGLISH, "ID_SHORT"));
        Assert.Equal("ID_SHORT", manager.GetText(ELanguageID.GERMAN, "ID_SHORT"));
        Assert.True(_w.T.LogSink.Contains(LogLevel.Warning, "No text [GERMAN]->ID_SHORT"));
    }

    [Fact]
    public void PlaceholdersFormatInvariantlyAndABadOneGivesTheUnformattedText()
    {
        var manager = Manager();

        Assert.Equal("Score: 12345", manager.GetTextFormat("ID_SCORE", 12345));
        // The decimal point must not depend on the machine's culture; a German one would otherwise
        // give "1,5".
        Assert.Equal("Score: 1.5", manager.GetTextFormat("ID_SCORE", 1.5));
        Assert.Equal("Score: {0}", manager.GetTextFormat("ID_SCORE")); // no argument for {0}
        Assert.Equal("Score: {1} of {0", manager.GetTextFormat("ID_BROKEN", 1, 2));
        Assert.True(_w.T.LogSink.Contains(LogLevel.Warning, "ID_BROKEN"));
        // An unknown id comes back as the text itself and, having no placeholder, drops the
        // argument.
        Assert.Equal("ID_NONE", manager.GetTextFormat("ID_NONE", 3));
    }

    [Fact]
    public void StageNamesUseTheStageTextsTheNumberInTwoDigitsOrTheExtraName()
    {
        var manager = Manager(m =>
        {
            m._StageLocalizationID = "ID_STAGE";
            m._BonusStageLocalizationID = "ID_BONUS";
            m._TournamentLocalizationID = "ID_TOURNAMENT";
        });
        // Two digits are a minimum, so 7 becomes "07" while 105 stays whole. A tournament has a
        // single name and ignores its number.
        Assert.Equal("Stage 07", manager.GetStageName(GameSettings.EStageType.NORMAL, 7));
        Assert.Equal("Bonus 03", manager.GetStageName(GameSettings.EStageType.BONUS, 3));
        Assert.Equal("Bonus 105", manager.GetStageName(GameSettings.EStageType.BONUS, 105));
        Assert.Equal("Tournament", manager.GetStageName(GameSettings.EStageType.TOURNAMENT, 3));

        // Set on an active manager, so the list is read at each call. The first entry for a stage
        // number wins and replaces the number, not the word before it.
        manager._StagesExtraName = [new() { _StageNumber = 7, _NameAdditionalString = "X-MAS" }, new() { _StageNumber = 7, _NameAdditionalString = "second" }];
        Assert.Equal("Stage X-MAS", manager.GetStageName(GameSettings.EStageType.NORMAL, 7));
        Assert.Equal("Stage 12", manager.GetStageName(GameSettings.EStageType.NORMAL, 12));
    }

    [Fact]
    public void UsedCharactersSkipTheHeaderAndKeepTheOrderOfFirstAppearance()
    {
        var manager = _w.Manager([LocalizationTestWorld.Row("ID_A", "abba"), LocalizationTestWorld.Row("ID_B", "cab!")]);
        // The header row that the test world puts in front holds "TEXT" in the English column, and
        // none of its letters may turn up here. "abba" and "cab!" add a, b, c and ! in turn.
        Assert.Equal("abc!", manager.GetUsedCharacters(ELanguageID.ENGLISH));
        Assert.Equal("abbacab!", manager.GetWholeText(ELanguageID.ENGLISH));
        Assert.Equal("ID_B", manager.GetTextID("cab!", 0, 2));
        // Unlike GetText, this lookup answers a missing column with an empty string instead of the
        // id.
        Assert.Equal("", manager.GetTextFromTable(ELanguageID.FRENCH, "ID_A"));
    }

    [Fact]
    public void TheShippedTableHasEveryIdInEveryLanguageAndEachFontLanguageHasAFont()
    {
        var manager = LocalizationManager.singleton;
        Assert.True(manager._Text.Length > 100);
        var header = manager._Text[0]._Columns;
        // Ties the enum's numbers to the column order: ENGLISH is 1 and must head column 2. Moving
        // a column or renumbering a language would show every text in the wrong language.
        for (int language = 1; language <= LocalizationManager.NumLanguages; language++)
            Assert.Equal(((ELanguageID)language).ToString(), header[1 + language]);

        foreach (var row in manager._Text.Skip(1))
        {
            // The length is checked first because a row cut short has no blank cells for the next
            // check to find.
            Assert.Equal(LocalizationTable.ColumnCount, row._Columns.Length);
            Assert.All(row._Columns.Skip(2), text => Assert.False(string.IsNullOrWhiteSpace(text), $"{row._Columns[0]} lacks a text"));
        }
        foreach (var language in LocalizationTextMesh.FontLanguages)
        {
            var data = manager.GetFontData(language);
            Assert.NotNull(data?._FontMedium);
            Assert.NotNull(data!._FontBold);
        }
    }

    [Fact]
    public void EveryShippedTextDrawsWithRealGlyphsOfItsLanguagesFont()
    {
        var manager = LocalizationManager.singleton;
        var missing = new List<string>();
        for (var language = ELanguageID.ENGLISH; language <= ELanguageID.ARABIC; language++)
        {
            // GetText(id) reads the selected language, so each language has to be loaded before
            // its rows are walked.
            manager.LoadLanguage(language);
            var font = LocalizationTextMesh.HasOwnFont(language) ? manager.GetFontData(language)!._FontMedium! : manager._DefaultMediumFont!;
            Assert.NotNull(font.Atlas);
            foreach (var row in manager._Text.Skip(1))
            {
                string id = row._Columns[0]!;
                // A line break needs no glyph. Misses are gathered rather than asserted one by
                // one, so a single run lists them all.
                foreach (char c in manager.GetText(id))
                    if (c != '\n' && !font.HasCharacter(c)) missing.Add($"{language} {id} U+{(int)c:X4} in {font.Name}");
            }
        }
        Assert.Empty(missing);
        // A missing text comes back as its id, whose plain letters could pass the glyph check, so
        // the log is searched as well.
        Assert.DoesNotContain(_w.T.LogSink.Lines, l => l.Message.Contains("No Localized String ID"));
    }
}
