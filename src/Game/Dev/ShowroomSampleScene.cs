using Noctaris.Core;

namespace Noctaris.Hub.Showrooms.Dev;

/// <summary>
/// A developer scene's driver for looking at the showrooms with something in them: the guided visit done, the
/// first stages completed with their bosses killed (the first also on Hard), ship 2 complete and ship 3 in
/// three parts; then the hub loads. A scene may also set the ships left in the hangar (the empty hangar's offer
/// is met after twenty stage starts otherwise) and add stars.
/// </summary>
public class ShowroomSampleScene : Behaviour
{
    [Setting] public int _BeatenStages = 3;

    /// <summary>Ships left in the hangar; below 0 the hangar is left as it is.</summary>
    [Setting] public int _PlanesInHangar = -1;

    /// <summary>Stars added to the balance (a walk's players then afford both guided upgrades whatever their first flight brought).</summary>
    [Setting] public int _Stars;

    protected override void OnStart()
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        for (int n = 1; n <= _BeatenStages; n++)
        {
            PlayerPrefsWrapper.SetInt("Stage" + n + "Status", 2);
            PlayerPrefsWrapper.SetIntSecure("BossKills_" + n + "_0", 1);
            PlayerPrefsWrapper.SetIntSecure("BossSpawn_" + n + "_0", n + 1);
            PlayerPrefsWrapper.SetStringSecure("FirstKillDate_" + n + "_0", "14-" + n + "-2026");
        }
        PlayerPrefsWrapper.SetIntSecure("BossKills_1_1", 1);
        PlayerPrefsWrapper.SetInt("Stage" + (_BeatenStages + 1) + "Status", 1);
        PlayerPrefsWrapper.SetIntSecure("Skin2", 5);
        PlayerPrefsWrapper.SetIntSecure("Skin2Parts", 31);
        PlayerPrefsWrapper.SetIntSecure("Skin3", 3);
        PlayerPrefsWrapper.SetIntSecure("Skin3Parts", 7);
        PlayerPrefsWrapper.SetInt("AchSkins_Skin2_1", 1);
        PlayerPrefsWrapper.SetInt("AchSkins_Skin2_2", 1);
        PlayerPrefsWrapper.SetInt(DialogMobileSelectStage.ShowStageSelectorKey, 1);
        if (_PlanesInHangar >= 0) Hangar.NumPlanesInHangar = _PlanesInHangar;
        if (_Stars > 0) SaveGame.AddStars(_Stars);
        World.Current.LoadScene(ns.Scenes.SELECT_STAGE);
    }
}
