using Noctaris.Core;
using Noctaris.Hub;
using Noctaris.Hub.Showrooms;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The ships and copilots showrooms, opened from the hub's extras and closed back to them.</summary>
public class ShipAndCopilotShowroomTests
{
    private static void Open(HubWorld w, string button, string dialog)
    {
        w.Tap("BtnExtras");
        w.T.StepUntil(() => w.Hub._ExtraButtonsAnimator!.State == MenuButtonGroups.EState.Extra, 120);
        var b = w.Hub.GetDialogComponent(button)!;
        Assert.True(b.IsActive && b.Enabled, $"{button} active {b.IsActive} enabled {b.Enabled}");
        w.Tap(button);
        Assert.True(w.Hub.IsLeaving, "not leaving");
        w.T.StepSeconds(3f);
        Assert.True(w.Manager.GetDialog(dialog) is { IsActive: true }, "not shown: " + string.Join(" | ", w.T.LogSink.Lines.Select(e => e.Message)));
        Assert.False(FadeScreen.singleton.Visible, "fade");
        Assert.True(GameInput.IsActive, "input");
        Assert.False(w.Hub.Visible);
    }

    private static void Back(HubWorld w, TDialog d)
    {
        w.Tap(d.GetDialogComponent("BtnBack")!);
        w.Settle();
        Assert.False(d.Visible);
        Assert.True(w.Hub.Visible);
        Assert.Equal(MenuButtonGroups.EState.Extra, w.Hub._ExtraButtonsAnimator!.State);
    }

    [Fact]
    public void A_complete_ship_is_flown_at_once_an_incomplete_one_shows_its_parts_and_back_returns_to_the_extras()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("Skin2", 5);
            PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 31);
            PlayerPrefsWrapper.SetIntSecure("Skin3", 3);
            PlayerPrefsWrapper.SetIntSecure("Skin3Parts", 7);
            PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewSkinUnlockedKey, 2);
            PlayerPrefsWrapper.SetInt("AchSkins_Skin2_3", 1);
            PlayerPrefsWrapper.SetInt("AchSkins_Skin2_4", 1);
            PlayerPrefsWrapper.SetInt("AchSkins_Skin2_6", 1);
        });
        Assert.True(w.Hub.GetDialogComponent("BtnSkins")!.Enabled);
        Open(w, "BtnSkins", DialogMobileShowroomShips.DialogName);
        var d = (DialogMobileShowroomShips)w.Manager.GetDialog(DialogMobileShowroomShips.DialogName)!;
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewSkinUnlockedKey, -1));
        Assert.Equal(1, SkinsManager.singleton.SelectedSkin!._SkinNumber);
        Assert.True(d.UnlockedInOut!.ActiveSelf, $"locked {d.LockedInOut!.ActiveSelf} ship {d.shipToShow} name {d.ShipNameText!.Text}");

        w.Tap(d.GetDialogComponent("BtnShip3")!);
        Assert.True(d.LockedInOut!.ActiveSelf && !d.UnlockedInOut.ActiveSelf);
        Assert.Equal("Parts: 3/5", d.CollectedPartsText!.Text);
        Assert.Equal(1, SkinsManager.singleton.SelectedSkin!._SkinNumber);

        w.Tap(d.GetDialogComponent("BtnShip2")!);
        Assert.Equal(2, SkinsManager.singleton.SelectedSkin!._SkinNumber);
        Assert.Equal(2, PlayerPrefsWrapper.GetIntSecure("SelectedSkin", 0));
        Assert.Equal("Viper", d.ShipNameText!.Text);
        // Stages 3, 4 and 6 done with this ship: their markers light, and only the line from 3 to 4.
        bool[] lit = d._Stages.Select(s => s._Unlocked!.ActiveSelf).ToArray();
        Assert.Equal(new[] { 2, 3, 5 }, Enumerable.Range(0, lit.Length).Where(i => lit[i]));
        Assert.True(d._Stages[3]._LineUnlocked!.ActiveSelf);
        Assert.False(d._Stages[2]._LineUnlocked!.ActiveSelf);
        Assert.False(d._Stages[5]._LineUnlocked!.ActiveSelf);

        Back(w, d);
        Assert.Equal(2, SkinsManager.singleton.SelectedSkin!._SkinNumber);
    }

    [Fact]
    public void Copilot_tiles_show_the_opened_ones_and_the_next_and_a_locked_tap_keeps_the_copilot()
    {
        using var w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        var skins = SkinsManager.singleton;
        int needed = skins.GetCopilot(2)!._PrestigeRequired;
        Open(w, "BtnCopilots", DialogMobileShowroomCopilots.DialogName);
        var d = (DialogMobileShowroomCopilots)w.Manager.GetDialog(DialogMobileShowroomCopilots.DialogName)!;
        bool[] shown = Enumerable.Range(1, 9).Select(n => d.GetDialogComponent("BtnCopilot" + n)!.GameObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, false, false, false, false, false, false, false }, shown);

        w.Tap(d.GetDialogComponent("BtnCopilot2")!);
        Assert.True(d.LockedInOut!.ActiveSelf && !d.UnlockedInOut!.ActiveSelf);
        Assert.Equal(1, skins.SelectedCopilot!._CopilotNumber);

        PlayerPrefsWrapper.SetInt(ButtonMobileExtras.NewCopilotUnlockedKey, 2);
        Back(w, d);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(ButtonMobileExtras.NewCopilotUnlockedKey, -1));
        Assert.True(needed > 0);
    }
}
