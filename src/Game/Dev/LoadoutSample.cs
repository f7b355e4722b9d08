using Noctaris.Core;

namespace Noctaris.Shop.Dev;

/// <summary>
/// A developer scene's driver for looking at the loadout with a player who has something to choose: it
/// owns the three charge tracks for this run, and it gives the profile stars, ships 2 to 4 complete and
/// prestige points for the first copilots, then loads <see cref="_Scene"/>. The gifts are written to the
/// profile's store, so run it on a scratch data folder.
/// </summary>
public class LoadoutSample : Behaviour
{
    /// <summary>The stage whose loadout opens.</summary>
    [Setting] public string _Scene = "Stage_1";

    [Setting] public int _Stars = 800;

    [Setting] public int _Prestige = 30;

    protected override void OnCreate()
    {
        // The loadout waits for the player here, also in a run of a set number of frames.
        Stages.StageAutoStart.PressLoadoutStart = false;
        _ = UpgradeManager.singleton;
        SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1, laser: 0, energyShield: 0, megaBomb: 0);
        SaveGame.CurrentNumCollectedStars = _Stars;
        Progression.PrestigeManager.singleton.CurrentNumPrestige = _Prestige;
        var skins = SkinsManager.singleton;
        for (int i = 1; i <= 3; i++) skins.MarkSkinCollected(i);
    }

    protected override void OnStart() => World.Current.LoadScene(_Scene);
}
