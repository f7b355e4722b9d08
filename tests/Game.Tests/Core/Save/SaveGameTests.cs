/*
 * Tests the player's saved progress: star balance, upgrade levels, special weapon charges,
 * tutorial and intro flags, and the full reset. SaveGame keeps static values in memory and writes
 * them to the preference store, so the tests look at both sides. Some write store entries first
 * and call Load to see what is accepted, clamped or repaired. Others set properties and then check
 * which entries were written. Much of the progress uses secure entries, while the tutorial, stage,
 * mission and shop figures use plain ones, and a value under the wrong form is not found.
 */
using Noctaris.Core;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Save;

public class SaveGameTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Loads the progress again from the store, as the next launch would.</summary>
    private static void Reload() => SaveGame.Load();

    [Fact]
    public void ANewPlayerStartsWithTheInitialValuesAndOnlyTheBalanceIsWritten()
    {
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, SaveGame.UpgradeLevelShield);
        Assert.Equal(0, SaveGame.UpgradeLevelSingleShotFrequency);
        // Level -1 means not owned and 0 means owned without upgrades. Only the shield and the
        // single shot start at 0.
        int[] notOwned =
        {
            SaveGame.UpgradeLevelDoubleShotFrequency, SaveGame.UpgradeLevelMissileShotFrequency,
            SaveGame.UpgradeLevelMagnet, SaveGame.UpgradeLevelLaserEnergy,
            SaveGame.UpgradeLevelEnergyShield, SaveGame.UpgradeLevelMegaBomb,
        };
        Assert.All(notOwned, level => Assert.Equal(-1, level));
        Assert.Equal(0, SaveGame.CollectedNumLaser + SaveGame.CollectedNumMegaBomb + SaveGame.CollectedNumEnergyShield);
        Assert.False(SaveGame.IsIntroPlayed);
        Assert.False(SaveGame.VLClassicInstalled);
        Assert.Equal(SaveGame.ETutorialStatus.FIRST_PLAY, SaveGame.TutorialStatus);
        // The main gun alone gives 100 at level 0.
        Assert.Equal(100, SaveGame.Firepower);

        Assert.Equal(1, _t.Prefs.Count);
        // The fallback of -1 shows that a 0 was really stored for the balance, and the count above
        // shows that nothing else was.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));
    }

    /// <summary>
    /// 2,147,483,640 + 26 passes int.MaxValue and would wrap to a negative balance. At the other
    /// end 100 - 250 = -150 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_640, 26, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -250, 0)]
    [InlineData(100, 26, 126)]
    public void TheBalanceStopsAtItsLargestValueAndAtZeroInsteadOfWrapping(int balance, int added, int expected)
    {
        SaveGame.CurrentNumCollectedStars = balance;
        SaveGame.AddStars(added);
        Assert.Equal(expected, SaveGame.CurrentNumCollectedStars);
        // Loading again proves that the limited value was stored too, not just held in memory.
        Reload();
        Assert.Equal(expected, SaveGame.CurrentNumCollectedStars);

    }

    [Fact]
    public void LoadingTakesStoredValuesButNeverLowersALevel()
    {
        PlayerPrefsWrapper.SetIntSecure("PlayerXP", 1234);
        // Each level has a floor at its starting value: 0 for the shield, -1 for the mega bomb.
        // The stored -1 and -5 lie below those floors and are ignored, while the 3 for the double
        // shot is taken.
        PlayerPrefsWrapper.SetIntSecure("UShield", -1);
        PlayerPrefsWrapper.SetIntSecure("UDouble", 3);
        PlayerPrefsWrapper.SetIntSecure("UMBomb", -5);
        PlayerPrefsWrapper.SetIntSecure("CollectedLaser", 2);
        PlayerPrefsWrapper.SetIntSecure("PlayedIntro", 1);
        PlayerPrefsWrapper.SetIntSecure("VLClassicInstalled", 2); // only 1 counts
        PlayerPrefsWrapper.SetInt("StarsSpentInShop", 50);
        PlayerPrefsWrapper.SetInt("ShowTutorial", 0);
        PlayerPrefsWrapper.SetInt("UMissile", 9); // a plain entry is not the secure one
        // Writing entries does not touch the values in memory, so they have to be loaded before
        // the checks.
        Reload();

        Assert.Equal(1234, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, SaveGame.UpgradeLevelShield);
        Assert.Equal(-1, PlayerPrefsWrapper.GetIntSecure("UShield", 99)); // the 0 is not written back
        Assert.Equal(3, SaveGame.UpgradeLevelDoubleShotFrequency);
        Assert.Equal(-1, SaveGame.UpgradeLevelMegaBomb);
        Assert.Equal(-1, SaveGame.UpgradeLevelMissileShotFrequency);
        Assert.Equal(2, SaveGame.CollectedNumLaser);
        Assert.True(SaveGame.IsIntroPlayed);
        Assert.False(SaveGame.VLClassicInstalled);
        Assert.Equal(50, SaveGame.StarsSpentInShop);
        // The stored 0 stands for the completed tutorial, whereas a new player starts at the first
        // play, which is 2.
        Assert.Equal(SaveGame.ETutorialStatus.COMPLETED, SaveGame.TutorialStatus);
    }

    [Fact]
    public void LoadingAStoredChargeAnnouncesIt()
    {
        PlayerPrefsWrapper.SetIntSecure("CollectedMegaBomb", 2);
        var seen = new List<int>();
        // Both events feed one list, and the handlers are attached before the load. An event for
        // the unchanged laser count would add a second item.
        SaveGame.EventNumMegabombsChanged += seen.Add;
        SaveGame.EventNumLaserChanged += seen.Add; // stored 0: no change, no event
        SaveGame.Load();
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void DamagedSecureEntriesLoadAsDefaults()
    {
        // The two entries fail at different stages: this text cannot be unscrambled, while "many"
        // unscrambles but is not a number. Both end at the starting value of their field.
        _t.Prefs.SetString(PlayerPrefsWrapper.Encrypt("ULaser"), "not-hex");
        _t.Prefs.SetString(PlayerPrefsWrapper.Encrypt("PlayerXP"), PlayerPrefsWrapper.Encrypt("many"));
        Reload();
        Assert.Equal(-1, SaveGame.UpgradeLevelLaserEnergy);
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
    }

    /// <summary>
    /// Unlike a level below its floor, which is left as stored, these values are corrected in the
    /// store. The int.MinValue row matters because that number has no positive counterpart.
    /// </summary>
    [Theory]
    [InlineData("PlayerXP", true, -5000, 0)]
    [InlineData("PlayerXP", true, int.MinValue, 0)]
    [InlineData("CollectedLaser", true, -3, 0)]
    [InlineData("CollectedMegaBomb", true, -1, 0)]
    [InlineData("CollectedEnergyShield", true, -7, 0)]
    [InlineData("StarsSpentInShop", false, -20, 0)]
    [InlineData("ShowTutorial", false, 5, 2)] // no such step: the first play
    [InlineData("ShowTutorial", false, -1, 2)]
    public void AStoredValueOutsideItsRangeLoadsWithinItIsLoggedAndRepaired(string key, bool secure, int stored, int loaded)
    {
        if (secure) PlayerPrefsWrapper.SetIntSecure(key, stored);
        else PlayerPrefsWrapper.SetInt(key, stored);
        Reload();

        // Maps the store key to the property that should hold its value; the last arm serves
        // ShowTutorial.
        int value = key switch
        {
            "PlayerXP" => SaveGame.CurrentNumCollectedStars,
            "CollectedLaser" => SaveGame.CollectedNumLaser,
            "CollectedMegaBomb" => SaveGame.CollectedNumMegaBomb,
            "CollectedEnergyShield" => SaveGame.CollectedNumEnergyShield,
            "StarsSpentInShop" => SaveGame.StarsSpentInShop,
            _ => (int)SaveGame.TutorialStatus,
        };
        Assert.Equal(loaded, value);
        // The fallback -99 matches no expected value, so an entry that was deleted instead of
        // repaired fails.
        Assert.Equal(loaded, secure ? PlayerPrefsWrapper.GetIntSecure(key, -99) : PlayerPrefsWrapper.GetInt(key, -99));
        // The warning must contain the rejected number, so that the log still tells what was
        // stored before the repair.
        Assert.Contains(_t.LogSink.Lines, l => l.Level == Noctaris.Engine.Diagnostics.LogLevel.Warning
                                               && l.Message.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void TheBalanceIsNeverSetBelowZero()
    {
        SaveGame.CurrentNumCollectedStars = 40;
        // A direct assignment has the same lower limit as AddStars, and the limited value is what
        // gets stored.
        SaveGame.CurrentNumCollectedStars = -5000;
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));
    }

    [Fact]
    public void UpgradeLevelsOnlyRise()
    {
        SaveGame.UpgradeLevelMagnet = 4;
        Assert.Equal(4, PlayerPrefsWrapper.GetIntSecure("UMagnet", 0));

        // With the entry gone from the store, any write by the next two assignments would bring it
        // back. An equal level and a lower one must both do nothing.
        PlayerPrefsWrapper.DeleteKeySecure("UMagnet");
        SaveGame.UpgradeLevelMagnet = 4;
        SaveGame.UpgradeLevelMagnet = 2;
        Assert.Equal(4, SaveGame.UpgradeLevelMagnet);
        Assert.False(PlayerPrefsWrapper.HasKeySecure("UMagnet")); // neither wrote anything
    }

    [Fact]
    public void ChargesRaiseTheirEventOnlyOnAChange()
    {
        var seen = new List<(string, int)>();
        SaveGame.EventNumLaserChanged += n => seen.Add(("laser", n));
        SaveGame.EventNumMegabombsChanged += n => seen.Add(("bomb", n));
        SaveGame.EventNumEnergyShieldChanged += n => seen.Add(("shield", n));

        SaveGame.CollectedNumLaser = 3;
        // Assigning the same count again must not raise the event a second time.
        SaveGame.CollectedNumLaser = 3;
        SaveGame.CollectedNumMegaBomb = 1;
        SaveGame.CollectedNumEnergyShield = 0;
        Assert.False(PlayerPrefsWrapper.HasKeySecure("CollectedEnergyShield")); // an equal value writes nothing
        // The default limit for energy shields is 5, yet 9 is stored and announced unchanged.
        SaveGame.CollectedNumEnergyShield = 9; // callers apply the limits

        Assert.Equal(new[] { ("laser", 3), ("bomb", 1), ("shield", 9) }, seen);
        Assert.Equal(3, PlayerPrefsWrapper.GetIntSecure("CollectedLaser", 0));
        Assert.Equal(9, PlayerPrefsWrapper.GetIntSecure("CollectedEnergyShield", 0));
    }

    [Fact]
    public void TheSafeBalanceWritesEveryTimeAndTheUnsafeOneNever()
    {
        // This property changes memory only, so the store still holds the 0 written at the start.
        SaveGame.CurrentNumCollectedStarsNotSafe = 77;
        Assert.Equal(77, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));

        // Memory already holds 77, so skipping equal values here would leave the store behind at
        // 0. That is why the normal setter writes even when nothing changes.
        SaveGame.CurrentNumCollectedStars = 77;
        Assert.Equal(77, PlayerPrefsWrapper.GetIntSecure("PlayerXP", -1));
        PlayerPrefsWrapper.DeleteKeySecure("PlayerXP");
        SaveGame.CurrentNumCollectedStars = 77;
        Assert.True(PlayerPrefsWrapper.HasKeySecure("PlayerXP"));
    }

    [Fact]
    public void TheIntroRestartsTheTutorialOnlyBeforeTheMainGunWasUpgraded()
    {
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        SaveGame.IsIntroPlayed = true;
        // The single shot is still at level 0, so marking the intro as played sends the tutorial
        // back to its first step and stores that step.
        Assert.Equal(SaveGame.ETutorialStatus.FIRST_PLAY, SaveGame.TutorialStatus);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("PlayedIntro", 0));
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("ShowTutorial", -1));

        // The flag is cleared so that setting it again below is a real change. This time the gun
        // has level 1 and the tutorial step must stay.
        SaveGame.IsIntroPlayed = false;
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("PlayedIntro", -1));
        SaveGame.UpgradeLevelSingleShotFrequency = 1;
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.SECOND_UPDATE;
        SaveGame.IsIntroPlayed = true;
        Assert.Equal(SaveGame.ETutorialStatus.SECOND_UPDATE, SaveGame.TutorialStatus);
    }

    [Fact]
    public void TheOlderEditionFlagOnlyEverTurnsOn()
    {
        SaveGame.VLClassicInstalled = false;
        // Setting false on a flag that is already off writes no entry at all.
        Assert.False(PlayerPrefsWrapper.HasKeySecure("VLClassicInstalled"));
        SaveGame.VLClassicInstalled = true;
        SaveGame.VLClassicInstalled = false;
        Assert.True(SaveGame.VLClassicInstalled);
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("VLClassicInstalled", 0));
    }

    [Fact]
    public void FirepowerCountsTheGunsAndTheOwnedSpecials()
    {
        SaveGame.UpgradeLevelSingleShotFrequency = 5;
        SaveGame.UpgradeLevelDoubleShotFrequency = 2;
        SaveGame.UpgradeLevelLaserEnergy = 0;
        SaveGame.UpgradeLevelMegaBomb = 3;
        SaveGame.UpgradeLevelShield = 8; // shield, magnet and energy shield do not count
        SaveGame.UpgradeLevelMagnet = 8;
        // In order: single shot at level 5, double shot at level 2, laser at level 0 and mega bomb
        // at level 3. The figures fit 100 + 10 per level for a gun and 10 + 1 per level for a
        // special. The missiles are not owned and add nothing.
        Assert.Equal(150 + 120 + 10 + 13, SaveGame.Firepower);
    }

    [Fact]
    public void NightmareOpensWithNormalStage13Completed()
    {
        Assert.False(SaveGame.NightmareUnlocked);
        PlayerPrefsWrapper.SetInt("Stage13Status", 1);
        // Status 1 is not enough; only 2 unlocks the mode. No load happens in between, so the
        // property must follow the store directly.
        Assert.False(SaveGame.NightmareUnlocked);
        PlayerPrefsWrapper.SetInt("Stage13Status", 2);
        Assert.True(SaveGame.NightmareUnlocked);
    }

    [Fact]
    public void MissionStatusWritesTheFourMissionsOfOneDifficulty()
    {
        SaveGame.SetMissionsStatus(7, EGameDifficulty.Insane, true);
        // The key holds stage, mission and difficulty in that order, with missions numbered 0 to 3
        // and Insane as 2.
        for (int m = 0; m < 4; m++) Assert.Equal(1, PlayerPrefsWrapper.GetInt($"MIS_7_{m}_2", 0));
        SaveGame.SetMissionsStatus(7, EGameDifficulty.Insane, false);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("MIS_7_3_2", -1));
        // A fifth mission entry would mean that the loop runs one step too far.
        Assert.False(PlayerPrefsWrapper.HasKey("MIS_7_4_2"));
    }

    [Fact]
    public void ResetSaveLeavesExactlyTheNineSurvivingEntries()
    {
        // Fills the store with entries that must survive, entries that must vanish and an
        // unrelated one, so the count after the reset shows whether the whole store was cleared.
        PlayerPrefsWrapper.SetInt("DGC_SNoti", 1);
        PlayerPrefsWrapper.SetInt("PushAllowed", 1);
        PlayerPrefsWrapper.SetInt("Stage5Status", 2);
        PlayerPrefsWrapper.SetString("SomethingElse", "x");
        PlayerPrefsWrapper.SetIntSecure("Stats_Kills", 12);
        SaveGame.CurrentNumCollectedStars = 900;
        SaveGame.UpgradeLevelLaserEnergy = 4;
        SaveGame.CollectedNumMegaBomb = 2;
        SaveGame.StarsSpentInShop = 300;
        SaveGame.VLClassicInstalled = true;
        SaveGame.TutorialStatus = SaveGame.ETutorialStatus.COMPLETED;
        Assert.False(SaveGame.IsIntroPlayed);

        SaveGame.ResetSave();

        // Together with the nine reads below, this count proves that nothing else is left. The
        // balance, for one, is back at 0 in memory but has no entry.
        Assert.Equal(9, _t.Prefs.Count);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("ShowTutorial", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("Stage1Status", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("PlayedIntro", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("ShowStageSelector", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetIntSecure("VLClassicInstalled", -1));
        // The two notification flags keep the values they had before the reset.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("DGC_SNoti", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("PushAllowed", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("ShowNightmareUnlocked", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("BtnCloudPressed", -1));

        // No load comes between the reset and these checks, so the reset itself must restore the
        // values in memory. It must also lower levels, which the ordinary setters refuse to do.
        Assert.Equal(0, SaveGame.CurrentNumCollectedStars);
        Assert.Equal(-1, SaveGame.UpgradeLevelLaserEnergy);
        Assert.Equal(0, SaveGame.CollectedNumMegaBomb);
        Assert.Equal(0, SaveGame.StarsSpentInShop);
        Assert.Equal(SaveGame.ETutorialStatus.FIRST_PLAY, SaveGame.TutorialStatus);
        Assert.True(SaveGame.VLClassicInstalled);
        // The stored intro flag is 1 at once; the one in memory keeps its value until the next load.
        Assert.False(SaveGame.IsIntroPlayed);
        Reload();
        Assert.True(SaveGame.IsIntroPlayed);

        // A lowered level can rise again and is written.
        SaveGame.UpgradeLevelLaserEnergy = 0;
        // The entry was removed by the reset, so the 0 must come from the assignment just made.
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("ULaser", -1));
    }

    [Fact]
    public void ResetSaveKeepsTheStoredNoticeFlagAndWritesANotFoundOlderEdition()
    {
        // A stored 0 has to be kept. The flag becomes 1 only when there was no entry, as in the
        // test above.
        PlayerPrefsWrapper.SetInt("ShowNightmareUnlocked", 0);
        SaveGame.ResetSave();
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("ShowNightmareUnlocked", -1));
        Assert.Equal(0, PlayerPrefsWrapper.GetIntSecure("VLClassicInstalled", -1));
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("PushAllowed", -1));
        // Flags that were absent are written with 0, so a reset leaves nine entries even from an
        // almost empty store.
        Assert.Equal(9, _t.Prefs.Count);
    }
}
