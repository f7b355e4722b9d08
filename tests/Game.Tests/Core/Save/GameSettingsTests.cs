using Noctaris.Core;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Testing;
using Noctaris.Progression;
using Noctaris.Tournaments;
using static Noctaris.Core.GameSettings;

namespace Noctaris.Game.Tests.Core.Save;

public class GameSettingsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AnEmptyStoreLoadsTheDefaultsWithoutWriting()
    {
        Assert.Equal(1f, SfxVolume);
        Assert.Equal(0.7f, MusicVolume);
        Assert.Equal(EControlType.TOUCH, ControlType);
        Assert.Equal(EGameDifficulty.Default, SelectedDifficulty);
        Assert.Equal(1, SelectedStage);
        Assert.Equal(EStageType.NORMAL, SelectedStageType);
        Assert.Equal(0, SelectedShip);
        Assert.Equal(Tournament.ETourtnamentType.NORMAL, SelectedTournamentType);
        Assert.Equal(1, SelectedLanguage);
        Assert.False(LandscapeMode);
        Assert.Equal(0f, SpawnOffset);
        Assert.Equal(10f, GlobalAggression);
        Assert.Equal(0, _t.Prefs.Count);
    }

    [Fact]
    public void StoredSettingsLoadAsTheyAre()
    {
        PlayerPrefsWrapper.SetFloat("SfxVolume", 0.25f);
        PlayerPrefsWrapper.SetInt("Difficulty", 2);
        PlayerPrefsWrapper.SetInt("ControlType", 1);
        PlayerPrefsWrapper.SetInt("SelectedStage", 40); // no range checks
        PlayerPrefsWrapper.SetInt("SelectedStageType", 1);
        PlayerPrefsWrapper.SetInt("SelectedShip", 4);
        PlayerPrefsWrapper.SetInt("SelectedTournamentType", 1);
        GameSettings.Load();

        Assert.Equal(0.25f, SfxVolume);
        Assert.Equal(EGameDifficulty.Insane, m_eSelectedDifficulty);
        Assert.Equal(EControlType.RELATIVE_TOUCH, m_eControlType);
        Assert.Equal(40, m_nSelectedStage);
        Assert.Equal(EStageType.BONUS, SelectedStageType);
        Assert.Equal(4, m_nSelectedShip);
        Assert.Equal(Tournament.ETourtnamentType.CHRISTMAS, SelectedTournamentType);
    }

    [Fact]
    public void ALaunchNeverStartsWithATournamentSelected()
    {
        PlayerPrefsWrapper.SetInt("SelectedStageType", 2);
        PlayerPrefsWrapper.SetInt("SelectedStage", 5);
        GameSettings.Load();
        Assert.Equal(EStageType.NORMAL, SelectedStageType);
        Assert.Equal(1, SelectedStage);
        Assert.Equal(0, PlayerPrefsWrapper.GetInt("SelectedStageType", -1));
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("SelectedStage", -1));
    }

    [Fact]
    public void VolumesWriteAndAnnounceEveryTime()
    {
        var sfx = new List<float>();
        var music = new List<float>();
        EventSfxMaxVolumeChanged += sfx.Add;
        EventMusicMaxVolumeChanged += music.Add;

        SfxVolume = 1f; // its current value
        Assert.Equal(1f, PlayerPrefsWrapper.GetFloat("SfxVolume", -1f));
        MusicVolume = 0.3f;
        MusicVolume = 0.3f;
        Assert.Equal(new[] { 1f }, sfx);
        Assert.Equal(new[] { 0.3f, 0.3f }, music);

        PlayerPrefsWrapper.DeleteKey("SfxVolume");
        SaveConfig();
        Assert.Equal(1f, PlayerPrefsWrapper.GetFloat("SfxVolume", -1f));
        Assert.Equal(0.3f, PlayerPrefsWrapper.GetFloat("MusicVolume", -1f));
    }

    [Fact]
    public void TheJoystickIsAnnouncedButNotStored()
    {
        var seen = new List<EControlType>();
        EventControlTypeChanged += seen.Add;

        ControlType = EControlType.TOUCH; // unchanged: nothing
        ControlType = EControlType.RELATIVE_TOUCH;
        ControlType = EControlType.JOYSTICK;

        Assert.Equal(new[] { EControlType.RELATIVE_TOUCH, EControlType.JOYSTICK }, seen);
        Assert.Equal(EControlType.JOYSTICK, ControlType);
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("ControlType", -1));
        GameSettings.Load();
        Assert.Equal(EControlType.RELATIVE_TOUCH, ControlType);
    }

    [Fact]
    public void SelectionSettersWriteEveryTimeAndTheCoOpFlagNever()
    {
        SelectedStage = 1;
        SelectedStageType = EStageType.NORMAL;
        SelectedShip = 0;
        SelectedDifficulty = EGameDifficulty.Default;
        SelectedTournamentType = Tournament.ETourtnamentType.NORMAL;
        CooperativeMode = true;
        Assert.True(CooperativeMode);
        Assert.Equal(5, _t.Prefs.Count);

        UnlockAll = true;
        GodMode = true;
        Assert.False(UnlockAll || GodMode);
    }

    [Fact]
    public void TheLanguageIsReadFromTheStoreAtEachAccess()
    {
        PlayerPrefsWrapper.SetInt("SelectedLanguage", 7);
        Assert.Equal(7, SelectedLanguage);
    }

    [Theory]
    [InlineData(EStageType.NORMAL, 7, "Stage_7", "Stage_7", "Stage7Status")]
    [InlineData(EStageType.BONUS, 1, "Stage_Bonus1", "Stage_Bonus1", "StageB1Status")]
    public void StagesAreNamedByTypeAndNumber(EStageType type, int stage, string name, string file, string statusKey)
    {
        SelectedStageType = type;
        SelectedStage = stage;
        Assert.Equal(name, SelectedStageName);
        Assert.Equal(file, SelectedStageFileName);
        Assert.Equal("", FileNameExtension);
        Assert.Equal(statusKey, GetStageStatusKey(type, stage));
    }

    [Fact]
    public void ATournamentStageIsNamedAfterItsLevel()
    {
        SelectedStageType = EStageType.TOURNAMENT;
        SelectedStage = 9; // not used for tournaments
        Assert.Equal("Stage_Tournament1", SelectedStageName); // no schedule yet

        var schedule = Tournament.singleton;
        schedule.m_Configs.Add(new Tournament.cConfig(0) { m_strConfig = "2" });
        schedule.m_Configs.Add(new Tournament.cConfig(1) { m_strConfig = "winter" });
        Assert.Equal("Stage_Tournament2", SelectedStageName);
        Assert.Equal("Stage_Tournament2", SelectedStageFileName);
        SelectedTournamentType = Tournament.ETourtnamentType.CHRISTMAS;
        Assert.Equal("Stage_Tournament1", SelectedStageName);
        Assert.Equal("StageT1Status", GetStageStatusKey(EStageType.TOURNAMENT, 1));
        Assert.True(schedule.GameObject.Scene!.IsKeptScene);
    }

    [Fact]
    public void AnUnknownStageTypeIsLoggedAndFallsBackToStage()
    {
        m_eStageType = (EStageType)5;
        m_nSelectedStage = 3;
        Assert.Equal("Stage3", SelectedStageName);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "Nieznany Typ ! Trzeba uzupełnić"));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "DialogQuitStage -> GetStageName -> Nieznany Typ! Uzupelnic!"));
        Assert.Equal("Stage", GetStageStatusPrefix((EStageType)(-1)));
    }

    [Fact]
    public void StatusKeysTellLockedUnlockedAndCompleted()
    {
        Assert.False(IsStageUnlocked(EStageType.NORMAL, 3));
        PlayerPrefsWrapper.SetInt("Stage3Status", 1);
        Assert.True(IsStageUnlocked(EStageType.NORMAL, 3));
        Assert.False(GetIsStageCompleted(EStageType.NORMAL, 3));
        SetStageCompleted(EStageType.NORMAL, 3);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("Stage3Status", 0));
        Assert.True(GetIsStageCompleted(EStageType.NORMAL, 3));
        SetStageCompleted(EStageType.BONUS, 1);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("StageB1Status", 0));
        Assert.False(GetIsStageCompleted(EStageType.TOURNAMENT, 1));
    }

    public static TheoryData<int[], int, int> ProgressCases => new()
    {
        { new int[0], 0, 0 },
        { new[] { 2, 2, 2, 2, 2, 1 }, 5, 6 },
        { new[] { 2, 2, 0, 2 }, 2, 2 },
        { new[] { 1, 2, 2 }, 0, 3 },
        { Enumerable.Repeat(2, 16).ToArray(), 13, 13 },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void ProgressCountsConsecutiveNormalStagesUpTo13(int[] statuses, int completed, int unlocked)
    {
        for (int i = 0; i < statuses.Length; i++) PlayerPrefsWrapper.SetInt($"Stage{i + 1}Status", statuses[i]);
        PlayerPrefsWrapper.SetInt("StageB1Status", 2); // other types do not count
        Assert.Equal(completed, GetMaxStageCompleted());
        Assert.Equal(unlocked, GetMaxStageUnlocked());
    }

    [Theory]
    [InlineData(0, false, EGameDifficulty.Default)]
    [InlineData(3, false, EGameDifficulty.Default)]
    [InlineData(7, false, EGameDifficulty.Hard)]
    [InlineData(8, false, EGameDifficulty.Insane)]
    [InlineData(12, false, EGameDifficulty.Insane)]
    [InlineData(12, true, EGameDifficulty.Nightmare)]
    [InlineData(16, true, EGameDifficulty.Nightmare)]
    public void EveryFourMedalsOpenTheNextDifficulty(int medals, bool stage13Completed, EGameDifficulty expected)
    {
        // Done missions are spread over missions and difficulties; a 2 (new medal) counts once like a 1.
        for (int i = 0; i < medals; i++)
            PlayerPrefsWrapper.SetInt(MissionsManager.GetNameForMission(4, i % 4, (EGameDifficulty)(i / 4), EStageType.NORMAL), 1 + i % 2);
        PlayerPrefsWrapper.SetInt(MissionsManager.GetNameForMission(4, 0, EGameDifficulty.Default, EStageType.BONUS), 1);
        if (stage13Completed) PlayerPrefsWrapper.SetInt("Stage13Status", 2);

        Assert.Equal(medals, MissionsManager.GetStageMedals(4, EStageType.NORMAL));
        Assert.Equal(expected, GetMaxStageDifficulty(EStageType.NORMAL, 4));
    }

    [Fact]
    public void MissionKeysFollowTheStageTypeNumberMissionAndDifficulty()
    {
        Assert.Equal("MIS_7_2_2", MissionsManager.GetNameForMission(7, 2, EGameDifficulty.Insane, EStageType.NORMAL));
        Assert.Equal("MIS_B1_0_0", MissionsManager.GetNameForMission(1, 0, EGameDifficulty.Default, EStageType.BONUS));
        Assert.Equal("MIS_T1_3_3", MissionsManager.GetNameForMission(1, 3, EGameDifficulty.Nightmare, EStageType.TOURNAMENT));
        Assert.Empty(_t.LogSink.Lines);
        Assert.Equal("MIS_12_1_1", MissionsManager.GetNameForMission(12, 1, EGameDifficulty.Hard, (EStageType)9));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "MissionsManager -> GetNameForMission -> Nieznany Typ! Uzupelnic!"));
    }

    [Fact]
    public void LayersAreLookedUpByName()
    {
        Assert.Equal(4, WaterLayer);
        Assert.Equal(0, DefaultLayer);
        Assert.Equal(9, EnemyLayer);
        Assert.Equal(16, DynamicShadowsLayer);
    }
}
