using Noctaris.Core;
using Noctaris.Hub;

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
}
