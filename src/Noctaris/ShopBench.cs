using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Hub;
using Noctaris.Shop;
using Noctaris.UI;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.App;

/// <summary>
/// The upgrade shop benchmark: the shipped scene "SelectStage" headless, the shop opened from the hub with
/// its eight slots, one production (the mega bomb's activation) running (its countdown, finish-now cost and blinking quad
/// written every frame) and the star counter at rest. Prints the mean and 99th-percentile frame time and the
/// bytes allocated per frame once it has settled.
/// </summary>
public static class ShopBench
{
    private const int WarmUpFrames = 300;

    public static int Run(World world, int frames, TextWriter output)
    {
        const string prefix = "bench shop";
        if (frames <= WarmUpFrames)
        {
            output.WriteLine($"{prefix}: needs more than {WarmUpFrames} frames.");
            return 2;
        }
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        SaveGame.CurrentNumCollectedStars = 100000;
        if (!world.LoadSceneNow(ns.Scenes.SELECT_STAGE) || !DialogManager.IsSingletonCreated
            || DialogManager.singleton.GetDialog(DialogMobileSelectStage.DialogName) is not DialogMobileSelectStage hub)
        {
            output.WriteLine($"{prefix}: the scene {ns.Scenes.SELECT_STAGE} with its hub is needed.");
            return 1;
        }
        foreach (var d in GameObject.FindAllOfType<HubDiagnostics>()) d.Enabled = false;
        for (int i = 0; i < 120 && !hub.IsActive; i++) world.Step(1.0 / 60.0);
        hub.EvBtnUpgradeShopPressed();
        for (int i = 0; i < 240; i++) world.Step(1.0 / 60.0);
        if (DialogManager.singleton.GetDialog(DialogMobileUpgradeShop.DialogName) is not DialogMobileUpgradeShop { Visible: true } shop)
        {
            output.WriteLine($"{prefix}: the upgrade shop did not open.");
            return 1;
        }
        // The mega bomb's activation: a long production, so it runs through the whole measurement.
        UpgradeManager.singleton.StartUpgrade(Track.MegaBomb, UpgradeManager.Level(Track.MegaBomb), UpgradeManager.MaxLevel(Track.MegaBomb));
        shop.UpgradeVisibleAllPlusButtons();

        var r = BenchRecorder.Run(world, 1.0 / 60.0, WarmUpFrames, frames);
        output.WriteLine($"{prefix}: {shop.m_vEquipmentSlots.Count} slots, production running {UpgradeManager.singleton.IsUpgradeCounterEnabled(Track.MegaBomb)}, "
                         + $"{r.Measured} frames measured after {WarmUpFrames} warm-up frames");
        r.Report(output, prefix);
        return 0;
    }
}
