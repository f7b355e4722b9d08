using Noctaris.Core;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>
/// While the guided shop visit keeps the extras (and the options in them) away, the hub's own options button
/// stands in the friends button's place, so a returning player can reach the recovery code on the first hub;
/// once the extras come it is gone. Its press leads to the options, and the way back does not open extras the
/// guided visit hides.
/// </summary>
public sealed class HubGuidedOptionsTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    public static TheoryData<SaveGame.ETutorialStatus, bool> Statuses => new()
    {
        { SaveGame.ETutorialStatus.FIRST_PLAY, true },
        { SaveGame.ETutorialStatus.FIRST_UPDATE, true },
        { SaveGame.ETutorialStatus.SECOND_UPDATE, true },
        { SaveGame.ETutorialStatus.WAITING_FOR_SECOND_UPDATE, false },
        { SaveGame.ETutorialStatus.COMPLETED, false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void TheOptionsShowExactlyWhileTheExtrasAreHidden(SaveGame.ETutorialStatus status, bool guided)
    {
        _w = new HubWorld(() => SaveGame.TutorialStatus = status);
        _w.T.StepSeconds(3f);
        var options = _w.Hub.GetDialogComponent(ButtonMobileGuidedOptions.ObjectName)!;
        var extras = _w.Hub.GetDialogComponent("BtnExtras")!;
        var friends = _w.Hub.GetDialogComponent("BtnGameCenter")!;
        Assert.Equal(guided, options.Visible);
        Assert.Equal(!guided, extras.Visible);
        // The two never share the top left corner.
        Assert.False(options.Visible && friends.Visible);
    }

    [Fact]
    public void ThePressLeadsToTheOptionsAndTheWayBackOpensNoExtras()
    {
        _w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.FIRST_PLAY);
        _w.T.StepSeconds(3f);
        _w.Tap(ButtonMobileGuidedOptions.ObjectName);
        Noctaris.Screens.Options.DialogMobileOptions? options = null;
        _w.T.StepUntil(() => (options = Noctaris.UI.DialogManager.IsSingletonCreated
            ? Noctaris.UI.DialogManager.singleton.GetDialog(Noctaris.Screens.Options.DialogMobileOptions.DialogName) as Noctaris.Screens.Options.DialogMobileOptions
            : null) is { IsStarted: true }, 900);
        Assert.NotNull(options);
        _w.T.StepSeconds(1f);
        options!.Press(options.GetDialogComponent("BtnResume")!);
        // The hub comes back on its stage selection with the arrival, not on extras the guided visit hides.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt(DialogMobileSelectStage.ShowStageSelectorKey, 0));
        Assert.Equal(0, PlayerPrefsWrapper.GetInt(Noctaris.UI.LevelLoadingScreen.BackFromExtrasDialogKey, -1));
        DialogMobileSelectStage? hub = null;
        _w.T.StepUntil(() => (hub = Noctaris.UI.DialogManager.IsSingletonCreated
            ? Noctaris.UI.DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) as DialogMobileSelectStage
            : null) is { IsStarted: true, Arrival.IsArriving: false, IsActive: true } && !Noctaris.UI.FadeScreen.singleton.Visible, 1200);
        Assert.NotNull(hub);
        Assert.True(hub!.IsActive && !Noctaris.UI.FadeScreen.singleton.Visible, "the hub did not come back out of the black");
        _w.T.StepSeconds(3f);
        Assert.True(hub.GetDialogComponent(ButtonMobileGuidedOptions.ObjectName)!.Visible);
    }
}
