/*
 * Checks the text and numbers that are drawn as particle cubes, from the glyph tables built out of
 * two font images up to the rolling score and its plain-text substitute. The constructor prepares
 * a CubeFonts object in a fresh TestWorld, and the tests compare live particles with its glyph
 * tables. ReadNumber reverses the drawing: it turns particle positions back into grid cells and
 * looks up the digit with those cells, so it must be given the size the number was drawn with.
 */
using System.Numerics;
using System.Text;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

public class CubeFontTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly CubeFonts _fonts;

    public CubeFontTests()
    {
        var go = new GameObject("CubeFonts");
        // The object stays inactive until both images are assigned, so that code run on activation
        // finds them. Activating it earlier would leave the glyph tables without their source.
        go.SetActive(false);
        _fonts = go.AddComponent<CubeFonts>();
        _fonts._FontImage = Resources.Load<Texture2D>("Fonts/CubeFont");
        _fonts._FontImageNumbers = Resources.Load<Texture2D>("Fonts/CubeFontNumbers");
        go.SetActive(true);
    }

    public void Dispose() => _t.Dispose();

    private static ParticleSystem Particles(string name)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        // Set well above the cubes these tests draw, so that the limit does not cut a number
        // short.
        ps.MaxParticles = 1000;
        ps.Emission.Enabled = false; // every particle comes from the font
        return ps;
    }

    /// <summary>Reads the digits back from the cubes: slot by slot from the left, a space where a wider gap separates groups.</summary>
    private string ReadNumber(ParticleSystem ps, float size)
    {
        // Half the width of the number's grid, 37 cells, undoes the centring. At size 0.5 it is
        // 9.25, so a cube at x 11.75 falls in column (11.75 + 9.25) / 0.5 = 42, where the leading
        // digit starts. Higher x is therefore further left in the number.
        float centre = (7 * 5 + 2) * size / 2f;
        var columns = new SortedDictionary<int, List<Vector2>>();
        foreach (var p in ps.LiveParticles)
        {
            int column = (int)MathF.Round((p.Position.X + centre) / size);
            // Rows are centred on z 0, so adding 2 makes a cube at z = -2 x size row 0.
            int row = (int)MathF.Round(p.Position.Z / size + 2f);
            if (!columns.TryGetValue(column, out var cubes)) columns[column] = cubes = new List<Vector2>();
            cubes.Add(new Vector2(column, row));
        }
        // A digit occupies four columns counting down from its slot's first column; slots are 5 apart, 6 between groups.
        var text = new StringBuilder();
        // The starts drop by 5 within a group and by 6 from 32 to 26 and from 16 to 10.
        int[] slotStart = [42 + 0, 37, 32, 26, 21, 16, 10, 5, 0];
        for (int s = 0; s < 9; s++)
        {
            int start = slotStart[s];
            // Each slot takes five columns: 28 to 32 for the third, 22 to 26 for the fourth, which
            // leaves column 27 between them unread. Subtracting from the start turns the falling
            // columns into the glyph's own rising x. The sort by row, then x, has to match the
            // order in which the glyph table stores its cubes, because SequenceEqual compares
            // position by position.
            var cubes = columns.Where(c => c.Key <= start && c.Key > start - 5).SelectMany(c => c.Value)
                .Select(v => new Vector2(start - v.X, v.Y)).OrderBy(v => v.Y).ThenBy(v => v.X).ToArray();
            // A missing, extra or doubled cube matches no digit; the index is then -1 and a #
            // shows up in the result.
            int digit = Array.FindIndex(_fonts.character2letter_numbers, d => d.cubes.SequenceEqual(cubes));
            text.Append(digit < 0 ? '#' : (char)('0' + digit));
            // The groups' extra column is in the slot positions: a number drawn without it reads wrong there.
            if (s is 2 or 5) text.Append(' ');
        }
        return text.ToString();
    }

    [Theory]
    [InlineData(12345, "000 012 345")]
    [InlineData(0, "000 000 000")]
    [InlineData(987654321, "987 654 321")]
    public void TheScoreShowsNineDigitsInGroupsOfThreeWithLeadingZeros(int points, string expected)
    {
        var ps = Particles("Digits");
        _fonts.PrintNumber(points, 0.5f, ps);
        Assert.Equal(expected, ReadNumber(ps, 0.5f));
        // The plain score must give the same string as the cubes. Its buffer holds 11 characters:
        // nine digits and two spaces.
        Assert.Equal(expected, CubeScoreLow.Format(points, new char[11]).ToString());
    }

    [Fact]
    public void NineOfTheFullestDigitsFitThePreparedParticles()
    {
        int most = _fonts.character2letter_numbers.Max(d => d.cubes.Length);
        Assert.True(9 * most <= CubeFonts.NumberParticles, $"nine digits of {most} cubes");
        // The width of 5 is also the slot spacing that ReadNumber assumes, so a digit of another
        // width would break the reading.
        Assert.All(_fonts.character2letter_numbers, d => Assert.Equal(5, d.width));
        Assert.Equal(39, _fonts.character2letter.Count);
    }

    [Fact]
    public void ATextIsCentredOnItsGlyphWidthsAndSkipsCharactersWithoutAGlyph()
    {
        var go = new GameObject("Popup");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = 1000;
        var text = go.AddComponent<CubeText>();
        text._Size = 2f;
        go.SetActive(true);

        text.Generate("+250");
        // W = 4 + 6 + 6 + 6 = 22: the first cube column of "+" sits at the centre offset 10 x size.
        float centre = 2f * (22 - 2) / 2f;
        // Glyphs run towards lower x, so the first column of the text has the highest x, here 20.
        Assert.Equal(centre, ps.LiveParticles.ToArray().Max(p => p.Position.X), 4);
        int cubes = "+250".Sum(c => _fonts.character2letter[c].cubes.Length);
        // The world is not stepped in this test, so the count holds just the cubes placed by
        // Generate.
        Assert.Equal(cubes, ps.ParticleCount);

        text.Generate("AB");
        // ToArray keeps a copy of the positions, since the later Generate calls replace the
        // particles.
        var plain = ps.LiveParticles.ToArray().Select(p => p.Position).ToArray();
        text.Generate("A B");
        Assert.NotEqual(plain, ps.LiveParticles.ToArray().Select(p => p.Position)); // the space has a width ...
        text.Generate("A.bB");
        Assert.Equal(plain, ps.LiveParticles.ToArray().Select(p => p.Position)); // ... but "." and "b" leave no gap
    }

    [Fact]
    public void TheScoreRollsToItsTargetAfterTheFlyInAndWobblesOnlyWhenAnimated()
    {
        var go = new GameObject("Score");
        go.SetActive(false);
        var score = go.AddComponent<CubeScore>();
        score.ps = Particles("Digits");
        score.Size = 0.1f;
        go.SetActive(true);
        _t.Step();
        // Points reported before EvShowScore must not start the roll, so the same 1000 is reported
        // again once the score is shown.
        score.onPointsChanged(1000, true);
        _t.Step(5);
        Assert.Equal(0, score.currently_visible); // hidden until the fly-in ends

        score.EvShowScore();
        score.onPointsChanged(1000, true);
        var seen = new HashSet<int>();
        bool wobbled = false;
        for (int i = 0; i < 150; i++)
        {
            // Sampling after every step catches the values between 0 and 1000; a score that jumped
            // straight to its target would fail the check on seen.
            _t.Step();
            seen.Add(score.currently_visible);
            wobbled |= score.ps.Transform.LocalRotation != Quaternion.Identity;
        }
        Assert.Equal(1000, score.currently_visible);
        Assert.Contains(seen, v => v > 0 && v < 1000);
        Assert.True(wobbled);
        Assert.Equal("000 001 000", ReadNumber(score.ps, 0.1f));

        score.anim_speed = 0f;
        // With false and an anim_speed of 0 the number must still roll to 2000, while the rotation
        // has to end at identity.
        score.onPointsChanged(2000, false);
        _t.Step(150);
        Assert.Equal(2000, score.currently_visible);
        Assert.Equal(Quaternion.Identity, score.ps.Transform.LocalRotation);
    }

    [Fact]
    public void WithoutPixelScoresOnlyThePlainScoreRemainsAndShowsNineZeros()
    {
        // The singleton is read before _Selected is replaced, so that nothing its getter sets up
        // can overwrite the option chosen here.
        _ = QualityManager.singleton;
        QualityManager._Selected = new QualityOption { _ParticlePixelScore = false };
        var low = new GameObject("LowScore");
        low.SetActive(false);
        var lowScore = low.AddComponent<CubeScoreLow>();
        var text = new GameObject("Text").AddComponent<TextMesh>();
        var shadow = new GameObject("Shadow").AddComponent<TextMesh>();
        lowScore._ScoreText = text;
        lowScore._ScoreShadowText = shadow;
        lowScore._ScoreShadowColor = new Color(0f, 0f, 0f, 0.5f);

        var go = new GameObject("Score");
        var score = go.AddComponent<CubeScore>();
        score._LowQualityScore = low;
        // These steps let CubeScore read the quality option, remove itself and activate the object
        // held in _LowQualityScore, which started inactive.
        _t.Step(2);
        Assert.False(score.IsAlive);
        Assert.True(low.ActiveSelf);
        Assert.Equal(0.5f, shadow.Color.A);

        // No points have been reported yet, so showing the score must itself write the zeros to
        // both the text and its shadow.
        lowScore.EvShowScore();
        Assert.Equal("000 000 000", text.Text);
        Assert.Equal("000 000 000", shadow.Text);
    }
}
