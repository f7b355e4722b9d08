using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// The shipped stages' end-of-stage texts: "STAGE COMPLETED" and "GAME OVER" type themselves out letter by
/// letter in their language and shared colour, and the completed text's two marks frame the whole text.
/// </summary>
public sealed class StageEndTextsTests
{
    private static (TextMesh Text, string Full) Fire(ContentStageWorld w, bool completed, ELanguageID language)
    {
        Assert.True(w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", w.T.LogSink.Lines));
        w.T.Step(2);
        LocalizationManager.singleton.LoadLanguage(language);
        var stage = Stage.singleton!;
        if (completed) stage.FireStageCompleted();
        else stage.FireGameOver();
        string id = completed ? "ID_STAGE_COMPLETED" : "ID_GAME_OVER";
        var typist = GameObject.FindAllOfType<StringTypistAnimation>().Single();
        return (typist._Text!, LocalizationManager.singleton.GetText(id));
    }

    [Theory]
    [InlineData(true, ELanguageID.ENGLISH, "#F5C542")]
    [InlineData(false, ELanguageID.ENGLISH, "#FF8A8A")]
    [InlineData(true, ELanguageID.RUSSIAN, "#F5C542")]
    public void TheEndText_TypesItsLanguagesText_InItsColour(bool completed, ELanguageID language, string colour)
    {
        using var w = new ContentStageWorld();
        var (text, full) = Fire(w, completed, language);
        Assert.False(string.IsNullOrEmpty(full));
        w.T.Step(2);
        Assert.True(Color.TryParseHex(colour, out var expected));
        Assert.Equal(expected.ToHex(), text.Color.ToHex());

        // Letter by letter: the shown text is always the start of the full one, and it grows to all of it.
        var lengths = new List<int>();
        for (int i = 0; i < 400 && text.Text != full; i++)
        {
            w.T.Step();
            Assert.StartsWith(text.Text, full, StringComparison.Ordinal);
            lengths.Add(text.Text.Length);
        }
        Assert.Equal(full, text.Text);
        Assert.True(lengths.Distinct().Count() >= full.Length, "every letter shows on a frame of its own");
    }

    [Fact]
    public void TheCompletedTextsMarks_SitJustOutsideTheFullTextOnBothSides()
    {
        using var w = new ContentStageWorld();
        var (text, full) = Fire(w, true, ELanguageID.GERMAN);
        for (int i = 0; i < 400 && text.Text != full; i++) w.T.Step();
        Assert.Equal(full, text.Text);
        var marks = GameObject.FindAllOfType<IconLocalizationTextAlign>();
        Assert.Equal(2, marks.Length);
        float half = text.Bounds.Size.X / 2f;
        Assert.True(half > 0.5f);
        // Placed when the text appeared, before it was typed: the typed text ends where the marks expected it.
        var xs = marks.Select(m => m.Transform.LocalPosition.X).OrderBy(x => x).ToArray();
        Assert.Equal(-half - 0.3f, xs[0], 2);
        Assert.Equal(half + 0.3f, xs[1], 2);
    }
}
