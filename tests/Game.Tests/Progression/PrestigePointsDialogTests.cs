using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Hub;
using Noctaris.Hub.Showrooms;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The prestige points dialog in the shipped hub: reached from a collection, its count-up along the copilots' track and its two ways out.</summary>
public sealed class PrestigePointsDialogTests
{
    // Boxes mission 2 pays 50 points for its first star; the stored total before is 20, so the count runs 20 -> 70
    // past the copilots of 25, 45 and 70 points (copilot 2, at 10, is already open).
    private static HubWorld Seeded() => new(() =>
    {
        PlayerPrefsWrapper.SetIntSecure(PrestigeManager.KeyCurrNumPrestige, 20);
        PlayerPrefsWrapper.SetIntSecure(PrestigeMission.KeyValue + "2", 30);
    });

    private static DialogMobileCollectPrestigePoints CollectAndOpen(HubWorld w)
    {
        w.Hub._ExtraButtonsAnimator!.SetTrigger(MenuButtonGroups.ShowExtraNow);
        w.Tap(ButtonMobilePrestigeAchievements.ControlName);
        w.T.StepSeconds(1.5f);
        var achievements = (DialogMobilePrestigeAchievements)w.Manager.GetDialog(DialogMobilePrestigeAchievements.DialogName)!;
        var slot = achievements.m_vAllSlots.Single(s => s.m_pSelectedMission == PrestigeManager.singleton.GetMission(2));
        Assert.IsType<ButtonMobileCollectPrestigePoints>(slot.BtnCollect);
        w.Tap(slot.BtnCollect!);
        w.T.StepSeconds(0.5f);
        Assert.True(achievements.Visible);
        w.T.StepUntil(() => w.Manager.GetDialog(DialogMobileCollectPrestigePoints.DialogName) is { Visible: true }, 300);
        w.T.StepSeconds(0.3f);
        Assert.False(achievements.Visible);
        return (DialogMobileCollectPrestigePoints)w.Manager.GetDialog(DialogMobileCollectPrestigePoints.DialogName)!;
    }

    [Fact]
    public void The_count_runs_from_the_previous_total_unlocking_the_copilots_it_reaches()
    {
        using var w = Seeded();
        var unlocked = new List<int>();
        DialogMobileCollectPrestigePoints.EventCopilotUnlocked += unlocked.Add;
        var dialog = CollectAndOpen(w);
        Assert.Equal((20, 70), (PrestigeManager.singleton.PrevNumPrestige, PrestigeManager.singleton.CurrentNumPrestige));

        // Opening: the count shows the previous total, copilot 2 is open, nothing can be pressed yet.
        Assert.Equal("20", dialog.CurrentNumPoints!.Text);
        Assert.Equal(1, dialog.m_nNumUnlockedPilots);
        Assert.True(dialog.Copilots[0].IsUnlocked);
        Assert.False(dialog.Copilots[1].IsUnlocked);
        Assert.Equal("25", dialog.Copilots[1].PointsRequired!.Text);
        Assert.False(dialog.BtnBack!.GameObject.ActiveSelf);
        Assert.False(dialog.BtnCopilots!.GameObject.ActiveSelf);
        // Between copilot 2 (10) and 3 (25), 20 points stand two thirds of the way along the second of nine steps
        // (the track runs to the tenth copilot).
        Assert.Equal(1f / 9 + (20f - 10f) / 15f / 9, dialog.Progress(20, counting: false), 3);

        w.T.StepUntil(() => dialog.IsFinished, 1200);
        Assert.Equal("70", dialog.CurrentNumPoints.Text);
        Assert.Equal(new[] { 1, 2, 3 }, unlocked);
        Assert.Equal(4, dialog.m_nNumUnlockedPilots);
        Assert.True(dialog.Copilots[3].CopilotJustUnlocked!.ActiveSelf);
        Assert.False(dialog.Copilots[4].IsUnlocked);
        Assert.Equal(5, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 0));
        Assert.True(SkinsManager.singleton.GetCopilot(5)!.IsUnlocked);
        Assert.True(dialog.BtnCopilots.GameObject.ActiveSelf && dialog.BtnCopilots.Enabled);
        Assert.True(dialog.BtnCopilots.IsNewItemIndicationVisible);
        Assert.True(dialog.BtnBack.GameObject.ActiveSelf && dialog.BtnBack.Enabled);
        // The node just reached stands at the marker, and the track can now be dragged between its ends.
        Assert.Equal(0f, dialog.Copilots[3].LocalPosition.X, 3);
        Assert.True(dialog.Scroll!.Enabled);
        Assert.Equal(-dialog.Copilots[^1].LocalPosition.X, dialog.Scroll._MinMaxPosX.X, 3);
        // Only the nodes that fit whole inside the track's window show, also once the track is dragged.
        AssertNodesInsideTheWindow(dialog);
        dialog.Scroll._Root!.LocalPosition = new System.Numerics.Vector3(-dialog.Copilots[^1].LocalPosition.X, 0f, 0f);
        w.T.Step();
        AssertNodesInsideTheWindow(dialog);
        Assert.True(dialog.Copilots[^1].CopilotRoot!.ActiveSelf);
        Assert.False(dialog.Copilots[3].CopilotRoot!.ActiveSelf);

        // Back: the achievements show again, with the new total.
        w.Key(Noctaris.Engine.Inputs.KeyCode.Escape);
        w.T.StepSeconds(2f);
        var achievements = (DialogMobilePrestigeAchievements)w.Manager.GetDialog(DialogMobilePrestigeAchievements.DialogName)!;
        Assert.False(dialog.Visible);
        Assert.True(achievements.Visible);
        Assert.Equal(" 70", achievements.CurrentNumPrestigeVal!.Text);
        Assert.False(FadeScreen.singleton.Visible);
    }

    private static void AssertNodesInsideTheWindow(DialogMobileCollectPrestigePoints dialog)
    {
        float offset = dialog.Scroll!._Root!.LocalPosition.X;
        var shown = dialog.Copilots.Where(c => c.CopilotRoot!.ActiveSelf).ToList();
        Assert.InRange(shown.Count, 1, dialog.Copilots.Length - 1);
        Assert.All(shown, c => Assert.InRange(MathF.Abs(offset + c.LocalPosition.X) + dialog.NodeHalfWidth, 0f, dialog.TrackHalfWidth));
    }

    [Fact]
    public void With_every_copilot_open_nothing_counts_and_the_copilots_lead_back_to_the_achievements()
    {
        using var w = new HubWorld(() =>
        {
            PlayerPrefsWrapper.SetIntSecure(PrestigeManager.KeyCurrNumPrestige, 400);
            PlayerPrefsWrapper.SetIntSecure(PrestigeMission.KeyValue + "2", 30);
        });
        int unlocks = 0;
        DialogMobileCollectPrestigePoints.EventCopilotUnlocked += _ => unlocks++;
        var dialog = CollectAndOpen(w);
        w.T.StepUntil(() => dialog.IsFinished, 600);
        Assert.Equal("450", dialog.CurrentNumPoints!.Text);
        Assert.Equal(0, unlocks);
        Assert.False(dialog.BtnCopilots!.IsNewItemIndicationVisible);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 0));

        w.Tap(dialog.BtnCopilots);
        w.T.StepSeconds(2f);
        var showroom = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        Assert.True(showroom.Visible);
        Assert.False(dialog.Visible);
        w.Key(Noctaris.Engine.Inputs.KeyCode.Escape);
        w.T.StepSeconds(2f);
        Assert.False(showroom.Visible);
        Assert.True(w.Manager.GetDialog(DialogMobilePrestigeAchievements.DialogName)!.Visible);
        Assert.False(w.Hub.Visible);
    }

    [Fact]
    public void A_tap_during_the_fade_is_ignored_and_the_first_one_after_triples_the_speed()
    {
        using var w = Seeded();
        var dialog = CollectAndOpen(w);
        w.Tap(dialog.BtnBack!); // hidden: the touch only reaches the dialog's tap listener, if it listens
        Assert.Equal(1f, dialog.m_fSpeedUpAnimation);
        w.T.StepSeconds(1.2f); // clear now, waiting to count
        w.Tap(dialog.BtnBack!);
        Assert.Equal(dialog.SpeedUpAnimation, dialog.m_fSpeedUpAnimation);
        w.Tap(dialog.BtnBack!);
        Assert.Equal(dialog.SpeedUpAnimation, dialog.m_fSpeedUpAnimation);
        Assert.False(dialog.IsFinished);
        w.T.StepUntil(() => dialog.IsFinished, 600);
        Assert.Equal("70", dialog.CurrentNumPoints!.Text);
    }
}
