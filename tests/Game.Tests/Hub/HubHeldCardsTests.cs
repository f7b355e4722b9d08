using Noctaris.Cards;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;
using Noctaris.Hub;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Hub;

/// <summary>A save holding any one card still leaves the hub taking input: a tap on a stage shows its details.</summary>
public class HubHeldCardsTests
{
    public static TheoryData<int> EveryCard => new(Enumerable.Range(1, 31));

    [Theory]
    [MemberData(nameof(EveryCard))]
    public void AHeldCardLeavesTheHubTakingTaps(int number)
    {
        using var w = new HubWorld(() =>
        {
            HubWorld.Status(1, 2);
            HubWorld.Status(2, 1);
            PlayerPrefsWrapper.SetIntSecure("CCard" + number, 1);
        });
        Assert.True(GameInput.IsActive);

        w.Tap("btnstage_2");
        w.T.StepUntil(() => w.PopUp.Shown == PopUpStageDetails.EPopUpType.STAGE_DETAILS, 120);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("SelectedStage", 0));
    }

    /// <summary>
    /// The card sample scene awards its cards (the last permanent one among them) the way play does, opens the
    /// showroom, and back leads to a hub that takes input and shows the selected stage's details.
    /// </summary>
    [Fact]
    public void TheCardSampleWithTheLastCardLeadsBackToAHubThatTakesInput()
    {
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Screen.SetResolution(540, 960);
        ScreenManager.RecordScreen();
        PlayerPrefsWrapper.SetInt("Stage1Status", 2);
        GameSettings.Load();
        t.World.LoadScene("BestiarySample");
        t.StepSeconds(1f);
        Assert.True(CardsManager.LastPermanentCardCollected);

        t.Input.PressKey(KeyCode.Escape);
        t.Step(2);
        var hub = (DialogMobileSelectStage?)null;
        t.StepUntil(() => DialogManager.IsSingletonCreated
            && (hub = DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) as DialogMobileSelectStage) is not null, 600);
        t.StepUntil(() => hub!.IsStarted && !hub.Arrival.IsArriving && GameInput.IsActive && !FadeScreen.singleton.Visible, 600);
        t.StepUntil(() => hub!.Details._PopUpStageDetails!.Shown == PopUpStageDetails.EPopUpType.STAGE_DETAILS, 120);
    }
}
