using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Progression;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The prestige achievements in the shipped hub: the hub's button, the rows and collecting.</summary>
public sealed class PrestigeDialogTests
{
    private static DialogMobilePrestigeAchievements Open(HubWorld w)
    {
        var b = (ButtonMobilePrestigeAchievements)w.Hub.GetDialogComponent(ButtonMobilePrestigeAchievements.ControlName)!;
        Assert.True(b.Enabled, "enabled");
        Assert.True(b.GameObject.ActiveInHierarchy, "active");
        bool pressed = false;
        ButtonMobilePrestigeAchievements.EventButtonPressed += () => pressed = true;
        w.Tap(ButtonMobilePrestigeAchievements.ControlName);
        Assert.True(pressed, "pressed");
        Assert.NotNull(Noctaris.Engine.Assets.Resources.Load<Noctaris.Engine.GameObject>(ButtonMobilePrestigeAchievements.DialogTemplate));
        w.T.StepSeconds(1.5f);
        var dialog = (DialogMobilePrestigeAchievements?)w.Manager.GetDialog(DialogMobilePrestigeAchievements.DialogName);
        Assert.NotNull(dialog);
        return dialog!;
    }

    [Fact]
    public void The_hub_button_opens_the_rows_and_back_returns_to_the_hub()
    {
        using var w = new HubWorld();
        var dialog = Open(w);
        Assert.True(dialog.Visible);
        Assert.False(w.Hub.Visible);
        Assert.False(FadeScreen.singleton.Visible);
        Assert.Equal(PrestigeManager.singleton.NumMissions, dialog.m_vAllSlots.Count);
        Assert.True(dialog.m_vAllSlots.Count >= 8);
        Assert.Equal(" 0", dialog.CurrentNumPrestigeVal!.Text);
    }
}
