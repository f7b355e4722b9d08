/*
 * Loads the HangarPreview scene in a TestWorld and presses its start button through simulated
 * touches. The constructor registers the game's components and installs the scene data, which has
 * to happen before a test loads the scene. Each test stores its ship count before loading too,
 * then checks the button's counter, the Hangar count and whether input stays active.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Shop;

/// <summary>The shipped developer hub: its start button shows the hangar and a tap on it loads the stage through the pre-stage dialog.</summary>
public sealed class HangarPreviewSceneTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public HangarPreviewSceneTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(_t.World, ContentRoot.Discover());
        // The touches below are given in screen points worked out by the dialog camera, so the
        // resolution is fixed before a scene loads.
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ATapOnStartTakesAShipAndLoadsTheStageThroughThePreStageDialog()
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 3);
        _t.World.LoadScene("HangarPreview");
        _t.Step(30);
        var button = GameObject.FindFirstOfType<ButtonMobileStartGame>()!;
        Assert.Equal("03/20", button._NumShips!.Text);
        var panel = GameObject.FindFirstOfType<PanelMobileSSPlaneProduction>()!;
        Assert.True(panel._FadeInOut!.Visible); // the hangar is producing

        var camera = DialogManager.singleton._Camera!;
        var at = camera.WorldToScreenPoint(button.Transform.Position);
        _t.Input.TouchDown(1, new Vector2(at.X, at.Y));
        _t.Step();
        // The counter drops while the finger is down; the hangar's own count is checked after the
        // release.
        Assert.Equal("02/20", button._NumShips!.Text); // one less while held
        _t.Input.TouchUp(1);
        _t.Step();
        Assert.Equal(2, Hangar.NumPlanesInHangar);
        // Input is off from the release on, so no further tap can take another ship while the
        // stage loads.
        Assert.False(GameInput.IsActive);

        _t.StepUntil(() => _t.World.ActiveScene?.Name == "Stage_1", 1200);
    }

    [Fact]
    public void WithoutAShipOrWithALockedStageTheButtonIsDisabledAndATapTakesNothing()
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", 0);
        _t.World.LoadScene("HangarPreview");
        _t.Step(30);
        var button = GameObject.FindFirstOfType<ButtonMobileStartGame>()!;
        Assert.Equal("00/20", button._NumShips!.Text);
        Assert.False(button.Enabled);
        Assert.Equal(button._ColorDisabled.R, button._NumShips.Color.R);

        var at = DialogManager.singleton._Camera!.WorldToScreenPoint(button.Transform.Position);
        _t.Input.TouchDown(1, new Vector2(at.X, at.Y));
        _t.Step();
        _t.Input.TouchUp(1);
        _t.Step();
        // Input still being active shows that the tap did not begin a stage start.
        Assert.True(GameInput.IsActive);
        Assert.Equal(0, Hangar.NumPlanesInHangar);

        // Setting the count enables the button at once, without a step. Locking the stage then
        // disables it although a ship is there: it needs both a ship and an unlocked stage.
        Hangar.NumPlanesInHangar = 1;
        Assert.True(button.Enabled);
        button.SetStageUnlocked(false);
        Assert.False(button.Enabled);
    }
}
