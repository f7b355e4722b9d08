/*
 * Checks the score display and the points pop-up in the shipped scenes, in cubes and in the plain
 * text used on the lowest quality level. Load brings a scene to the end of the ship's fly-in, with
 * a forced quality level if one is given, and the tests then look up the live objects and compare
 * them. Cube text is verified by counting particles: one per cube, with the expected number summed
 * from the glyphs in CubeFonts.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.TextAudio;

using Noctaris.Core;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Hud;
using Noctaris.Players;
using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// The shipped stages show their score in cube digits at the top of the stage camera (plain text meshes on a
/// quality level without pixel scores), never twice, and their "+N" pop-ups spell the points in cubes.
/// </summary>
public sealed class StageScoreInStageTests
{
    private static void Load(ContentStageWorld w, string scene, CustomQualityLevel? quality)
    {
        // The level has to be forced and the manager created before the scene loads, because the
        // score objects choose between cubes and text in the loaded scene. Null leaves the level
        // alone.
        if (quality is { } level)
        {
            QualityManager.ForcedQualityLevel = level;
            EngineObject.Instantiate(Resources.Load<GameObject>("Singletons/QualityManager")!);
        }
        Assert.True(w.T.World.LoadSceneNow(scene), string.Join("\n", w.T.LogSink.Lines));
        bool flownIn = false;
        Action done = () => flownIn = true;
        // The handler sits on a static event, so it is removed again after the wait. The 600 steps
        // keep a fly-in that never ends from hanging the test.
        Player.EventEndAnimFlyIntoStage += done;
        for (int i = 0; i < 600 && !flownIn; i++) w.T.Step();
        Player.EventEndAnimFlyIntoStage -= done;
        Assert.True(flownIn, "the ship's fly-in ends");
        w.T.Step();
    }

    // The cubes nine score digits need: each digit's glyph, leading zeros included.
    private static int CubesOf(int points)
    {
        var fonts = CubeFonts.singleton!;
        // D9 pads to nine digits, so 12345 is counted as 000012345, and subtracting '0' turns each
        // character into its index in the digit glyphs.
        return points.ToString("D9", System.Globalization.CultureInfo.InvariantCulture).Sum(c => fonts.character2letter_numbers[c - '0'].cubes.Length);
    }

    [Theory]
    [InlineData("Stage_1")]
    [InlineData("Stage_2")]
    [InlineData("Stage_9")]
    [InlineData("Stage_Tournament2")]
    public void CubeScore_SitsAtTheTopOfTheStageCamera_AndRollsToTheScore(string scene)
    {
        using var w = new ContentStageWorld();
        Load(w, scene, null);
        var score = GameObject.FindFirstOfType<CubeScore>();
        Assert.NotNull(score);
        // A search for CubeScore also finds a CubeScoreLow, so the exact type has to be checked.
        Assert.IsNotType<CubeScoreLow>(score);
        Assert.Null(GameObject.FindFirstOfType<CubeScoreLow>());
        Assert.True(score!.show_me);

        var camera = GameCamera.singleton.MainCamera!;
        // Viewport coordinates run from 0 to 1 across the screen, so 0.5 and 0.972 mean centred
        // and close to the top edge. Z is the distance from the camera.
        var place = camera.WorldToViewportPoint(score.Transform.Position);
        Assert.Equal(0.5f, place.X, 2);
        Assert.Equal(0.972f, place.Y, 2);
        Assert.True(place.Z > camera.NearClip, "the digits lie in front of the camera");

        var stage = Stage.singleton!;
        stage.Points = stage.Points + 12345;
        // The digits roll towards the new score over time, and four seconds let them arrive.
        w.T.StepSeconds(4f);
        // The stage keeps scoring as it plays: the digits show the settled count, the gain included.
        Assert.InRange(score.currently_visible, 12345, stage.Points);
        // Compared with the number on display and not with the stage's points, which may already
        // have moved on.
        Assert.Equal(CubesOf(score.currently_visible), score.ps!.ParticleCount);

        var counters = GameObject.FindFirstOfType<HudCounters>()!;
        Assert.False(counters._Score!.GameObject.ActiveInHierarchy, "the HUD's plain score gives way to the cube score");
    }

    [Fact]
    public void WithoutPixelScores_TheTextScoreStays_ShowingNineZerosAfterTheFlyIn()
    {
        using var w = new ContentStageWorld();
        Load(w, "Stage_1", CustomQualityLevel.VeryLow);
        var low = GameObject.FindFirstOfType<CubeScoreLow>();
        Assert.NotNull(low);
        // The one match is the CubeScoreLow itself, which counts as a CubeScore too.
        Assert.Single(GameObject.FindAllOfType<CubeScore>()); // the cube score removed itself
        Assert.Equal("000 000 000", low!._ScoreText!.Text);
        Assert.Equal("000 000 000", low._ScoreShadowText!.Text);
        var place = GameCamera.singleton.MainCamera!.WorldToViewportPoint(low.Transform.Position);
        Assert.Equal((0.5f, 0.972f), (MathF.Round(place.X, 2), MathF.Round(place.Y, 3)));
        Assert.False(GameObject.FindFirstOfType<HudCounters>()!._Score!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(CustomQualityLevel.VeryLow, false)]
    public void PointsPopUp_SpellsThePointsInCubes_OrOnItsTextWithoutPixelScores(CustomQualityLevel? quality, bool cubes)
    {
        using var w = new ContentStageWorld();
        Load(w, "Stage_1", quality);
        // The middle of the view, 15 units in front of the camera.
        var at = GameCamera.singleton.MainCamera!.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 15f));
        var popup = BonusManager.singleton!.ShowPoints(at, 250);
        Assert.NotNull(popup);
        w.T.Step();
        Assert.Equal(cubes, popup!.Use3D);
        Assert.Equal(cubes, popup.Text!.GameObject.ActiveSelf);
        if (cubes)
        {
            var fonts = CubeFonts.singleton!;
            Assert.Equal("+250", popup.Text.Text);
            // The plus sign has cubes as well, so the glyphs are looked up by character and not by
            // digit index.
            Assert.Equal("+250".Sum(c => fonts.character2letter[c].cubes.Length), popup.Text.ParticleSystem!.ParticleCount);
        }
        else
        {
            Assert.Equal("+250", popup.SimpleText[0]!.Text);
            // The cube text must stay empty, or the points would show twice.
            Assert.Equal(0, popup.Text.ParticleSystem!.ParticleCount);
        }
    }
}
