using Noctaris.Core;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

public class ArabicTextTests : IDisposable
{
    private readonly LocalizationTestWorld _w = new("Arabic");

    public void Dispose() => _w.Dispose();

    private const string Salam = "سلام";   // seen, lam, alef, meem
    private const string Bayt = "بيت";     // beh, yeh, teh

    [Theory]
    // seen joins on (initial), lam + alef become one final ligature, meem after alef stands alone; then reversed.
    [InlineData(Salam, "\uFEE1\uFEFC\uFEB3")]
    [InlineData(Bayt, "\uFE96\uFEF4\uFE91")]
    // alef-madda, dal and waw join only backwards; hamza never joins.
    [InlineData("آدم", "\uFEE1\uFEA9\uFE81")]
    [InlineData("ماء", "\uFE80\uFE8E\uFEE3")]
    // tashkeel is dropped and does not break the joining.
    [InlineData("بَيْت", "\uFE96\uFEF4\uFE91")]
    // Latin words, the space between them and numbers keep their order; brackets are mirrored.
    [InlineData("بيت ab cd", "ab cd \uFE96\uFEF4\uFE91")]
    [InlineData("(بيت)", "(\uFE96\uFEF4\uFE91)")]
    [InlineData("", "")]
    public void LettersTakeTheirJoiningFormsAndLinesRunRightToLeft(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaping.Shape(text));
    }

    [Fact]
    public void LinesKeepTheirOrder()
    {
        Assert.Equal("\uFE96\uFEF4\uFE91\n\uFEE1\uFEFC\uFEB3", ArabicShaping.Shape(Bayt + "\n" + Salam));
    }

    [Theory]
    // A percentage is one run with the percent sign moved to its front, put back where its placeholder came out.
    [InlineData(Bayt + " 50% " + Salam, Bayt + " TAG_A " + Salam, new[] { "%50" })]
    // x2 and 1.5 stay single runs; an opening bracket before a run stays in the shaped text.
    [InlineData(Bayt + " x2 (1.5)", Bayt + " TAG_A (TAG_B", new[] { "x2", "1.5)" })]
    // Two Latin words: two placeholders, the space between them shaped with the Arabic text.
    [InlineData("Noctaris Game " + Bayt, "TAG_A TAG_B " + Bayt, new[] { "Noctaris", "Game" })]
    // A colon after the Arabic words is theirs: it stays between them and the number, which comes out on the left.
    [InlineData(Bayt + ": {0}", Bayt + ": TAG_A", new[] { "{0}" })]
    // A number in groups of digits is one run, its blanks with it; a blank between a number and a word is not.
    [InlineData(Bayt + " 6 500 x2", Bayt + " TAG_A TAG_B", new[] { "6 500", "x2" })]
    // No ASCII run: the text is shaped as a whole.
    [InlineData(Salam + " " + Bayt, Salam + " " + Bayt, new string[0])]
    public void AsciiRunsAreSetAsideBeforeShapingAndPutBackAfter(string text, string beforeShaping, string[] runs)
    {
        string expected = ArabicShaping.Shape(beforeShaping);
        for (int i = 0; i < runs.Length; i++) expected = expected.Replace("TAG_" + (char)('A' + i), runs[i]);

        Assert.Equal(expected, LocalizationManager.ToRightToLeft(text));
    }

    [Fact]
    public void GetTextShapesArabicOnlyAndKeepsTheRunsReadable()
    {
        string?[] texts = ["Score {0}", .. Enumerable.Repeat("x", 13), "النقاط {0}"];
        var manager = _w.Manager([LocalizationTestWorld.Row("ID_SCORE", texts)]);
        Assert.Equal(ELanguageID.ARABIC, manager.SelectedLanguage);

        string shaped = manager.GetText("ID_SCORE");
        Assert.Equal("{0} " + ArabicShaping.Shape("النقاط"), shaped);
        Assert.Equal("12345 " + ArabicShaping.Shape("النقاط"), manager.GetTextFormat("ID_SCORE", 12345));
        Assert.Equal("النقاط {0}", manager.GetText(ELanguageID.ARABIC, "ID_SCORE")); // no right-to-left processing
        Assert.Equal("", LocalizationManager.ToRightToLeft(""));
    }

    [Fact]
    public void ANumberAfterAPrefixIsReadAfterItInArabicAndPlainlyAppendedElsewhere()
    {
        string?[] texts = ["Boss ", .. Enumerable.Repeat("x", 13), Bayt + " "];
        var manager = _w.Manager([LocalizationTestWorld.Row("ID_BOSS_NAME", texts)]);
        // Displayed left to right: the number, the space, then the word the reader meets first.
        Assert.Equal("12 " + ArabicShaping.Shape(Bayt), manager.GetTextFollowedBy("ID_BOSS_NAME", "12"));
        manager.LoadLanguage(ELanguageID.ENGLISH);
        Assert.Equal("Boss 12", manager.GetTextFollowedBy("ID_BOSS_NAME", "12"));
    }

    // «words» stands for the words as shaped on their own: what the reader meets at the right of the rest.
    private static string Displayed(string pattern) =>
        System.Text.RegularExpressions.Regex.Replace(pattern, "«([^»]*)»", m => ArabicShaping.Shape(m.Groups[1].Value));

    [Theory]
    [InlineData("en", "Stage {0} unlocked!", "7", "", "Stage 7 unlocked!")]
    [InlineData("en", "{0} beat your best score with {1}!", "Mira", "1,200", "Mira beat your best score with 1,200!")]
    // The mark after the last number ends the sentence: on the far left.
    [InlineData("ar", "تم فتح المرحلة {0}!", "7", "", "!7 «تم فتح المرحلة»")]
    // An Arabic name is shaped with the sentence around it.
    [InlineData("ar", "تفوق {0} على نتيجتك للتو!", "سلام", "", "«تفوق سلام على نتيجتك للتو!»")]
    // A full stop after a Latin message, before the Arabic goes on, is the sentence's.
    [InlineData("ar", "{0}. لن يُحفظ شيء.", "Disk full", "", "«لن يُحفظ شيء.» .Disk full")]
    // A mark inside a Latin phrase stays in it; one that ends it moves.
    [InlineData("ar", "{0}, {1} " + Bayt, "A", "B", "«" + Bayt + "» A, B")]
    [InlineData("ar", "حققت {0} نقطة في Noctaris! هل يمكنك؟", "1200", "", "«هل يمكنك؟» !Noctaris «نقطة في» 1200 «حققت»")]
    // The percent sign still goes in front of its number, and a colon still stays with the words.
    [InlineData("ar", "اجمع {0}% من النجوم", "50", "", "«من النجوم» %50 «اجمع»")]
    [InlineData("ar", "النجوم المكتسبة: {0}", "12", "", "12 :«النجوم المكتسبة»")]
    // Latin words alone have no Arabic sentence to end: the mark stays.
    [InlineData("ar", "{0}!", "Nova", "", "Nova!")]
    public void PlaceholdersAreFilledBeforeTheSentenceIsOrderedForDisplay(string language, string text, string arg0, string arg1, string shown)
    {
        string?[] texts = [text, .. Enumerable.Repeat("x", 13), text];
        var manager = _w.Manager([LocalizationTestWorld.Row("ID_T", texts)]);
        if (language == "en") manager.LoadLanguage(ELanguageID.ENGLISH);

        Assert.Equal(Displayed(shown), manager.GetTextFormat("ID_T", arg0, arg1));
    }

    [Fact]
    public void AQuestToastOrdersTheQuestsNameOnceWithItsSentence()
    {
        string?[] done = ["Quest completed: {0}", .. Enumerable.Repeat("x", 13), "اكتملت المهمة: {0}"];
        string?[] name = ["Hunter", .. Enumerable.Repeat("x", 13), "الصياد"];
        _w.Manager([LocalizationTestWorld.Row("ID_GSQ_COMPLETED", done), LocalizationTestWorld.Row("ID_GSQ_HUNTER", name)]);

        Assert.Equal(ArabicShaping.Shape("اكتملت المهمة: الصياد"), Noctaris.Progression.QuestsManager.ToastText("ID_GSQ_HUNTER"));
    }

    [Fact]
    public void ALabelAndItsCountReadFromTheRightLabelColonCount()
    {
        // Displayed left to right: the count, the colon, then the word (which a reader meets first, at the right).
        string shown = LocalizationManager.SafeFormat(LocalizationManager.ToRightToLeft(Bayt + ": {0}"), "ID", "0/10");
        Assert.Equal("0/10 :" + ArabicShaping.Shape(Bayt), shown);
    }
}
