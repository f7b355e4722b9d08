/*
 * Drives the prestige achievements dialog through a whole hub world by taps and key presses,
 * stepping time past the fades between screens. Open takes the route from the hub's extras to a
 * settled dialog, and the tests then inspect its header, its rows or the way back. Mission state
 * is seeded through the HubWorld callback or set on the mission before Open, so that the rows have
 * it when they are drawn. The last test follows one collected star through the points dialog and
 * back to the hub.
 */
using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The prestige achievements in the shipped hub: the hub's button, the rows' three states and collecting.</summary>
public sealed class PrestigeDialogTests
{
    /// <summary>
    /// Leaves the dialog fully open with the hub hidden and the fade gone, so callers can press or
    /// read at once. The extras must be triggered first, because the button is reached by a tap,
    /// and the 1.5 seconds let the transition run out.
    /// </summary>
    private static DialogMobilePrestigeAchievements Open(HubWorld w)
    {
        // The button sits among the extras.
        w.Hub._ExtraButtonsAnimator!.SetTrigger(Noctaris.Hub.MenuButtonGroups.ShowExtraNow);
        w.Tap(ButtonMobilePrestigeAchievements.ControlName);
        w.T.StepSeconds(1.5f);
        var dialog = (DialogMobilePrestigeAchievements?)w.Manager.GetDialog(DialogMobilePrestigeAchievements.DialogName);
        Assert.NotNull(dialog);
        Assert.True(dialog!.Visible);
        Assert.False(w.Hub.Visible);
        Assert.False(FadeScreen.singleton.Visible);
        return dialog;
    }

    private static ButtonMobilePrestigeAchievements Button(HubWorld w) =>
        (ButtonMobilePrestigeAchievements)w.Hub.GetDialogComponent(ButtonMobilePrestigeAchievements.ControlName)!;

    [Fact]
    public void In_arabic_the_header_reads_from_the_right_caption_then_total_then_icon()
    {
        using var w = new HubWorld(() => Noctaris.TextAudio.LocalizationManager.ForcedLanguage = Noctaris.TextAudio.ELanguageID.ARABIC);
        var dialog = Open(w);
        float caption = dialog.CurrentNumPrestigeTitle!.Bounds.Center.X, total = dialog.CurrentNumPrestigeVal!.Bounds.Center.X;
        float icon = dialog.PrestigeIcon!.Bounds.Center.X;
        Assert.True(caption > total && total > icon, $"caption {caption}, total {total}, icon {icon}");
        // The gap is a trailing space here, where the left-to-right header has a leading one ("
        // 0"), because the caption now stands to the right of the total.
        Assert.Equal("0 ", dialog.CurrentNumPrestigeVal.Text);
        // Side by side, not over each other.
        Assert.True(dialog.CurrentNumPrestigeVal.Bounds.Max.X <= dialog.CurrentNumPrestigeTitle.Bounds.Min.X + 0.01f);
    }

    [Fact]
    public void The_hub_button_opens_a_row_per_mission_and_back_returns_to_the_hub()
    {
        using var w = new HubWorld();
        // A fresh hub has no star ready, so the button carries no indication.
        Assert.False(Button(w).IsNewItemIndicationVisible);
        var dialog = Open(w);
        Assert.Equal(PrestigeManager.singleton.NumMissions, dialog.m_vAllSlots.Count);
        Assert.True(dialog.m_vAllSlots.Count >= 8);
        Assert.Equal(" 0", dialog.CurrentNumPrestigeVal!.Text);
        Assert.All(dialog.m_vAllSlots, s => Assert.Equal("progress", s.State));

        // Escape stands for the back button; the wait covers the fade before visibility is
        // checked.
        w.Key(Noctaris.Engine.Inputs.KeyCode.Escape);
        w.T.StepSeconds(1.5f);
        Assert.False(dialog.Visible);
        Assert.True(w.Hub.Visible);
        Assert.False(FadeScreen.singleton.Visible);
    }

    [Theory]
    // value, collected stars -> state, lit stars, reward, progress text
    [InlineData(0, 0, "progress", 0, "+20", "0/<color=#FFD21FFF>50</color>")]
    [InlineData(70, 1, "progress", 1, "+50", "70/<color=#FFD21FFF>100</color>")]
    [InlineData(120, 1, "collect", 2, "+50", "120/<color=#FFD21FFF>100</color>")]
    [InlineData(250, 1, "collect", 3, "+150", "200/<color=#FFD21FFF>200</color>")]
    [InlineData(250, 3, "max", 3, "", "200/<color=#FFD21FFF>200</color>")]
    public void A_row_draws_its_missions_state(int value, int stars, string state, int lit, string reward, string progress)
    {
        using var w = new HubWorld();
        var mission = PrestigeManager.singleton.GetAllMissions()[0];
        // Thresholds 50, 100 and 200 pay 20, 50 and 100. With value 250 and one star collected,
        // the second and third are both ready, so the row offers 50 + 100 = 150 and its progress
        // is capped at 200. With value 70 the second star is still short, so the row shows its
        // reward of 50 and 70 of 100.
        mission.MissionsData = new[] { new PrestigeMission.MissionData(50, 20), new PrestigeMission.MissionData(100, 50), new PrestigeMission.MissionData(200, 100) };
        mission.CurrentValCompletion = value;
        mission.NumCollectedMissionStars = stars;
        var slot = Open(w).m_vAllSlots[0];
        Assert.Equal(state, slot.State);
        // The three state roots exclude one another: the one matching the state is active and the
        // other two are not.
        Assert.Equal(state == "progress", slot.StateProgressRoot!.ActiveSelf);
        Assert.Equal(state == "collect", slot.StateCollectRoot!.ActiveSelf);
        Assert.Equal(state == "max", slot.StateMaxRoot!.ActiveSelf);
        switch (state)
        {
            case "progress":
                Assert.Equal(lit, new[] { slot.StateProgressStar1, slot.StateProgressStar2, slot.StateProgressStar3 }.Count(s => s!.ActiveSelf));
                Assert.Equal(reward, slot.StateProgressReward!.Text);
                Assert.Equal(progress, slot.StateProgressMissionProgress!.Text);
                // The bar's fill is hidden at 0.
                Assert.Equal(value > 0, slot.StateProgressProgressBar!.Transform.Parent!.GameObject.ActiveSelf);
                break;
            case "collect":
                Assert.Equal(lit, new[] { slot.StateCollectStar1On, slot.StateCollectStar2On, slot.StateCollectStar3On }.Count(s => s!.ActiveSelf));
                // The Off objects are active in the same number as the On objects, not for the
                // remainder of three: value 120 expects two of both.
                Assert.Equal(lit, new[] { slot.StateCollectStar1Off, slot.StateCollectStar2Off, slot.StateCollectStar3Off }.Count(s => s!.ActiveSelf));
                Assert.Equal(reward, slot.StateCollectRewardOn!.Text);
                Assert.Equal(progress, slot.StateCollectMissionProgress!.Text);
                break;
            default:
                // A finished row has no reward to show, and its progress stays capped: 250 reads
                // as 200 of 200.
                Assert.Equal(progress, slot.StateMaxMissionProgress!.Text);
                break;
        }
    }

    [Fact]
    public void Collecting_pays_the_points_and_after_the_pause_fades_to_the_points_dialog_then_back_here_and_to_the_hub()
    {
        // The stored value 30 is enough for the first star of mission 2, which pays 50 points, so
        // the hub starts with something to collect.
        using var w = new HubWorld(() => PlayerPrefsWrapper.SetIntSecure(PrestigeMission.KeyValue + "2", 30));
        var boxes = PrestigeManager.singleton.GetMission(2)!;
        Assert.True(boxes.IsStarReadyToCollect);
        Assert.True(Button(w).IsNewItemIndicationVisible);
        var dialog = Open(w);
        var slot = dialog.m_vAllSlots.Single(s => s.m_pSelectedMission == boxes);
        Assert.Equal("collect", slot.State);

        w.Tap(slot.BtnCollect!);
        Assert.Equal(1, boxes.NumCollectedMissionStars);
        // The points are added and stored on the tap itself, before any fade, so leaving during
        // the animation cannot lose them.
        Assert.Equal(50, PrestigeManager.singleton.CurrentNumPrestige);
        Assert.Equal(50, PlayerPrefsWrapper.GetIntSecure(PrestigeManager.KeyCurrNumPrestige, 0));
        // Input is off from the tap onwards, which keeps a second press from landing during the
        // pause and the fade; it is checked to be on again once the hub is back.
        Assert.False(GameInput.IsActive);
        w.T.StepSeconds(0.5f);
        Assert.True(dialog.Visible); // the short pause before the fade
        w.T.StepSeconds(2f);
        Assert.False(dialog.Visible);
        var points = (DialogMobileCollectPrestigePoints)w.Manager.GetDialog(DialogMobileCollectPrestigePoints.DialogName)!;
        Assert.True(points.Visible);
        Assert.False(w.Hub.Visible);

        // The count-up has to end before Escape is pressed, since the points dialog keeps its back
        // button hidden until then. The 1200 is the limit given to the wait.
        w.T.StepUntil(() => points.IsFinished, 1200);
        w.Key(Noctaris.Engine.Inputs.KeyCode.Escape);
        w.T.StepSeconds(2f);
        Assert.True(dialog.Visible);
        Assert.Equal(" 50", dialog.CurrentNumPrestigeVal!.Text);
        // The same row object is redrawn on return: its one ready star is collected, so it falls
        // back to progress towards the next.
        Assert.Equal("progress", slot.State);
        w.Key(Noctaris.Engine.Inputs.KeyCode.Escape);
        w.T.StepSeconds(1.5f);
        Assert.True(w.Hub.Visible);
        Assert.True(GameInput.IsActive);
        Assert.False(Button(w).IsNewItemIndicationVisible);
    }
}
