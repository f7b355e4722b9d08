/*
 * Drives the boss showroom scene without a window, by pointer, touch and wheel input, and checks
 * what the turntable and its dialog show. BossShowroomWorld writes the saved progress first, loads
 * the scene, waits until input is open, and then exposes the showroom as G and its dialog as D.
 * The carousel tests cover swiping, the preview zoom, a waiting trophy and locked models; the
 * dialog tests cover the medals, statistics, dates, sharing and navigation. Stages count from 1
 * while boss indices count from 0, so stage 3 is boss 2.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub.Showrooms;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The shipped scene "Showroom_Bosses" headless on a 540 x 960 screen, with the bosses of <c>beaten</c> stages killed on Default.</summary>
internal sealed class BossShowroomWorld : IDisposable
{
    public readonly TestWorld T = new(1f / 60f);
    public readonly BossesShowroom G;
    public readonly DialogMobileShowroomBosses D;
    public bool HubLoaded;

    /// <summary>
    /// Component types and scene data are registered before the load that needs them. Progress is
    /// written before the load too, since the showroom sets itself up from it, and the seed runs
    /// after the beaten stages so that it can add to or override them.
    /// </summary>
    public BossShowroomWorld(Action? seed, params int[] beaten)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(T.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        T.World.RegisterScene("SelectStage", _ => HubLoaded = true);
        foreach (int stage in beaten) Beat(stage, EGameDifficulty.Default);
        seed?.Invoke();
        T.World.LoadScene("Showroom_Bosses");
        // Input sent while the fade is still visible could be lost, so the constructor returns
        // after it has gone or 600 steps have passed.
        T.StepUntil(() => GameInput.IsActive && !FadeScreen.singleton.Visible, 600);
        G = GameObject.FindAllOfType<BossesShowroom>().Single();
        D = GameObject.FindAllOfType<DialogMobileShowroomBosses>().Single();
    }

    public BossShowroomWorld(params int[] beaten) : this(null, beaten)
    {
    }

    /// <summary>
    /// Writes both halves of a victory: the stage's status and one kill under the given difficulty.
    /// The status by itself leaves the boss locked, as a test below shows.
    /// </summary>
    public static void Beat(int stage, EGameDifficulty d)
    {
        PlayerPrefsWrapper.SetInt("Stage" + stage + "Status", 2);
        PlayerPrefsWrapper.SetIntSecure("BossKills_" + stage + "_" + (int)d, 1);
    }

    public Vector2 Centre => new(270f, 480f);

    /// <summary>A drag by a fraction of the screen's width (and height) over a few frames, then the release.</summary>
    public void Drag(float fx, float fy = 0f, bool verticalFirst = false)
    {
        var from = Centre;
        T.Input.SetPointer(from);
        T.Input.PointerButton(0, true);
        T.Step();
        if (verticalFirst)
        {
            T.Input.SetPointer(from + new Vector2(0f, fy * 960f));
            T.Step();
        }
        for (int i = 1; i <= 4; i++)
        {
            T.Input.SetPointer(from + new Vector2(fx * 540f * i / 4, fy * 960f));
            T.Step();
        }
        T.Input.PointerButton(0, false);
        T.Step();
    }

    /// <summary>
    /// Finds the button by name among the active ones, so pressing a hidden button makes First
    /// throw and the test fail. The touch goes down and up in separate steps, so that both are
    /// seen.
    /// </summary>
    public void Press(string name)
    {
        var button = D.GameObject.GetComponentsInChildren<TButton>().First(b => b.GameObject.Name == name && b.GameObject.ActiveInHierarchy);
        var cam = Noctaris.UI.DialogManager.singleton._Camera!;
        var p = cam.WorldToScreenPoint(button.Transform.Position);
        T.Input.TouchDown(1, new Vector2(p.X, p.Y));
        T.Step();
        T.Input.TouchUp(1);
        T.Step();
    }

    public void Dispose() => T.Dispose();
}

public class BossShowroomCarouselTests
{
    /// <summary>
    /// The threshold is a fifth of 540, or 108 pixels: -0.15 moves 81 pixels and falls short, -0.3
    /// moves 162 and turns.
    /// </summary>
    [Theory]
    // fraction of the width dragged (negative: to the left), the boss in front afterwards
    [InlineData(-0.15f, 0)]  // within a fifth of the width: settles back
    [InlineData(-0.3f, 1)]   // one boss on
    [InlineData(-0.95f, 1)]  // never more than one per swipe
    [InlineData(0.3f, 0)]    // to the right of the first: stays on the first
    public void A_swipe_turns_by_at_most_one_boss(float fx, int expected)
    {
        using var w = new BossShowroomWorld(1, 2, 3);
        Assert.Equal(2, w.G.m_MaxActiveBoss);
        w.Drag(fx);
        Assert.Equal(expected, w.G.m_nActiveBoss);
        w.T.StepSeconds(2f);
        // Boss n is in front at a yaw of -45 x n, so adding 45 x n should give a whole number of
        // turns. The double modulo brings the sum into 0 to 360; a tiny error below zero lands
        // near 360, which is why both ends are accepted.
        float off = MathF.Abs(((w.G.PivotYaw + 45f * expected) % 360f + 360f) % 360f);
        Assert.True(off < 1f || off > 359f, $"yaw {w.G.PivotYaw}");
    }

    [Fact]
    public void Swipes_stop_at_the_last_beaten_boss_and_a_right_drag_goes_back()
    {
        using var w = new BossShowroomWorld(1, 2);
        w.Drag(-0.4f);
        w.Drag(-0.4f);
        // With two stages beaten the last index is 1, so the second swipe to the left has nowhere
        // to go.
        Assert.Equal(1, w.G.m_nActiveBoss);
        w.Drag(0.4f);
        Assert.Equal(0, w.G.m_nActiveBoss);

        // With nothing beaten the first boss still stands in front and is the end in both
        // directions.
        using var none = new BossShowroomWorld();
        Assert.Equal(0, none.G.m_MaxActiveBoss);
        none.Drag(-0.4f);
        Assert.Equal(0, none.G.m_nActiveBoss);
    }

    [Fact]
    public void A_drag_that_starts_vertically_never_turns_the_turntable()
    {
        using var w = new BossShowroomWorld(1, 2);
        // The first movement is 48 pixels straight down and fixes the direction for the whole
        // drag. The 270 pixels to the left that follow would otherwise be far more than a turn
        // needs.
        w.Drag(-0.5f, 0.05f, verticalFirst: true);
        Assert.Equal(BossesShowroom.ESwipeDirection.Vertical, w.G.m_SwipeDirection);
        Assert.Equal(0, w.G.m_nActiveBoss);
    }

    [Fact]
    public void The_wheel_zooms_the_preview_within_its_limits_and_the_zoom_resets_when_it_ends()
    {
        using var w = new BossShowroomWorld(1);
        w.Press("BtnPreview");
        Assert.Equal(BossesShowroom.ECameraState.Preview, w.G.m_State);
        Assert.True(w.G.m_ActiveNode!.IsPreview);
        // Forty notches are more than enough to reach the limit, and the range is checked after
        // each step so that a brief overshoot would be caught as well.
        for (int i = 0; i < 40; i++)
        {
            w.T.Input.Wheel(1f);
            w.T.Step();
            Assert.InRange(w.G.m_fZoomTarget, -1.2f, 1.2f);
        }
        Assert.Equal(-1.2f, w.G.m_fZoomTarget, 3);
        w.T.StepSeconds(0.5f);
        // The target may be pushed to -1.2 while the wheel turns, but springs back to -1 once it
        // rests.
        Assert.Equal(-1f, w.G.m_fZoomTarget, 3);
        w.T.StepSeconds(3f);
        // The camera follows the target gradually, so its field of view is read three seconds
        // later.
        Assert.InRange(w.G._Camera!.FieldOfView, 32.5f, 33.5f);
        // A swipe in the preview turns the boss, not the turntable.
        w.Drag(-0.5f);
        Assert.Equal(0, w.G.m_nActiveBoss);

        // The same button leaves the preview, and the zoom target returns to 0 at once, without
        // waiting for the camera.
        w.Press("BtnPreview");
        Assert.Equal(BossesShowroom.ECameraState.Selector, w.G.m_State);
        Assert.Equal(0f, w.G.m_fZoomTarget);
        Assert.False(w.G.m_ActiveNode!.IsPreview);
    }

    [Fact]
    public void A_trophy_waiting_turns_at_once_to_its_boss_with_the_unlock_effect()
    {
        // The stage number is stored shifted left by four bits: 3 << 4 is 48, which stands for
        // stage 3 and so boss 2.
        using var w = new BossShowroomWorld(() => PlayerPrefsWrapper.SetInt("ShowTrophy", 3 << 4), 1, 2, 3);
        Assert.Equal(2, w.G.m_nActiveBoss);
        Assert.Equal(BossesShowroomNode.UnlockWithEffectTrigger, w.G.m_ActiveNode!.LastTrigger);
        // Two places of 45 degrees back from 0 is 270. No time is stepped after the load, so the
        // turntable must already be there and not still be turning.
        Assert.Equal(270f, w.G.PivotYaw, 1);
        Assert.Equal(2, w.D.m_nCurrentIndex);

        // A stage no boss stands for leaves the first boss in front, without the effect.
        using var other = new BossShowroomWorld(() => PlayerPrefsWrapper.SetInt("ShowTrophy", 12 << 4), 1);
        Assert.Equal(0, other.G.m_nActiveBoss);
        Assert.Equal(BossesShowroomNode.UnlockImmediateTrigger, other.G.m_ActiveNode!.LastTrigger);
    }

    [Fact]
    public void A_completed_stage_whose_boss_was_never_killed_keeps_the_locked_model_and_its_dot_disabled()
    {
        // Stage 2 gets its completed status but no kill. The status extends how far the carousel
        // turns, while the kill decides whether the model is unlocked, so the swipe below reaches
        // a boss that is still locked.
        using var w = new BossShowroomWorld(() => PlayerPrefsWrapper.SetInt("Stage2Status", 2), 1);
        var second = w.G._Bosses[1]!;
        Assert.True(second.Locked);
        Assert.False(second.SelectionDot!.Enabled);
        Assert.True(w.G._Bosses[0]!.SelectionDot!.Enabled);
        w.Drag(-0.4f);
        Assert.Equal(1, w.G.m_nActiveBoss);
        Assert.True(second.LockedModel!.ActiveSelf);
        Assert.False(second.Model!.ActiveSelf);
        Assert.True(w.G._Bosses[0]!.Model!.ActiveSelf);
    }
}

public class BossShowroomDialogTests
{
    /// <summary>
    /// A boss beaten on Normal only: its earned medal and the not-yet-earned Hard and Insane ones each read as a
    /// button face, its medal on the left and the difficulty's name inside the face beside it, in every language.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("ar")]
    public void TheMedalButtonsShowTheirMedalBesideTheirNameInsideTheirFace(string language)
    {
        using var w = new BossShowroomWorld(() =>
        {
            // Forced before the scene loads, so that the labels are built in this language from
            // the start.
            Noctaris.TextAudio.LocalizationManager.TryParseLanguage(language, out var lang);
            Noctaris.TextAudio.LocalizationManager.ForcedLanguage = lang;
        }, 1);
        // Half a second passes before the layout is measured.
        w.T.Step(30);
        var faults = Noctaris.Game.Tests.UI.Layout.LayoutCheckTests.CheckNow(w.T);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Index 0 is the first boss. Its Normal medal is earned and so uses the "On" button; Hard
        // and Insane use their "Off" ones.
        foreach (var button in new[] { w.D._BtnMedalNormalOn[0]!, w.D._BtnMedalHardOff[0]!, w.D._BtnMedalInsaneOff[0]! })
        {
            Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name);
            var t = button.Transform;
            Bounds face = t.Find("Face")!.GetComponent<MeshRenderer>()!.Bounds, medal = t.Find("Medal")!.GetComponent<MeshRenderer>()!.Bounds;
            Bounds label = t.Find("Label")!.GetComponent<TextMesh>()!.Bounds;
            // Along X the order must be face edge, medal, name, face edge, without overlap. It is
            // the same for Arabic, where the medal also stays on the left.
            Assert.True(medal.Max.X < label.Min.X && label.Max.X < face.Max.X && medal.Min.X > face.Min.X,
                $"{t.GameObject.Name}: face {face.Min.X:F2}..{face.Max.X:F2}, medal to {medal.Max.X:F2}, name {label.Min.X:F2}..{label.Max.X:F2}");
        }
    }

    [Fact]
    public void A_locked_boss_shows_the_overlay_and_no_share_and_Nightmare_medals_hide_until_Nightmare_opens()
    {
        using var w = new BossShowroomWorld(1);
        var d = w.D;
        Assert.True(d._Descriptions[0]!.ActiveSelf);
        Assert.False(d._LockedOverlay[0]!.ActiveSelf);
        // Boss 2 was not beaten, so its overlay replaces its description; the two are never shown
        // together here.
        Assert.True(d._LockedOverlay[1]!.ActiveSelf);
        Assert.False(d._Descriptions[1]!.ActiveSelf);
        Assert.True(d.ShareButton!.ActiveSelf);
        Assert.True(d._BtnMedalNormalOn[0]!.GameObject.ActiveSelf);
        Assert.False(d._BtnMedalHardOn[0]!.GameObject.ActiveSelf);
        Assert.True(d._BtnMedalHardOff[0]!.GameObject.ActiveSelf);
        Assert.All(d._BtnMedalNightmareOn.Concat(d._BtnMedalNightmareOff), b => Assert.False(b!.GameObject.ActiveSelf));
        // The fourth medal's own place is -1.95 + 3 x 1.3 = 1.95. While Nightmare is closed, its
        // parent stands at that place shifted by HiddenNightmareButtonOffset.
        Assert.Equal(d.HiddenNightmareButtonOffset.X + (-1.95f + 3 * 1.3f), d._BtnMedalNightmareOff[0]!.Transform.Parent!.LocalPosition.X, 3);
        Assert.Equal("Boss 1", d._BossName[0]!.Text);

        // Completing stage 13 opens Nightmare, and the medal then appears as not yet earned, even
        // for a boss of another stage.
        using var open = new BossShowroomWorld(() => PlayerPrefsWrapper.SetInt("Stage13Status", 2), 1);
        Assert.True(open.D._BtnMedalNightmareOff[0]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_medal_shows_that_difficultys_date_and_deaths_and_the_share_names_the_highest_beaten()
    {
        // The keys end in the stage and the difficulty's number. Stage 1 gets 4 spawns under 0 and
        // 9 under 2, and none under 1, so each medal pressed below shows a different count.
        using var w = new BossShowroomWorld(() =>
        {
            BossShowroomWorld.Beat(1, EGameDifficulty.Hard);
            PlayerPrefsWrapper.SetStringSecure("FirstKillDate_1_0", "5-3-2026");
            PlayerPrefsWrapper.SetIntSecure("BossSpawn_1_0", 4);
            PlayerPrefsWrapper.SetIntSecure("BossSpawn_1_2", 9);
        }, 1);
        var d = w.D;
        // Set-up shows Default's statistics; the highest difficulty beaten is kept for the share.
        Assert.Equal(EGameDifficulty.Hard, d.maxDifficulties[0]);
        // The deaths shown are the stored spawn count as it is; the one kill on record is not
        // subtracted.
        Assert.Equal("Deaths: 4", d._Deaths[0]!.Text);
        // Hard has a kill but no stored spawns, so its count falls back to 0.
        w.Press("BtnHard");
        Assert.Equal("Deaths: 0", d._Deaths[0]!.Text);
        Assert.True(d._BtnMedalHardOn[0]!.IsSelected);
        w.Press("BtnNormal");
        Assert.Equal("Deaths: 4", d._Deaths[0]!.Text);
        Assert.Contains(DialogMobileShowroomBosses.FormatDate("5-3-2026", Noctaris.Core.KVEtceteraWrapper.GetLocale()), d._BeatenDate[0]!.Text);
        Assert.True(d._BtnMedalNormalOn[0]!.IsSelected);
        // A medal that has not been earned can be pressed too: it shows the deaths so far and,
        // with no first kill stored, the default date.
        w.Press("BtnInsaneDisabled");
        Assert.Equal("Deaths: 9", d._Deaths[0]!.Text);
        Assert.Contains(DialogMobileShowroomBosses.FormatDate(DialogMobileShowroomBosses.DefaultDate, "en_US"), d._BeatenDate[0]!.Text);
        Assert.Contains("Boss 1", d.ShareText());
        // Insane was the last medal pressed, yet the share still names Hard, because it follows
        // the highest difficulty beaten and not the selection.
        Assert.Contains("Hard", d.ShareText());
    }

    /// <summary>
    /// Stored dates have the day first, without leading zeros. An unknown locale, an empty one and
    /// a language without a region all end in the current culture's short date.
    /// </summary>
    [Theory]
    [InlineData("5-3-2026", "xx_NOWHERE_9")]
    [InlineData("5-3-2026", "")]
    [InlineData("31-12-2025", "en")]
    public void A_date_the_locale_cannot_say_falls_back_to_the_current_short_form(string stored, string locale)
    {
        var date = DateTime.ParseExact(stored, "d-M-yyyy", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(date.ToString("d", System.Globalization.CultureInfo.CurrentCulture), DialogMobileShowroomBosses.FormatDate(stored, locale));
        // Text that cannot be read as a date is returned unchanged instead of throwing.
        Assert.Equal("not a date", DialogMobileShowroomBosses.FormatDate("not a date", locale));
    }

    [Fact]
    public void A_dot_turns_to_its_boss_and_back_returns_to_the_hubs_extras()
    {
        using var w = new BossShowroomWorld(1, 2, 3);
        w.Press("Dot_3");
        Assert.Equal(2, w.G.m_nActiveBoss);
        Assert.True(w.G._Bosses[2]!.SelectionDot!.IsSelected);
        Assert.False(w.G._Bosses[0]!.SelectionDot!.IsSelected);
        w.T.StepSeconds(2f);
        // The panel slides by one spacing per boss, so two bosses on it rests at minus two
        // spacings; the two seconds let the slide finish.
        Assert.Equal(-2f * w.D.PanelSpacing, w.D.BossDetailsPanel!.LocalPosition.X, 1);

        w.Press("BtnBack");
        w.T.StepSeconds(2f);
        Assert.True(w.HubLoaded);
        // The two stored flags are how the showroom tells the hub what to open when it loads.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("BackFromExtrasDialog", 0));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("ShowStageSelector", 0));
    }
}
