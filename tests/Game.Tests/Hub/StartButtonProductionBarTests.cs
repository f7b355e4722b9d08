using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Rendering;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>
/// The hub's start button shows the hangar's production of the next ship on its bar: the strip shifts from
/// all "still to wait" to all "done" as the ship is made, and stays done while the hangar is full.
/// </summary>
public sealed class StartButtonProductionBarTests
{
    private static Material Bar(HubWorld w, out ProgressRingOffset ring)
    {
        var go = (ButtonMobileStartGame)w.Hub.GetDialogComponent(ButtonMobileStartGame.ControlName)!;
        ring = Assert.IsType<ProgressRingOffset>(go._ProductionRing);
        return ring._Renderers.Single()!.Material;
    }

    [Fact]
    public void AFullHangarShowsTheBarDone()
    {
        using var w = new HubWorld();
        var material = Bar(w, out _);
        Assert.True(Hangar.IsMaxPlanesInHangar);
        Assert.Equal(0.505f, material.MainTextureOffset.X, 3);
        Assert.Equal(TextureWrapMode.Clamp, material.MainTexture!.Wrap); // a shifted strip must not tile back in
    }

    [Fact]
    public void WhileAShipIsMadeTheBarMovesWithItsProduction()
    {
        using var w = new HubWorld(() =>
        {
            SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
            PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
        });
        var material = Bar(w, out var ring);
        float start = material.MainTextureOffset.X;
        Assert.InRange(start, -0.505f, 0.4f);
        w.T.StepSeconds(5f);
        float later = material.MainTextureOffset.X;
        Assert.True(later > start, $"the bar stays at {start} while the ship is being made");
        Assert.Equal(ring.OffsetFor(Hangar.GetTimeLeft01()), later, 3);
    }
}
