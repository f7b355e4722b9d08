using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hangar in the shipped hub: the start button's count, the production panel, and a start that takes a ship.</summary>
public sealed class HubHangarTests : IDisposable
{
    private HubWorld? _w;

    public void Dispose() => _w?.Dispose();

    [Fact]
    public void TheHubCountsTheShipsAndAStartTakesOneAndCountsASession()
    {
        _w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
        });
        new GameObject("Statistics").AddComponent<GameStatistics>();
        var go = (ButtonMobileStartGame)_w.Hub.GetDialogComponent(ButtonMobileStartGame.ControlName)!;
        Assert.Equal("03/20", go._NumShips!.Text);
        var panel = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        Assert.True(panel._FadeInOut!.Visible);
        Assert.Matches(@"^00:0[12]:\d\d$", panel._TimeToNextPlane!.Text); // up to two minutes (the period's cap)

        _w.Tap(go);
        Assert.Equal(2, Hangar.NumPlanesInHangar);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("Stats_Sessions", 0));
        _w.T.StepUntil(() => _w.T.World.ActiveScene?.Name == "Stage_1", 1200);
    }

    [Fact]
    public void AFullHangarHidesTheProductionPanel()
    {
        _w = new HubWorld(() => SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED);
        Assert.True(Hangar.IsMaxPlanesInHangar);
        Assert.False(GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!._FadeInOut!.Visible);
    }
}
