/*
 * Runs one stage to completion in a stage scene, copies the four stored medal values out of its
 * preferences, then seeds a hub world with them and checks the carousel. The stage scene is
 * disposed before the hub is built, so the copied dictionary is what links the two.
 */
using Noctaris.Core;
using Noctaris.Game.Tests.Hub;
using Noctaris.Game.Tests.Stages;
using Noctaris.Shop;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Progression;

/// <summary>The medals a stage run stores, read by the hub of the next visit.</summary>
public sealed class MissionsInHubTests
{
    [Fact]
    public void Stage1CompletedWithItsMissionsOpensHardOnTheCarousel()
    {
        var saved = new Dictionary<string, int>();
        using (var s = new StageTestScene())
        {
            Assert.True(s.Load());
            s.T.Step();
            DialogMobileEquipShip.FireStartStagePressed();
            var stage = s.Stage;
            // Stars and kills are raised to their full totals before the completion event, so the
            // missions that compare against a total are met when the medals are stored.
            stage._Stats_StarsCollected = stage._Stats_StarsTotal = 20;
            stage._Stats_UnitsDestroyed = stage._Stats_UnitsTotal;
            Stage.RaiseStageCompleted();
            for (int m = 0; m < 4; m++) saved["MIS_1_" + m + "_0"] = s.T.Prefs.GetInt("MIS_1_" + m + "_0", 0);
        }
        Assert.All(saved.Values, v => Assert.Equal(2, v));

        using var w = new HubWorld(() =>
        {
            HubWorld.Status(1, 2);
            foreach (var (key, value) in saved) PlayerPrefsWrapper.SetInt(key, value);
        });
        w.Hub.InitDialog();
        w.Tap("btnstage_1");
        Assert.True(w.Hub.Map._Stages[0].HardUnlocked);
        Assert.Equal(2, w.Carousel.NumUnlockedPages);
        var rows = w.Carousel._Pages[0]._MissionsDetails;
        Assert.Equal("Collect 60% of the stars", rows[0]!._Description!.Text);
        Assert.True(rows[3]!._Description!.GameObject.ActiveSelf);
        Assert.Equal("Take no damage", rows[3]!._Description!.Text);
    }
}
