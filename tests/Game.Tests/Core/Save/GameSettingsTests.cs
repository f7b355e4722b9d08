/*
 * Pins the rules of GameSettings and of the progress kept beside it: defaults, accepted ranges,
 * what is written back, and which changes are announced. The loading tests put raw values under
 * plain keys with PlayerPrefsWrapper, call GameSettings.Load, and then compare the loaded members,
 * the store and the log. The other tests use the setters and lookups directly, for stage names,
 * stage status, medals, mission keys and layers. GameSettings is static, so its state belongs to
 * no test instance; each test creates a TestWorld before it touches the settings and disposes it
 * afterwards.
 */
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
    /// <summary>
    /// Stays null unless ContentWithShips ran, so Dispose deletes only a folder that was made. It
    /// remembers one folder, so a test should call that method once.
    /// </summary>
    private string? _content;

    public void Dispose()
    {
        // The world goes first, while the content folder it may point to still exists.
        _t.Dispose();
        if (_content is not null) Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void AnEmptyStoreLoadsTheDefaultsWithoutWriting()
    {
        // The test does not call Load itself: in a new world the members already give their
        // defaults.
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
        // Reading a default must not store it, so the store is still empty after all these reads.
        Assert.Equal(0, _t.Prefs.Count);
    }

    /// <summary>Points the world at a content folder that holds only the named ship templates.</summary>
    private void ContentWithShips(params int[] shipFiles)
    {
        _content = Directory.CreateTempSubdirectory("noctaris-ships-").FullName;
        string folder = Path.Combine(_content, "templates", "PlayerShips");
        Directory.CreateDirectory(folder);
        // An empty JSON object is enough, because the range check of the selected ship depends on
        // the template being there, not on what it holds.
        foreach (int n in shipFiles) File.WriteAllText(Path.Combine(folder, $"PlayerShip{n}.json"), "{}");
        Noctaris.Engine.Assets.Resources.Cache.Content = new Noctaris.Engine.Assets.ContentRoot(_content);
    }

    [Fact]
    public void StoredSettingsWithinTheirRangesLoadAsTheyAre()
    {
        // Ships are stored from 0 and templates are numbered from 1, so stored ship 4 needs
        // PlayerShip5. Numbers 2 to 4 are missing, which shows that the check looks for the chosen
        // template and does not count the files.
        ContentWithShips(1, 5);
        PlayerPrefsWrapper.SetFloat("SfxVolume", 0.25f);
        PlayerPrefsWrapper.SetFloat("MusicVolume", 0f);
        PlayerPrefsWrapper.SetInt("Difficulty", 3);
        PlayerPrefsWrapper.SetInt("ControlType", 2);
        // Stage 1 is valid for the bonus type set on the next line, which has just that one stage.
        PlayerPrefsWrapper.SetInt("SelectedStage", 1);
        PlayerPrefsWrapper.SetInt("SelectedStageType", 1);
        PlayerPrefsWrapper.SetInt("SelectedShip", 4);
        PlayerPrefsWrapper.SetInt("SelectedTournamentType", 1);
        GameSettings.Load();

        Assert.Equal((0.25f, 0f), (SfxVolume, MusicVolume));
        Assert.Equal(EGameDifficulty.Nightmare, m_eSelectedDifficulty);
        Assert.Equal(EControlType.JOYSTICK, m_eControlType);
        Assert.Equal((EStageType.BONUS, 1), (SelectedStageType, m_nSelectedStage));
        Assert.Equal(4, m_nSelectedShip); // "PlayerShips/PlayerShip5" is there
        Assert.Equal(Tournament.ETourtnamentType.CHRISTMAS, SelectedTournamentType);
        // A warning would mean that one of the values had been taken as out of range.
        Assert.DoesNotContain(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(0)] // the intro
    [InlineData(16)] // the last normal stage
    public void TheNormalStagesRunFromTheIntroToTheLast(int stage)
    {
        // 0 and 16 are the two ends of the accepted range; -1 and 17 are rejected in the test of
        // stored choices below.
        PlayerPrefsWrapper.SetInt("SelectedStage", stage);
        GameSettings.Load();
        Assert.Equal(stage, m_nSelectedStage);
    }

    /// <summary>The loaded value of the setting stored under <paramref name="key"/>.</summary>
    private static int Loaded(string key) => key switch
    {
        "Difficulty" => (int)m_eSelectedDifficulty,
        "ControlType" => (int)m_eControlType,
        "SelectedStageType" => (int)m_eStageType,
        "SelectedStage" => m_nSelectedStage,
        "SelectedShip" => m_nSelectedShip,
        "SelectedTournamentType" => (int)m_eTournamentType,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Most rows sit just outside a range: difficulties end at 3, control types at 2 and normal
    /// stages at 16. A rejected stage becomes 1 rather than 0, because 0 is the intro. The
    /// int.MaxValue ship is a case of its own, as the template number, one higher, does not fit in
    /// an int.
    /// </summary>
    [Theory]
    [InlineData("Difficulty", 4, 0)]
    [InlineData("Difficulty", -1, 0)]
    [InlineData("ControlType", 3, 0)]
    [InlineData("SelectedStageType", 7, 0)]
    [InlineData("SelectedTournamentType", 2, 0)]
    [InlineData("SelectedStage", 17, 1)]
    [InlineData("SelectedStage", -1, 1)]
    [InlineData("SelectedStage", int.MaxValue, 1)]
    [InlineData("SelectedShip", 5, 0)] // no template "PlayerShips/PlayerShip6"
    [InlineData("SelectedShip", -3, 0)]
    [InlineData("SelectedShip", int.MaxValue, 0)]
    public void AStoredChoiceOutsideItsRangeFallsBackToItsDefaultIsLoggedAndRepaired(string key, int stored, int fallback)
    {
        // Ship 0 has its template, so the default ship is a valid choice and the key under test is
        // the only one that can cause a warning.
        ContentWithShips(1);
        PlayerPrefsWrapper.SetInt(key, stored);
        GameSettings.Load();

        Assert.Equal(fallback, Loaded(key));
        // The default of -99 would show up if the key had been removed instead of rewritten.
        Assert.Equal(fallback, PlayerPrefsWrapper.GetInt(key, -99)); // the next launch starts clean
        // Exactly one warning is expected, and it has to name both the key and the rejected
        // number.
        var warning = Assert.Single(_t.LogSink.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains("\"" + key + "\"", warning.Message);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.Message);
    }

    [Theory]
    [InlineData(0, 1)] // the bonus stages count from 1
    [InlineData(2, 1)] // there is one
    public void ABonusStageBeyondTheBonusStagesFallsBackToTheFirst(int stored, int loaded)
    {
        // The range of the stage number depends on the stage type: 0 is accepted for normal stages
        // but not here. Only the number is replaced, and the type stays BONUS.
        PlayerPrefsWrapper.SetInt("SelectedStageType", 1);
        PlayerPrefsWrapper.SetInt("SelectedStage", stored);
        GameSettings.Load();
        Assert.Equal((EStageType.BONUS, loaded), (m_eStageType, m_nSelectedStage));
    }

    /// <summary>
    /// Values beyond an end move to that end, so 1e30 gives 1 and -0.5 gives 0. NaN lies on neither
    /// side of the range, so each volume takes its own default, 1 for effects and 0.7 for music.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, 1f, 1f)] // "1e50" in the file reads as infinity
    [InlineData(1e30f, 1f, 1f)]
    [InlineData(-0.5f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0.7f)]
    public void VolumesStayWithinZeroToOneAndNaNGivesTheDefault(float stored, float sfx, float music)
    {
        PlayerPrefsWrapper.SetFloat("SfxVolume", stored);
        PlayerPrefsWrapper.SetFloat("MusicVolume", stored);
        GameSettings.Load();
        Assert.Equal((sfx, music), (SfxVolume, MusicVolume));
        // The corrected volumes are also written back, and -1 would reveal a missing key.
        Assert.Equal((sfx, music), (PlayerPrefsWrapper.GetFloat("SfxVolume", -1f), PlayerPrefsWrapper.GetFloat("MusicVolume", -1f)));
        Assert.Equal(2, _t.LogSink.Lines.Count(l => l.Level == LogLevel.Warning));

        // The handlers are added after Load, so the list holds only what the two setters announce.
        // The setters apply the same limits as loading, and listeners hear the corrected value,
        // not the one passed in.
        var heard = new List<float>();
        EventSfxMaxVolumeChanged += heard.Add;
        EventMusicMaxVolumeChanged += heard.Add;
        SfxVolume = stored;
        MusicVolume = stored;
        Assert.Equal(new[] { sfx, music }, heard);
        Assert.Equal((sfx, music), (SfxVolume, MusicVolume));
    }

    [Theory]
    [InlineData(0)] // the notes column, never a language
    [InlineData(16)]
    [InlineData(-1)]
    public void AStoredLanguageThatIsNoLanguageGivesEnglishAndIsLoggedOnce(int stored)
    {
        PlayerPrefsWrapper.SetInt("SelectedLanguage", stored);
        // The getter reads the store each time, so the second read meets the bad value again but
        // must not log it again.
        Assert.Equal(1, SelectedLanguage);
        Assert.Equal(1, SelectedLanguage);
        Assert.Single(_t.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"SelectedLanguage\""));
        // Unlike the choices that Load repairs, the stored number stays as it was.
        Assert.Equal(stored, PlayerPrefsWrapper.GetInt("SelectedLanguage", -99)); // the localization owns the key
    }

    [Fact]
    public void ALaunchNeverStartsWithATournamentSelected()
    {
        // Type 2 is a known stage type and 5 would be a valid normal stage, yet both are reset:
        // the selection returns to normal stage 1, in memory and in the store.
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

        // Setting a volume to the value it already has still stores and announces it, so the key
        // appears in the store and the repeated 0.3 is heard twice. ControlType behaves
        // differently and ignores an unchanged value.
        SfxVolume = 1f; // its current value
        Assert.Equal(1f, PlayerPrefsWrapper.GetFloat("SfxVolume", -1f));
        MusicVolume = 0.3f;
        MusicVolume = 0.3f;
        Assert.Equal(new[] { 1f }, sfx);
        Assert.Equal(new[] { 0.3f, 0.3f }, music);

        // With the key gone, SaveConfig has to write the volume again from the value in memory.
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
        // The store still holds RELATIVE_TOUCH from the step before, so the Load below drops the
        // joystick. A stored 2 would load as JOYSTICK; it is the setter that does not write it.
        Assert.Equal(1, PlayerPrefsWrapper.GetInt("ControlType", -1));
        GameSettings.Load();
        Assert.Equal(EControlType.RELATIVE_TOUCH, ControlType);
    }

    [Fact]
    public void SelectionSettersWriteEveryTimeAndTheCoOpFlagNever()
    {
        // All five assignments repeat the current defaults, so the five entries counted below show
        // that these setters write even when nothing changes. CooperativeMode adds no sixth.
        SelectedStage = 1;
        SelectedStageType = EStageType.NORMAL;
        SelectedShip = 0;
        SelectedDifficulty = EGameDifficulty.Default;
        SelectedTournamentType = Tournament.ETourtnamentType.NORMAL;
        CooperativeMode = true;
        Assert.True(CooperativeMode);
        Assert.Equal(5, _t.Prefs.Count);
        Assert.False(UnlockAll || GodMode);
    }

    [Fact]
    public void TheLanguageIsReadFromTheStoreAtEachAccess()
    {
        // Load is not called in between, so the number can only come from the store.
        PlayerPrefsWrapper.SetInt("SelectedLanguage", 7);
        Assert.Equal(7, SelectedLanguage);
    }

    /// <summary>
    /// Scene names have an underscore and status keys have none: normal stage 7 is "Stage_7" but
    /// its key is "Stage7Status". A bonus stage is spelled out in the name and shortened to B in
    /// the key.
    /// </summary>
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

        // The level comes from the config of the selected tournament type. For NORMAL the text "2"
        // gives level 2; for CHRISTMAS the text "winter" is no number, so the level falls back to
        // 1, as it does with no schedule at all.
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
        // The fields are set directly, which puts in a type that no enum member has without going
        // through the setters.
        m_eStageType = (EStageType)5;
        m_nSelectedStage = 3;
        // The fallback is the bare prefix "Stage" followed by the number, without the underscore
        // of the known types. Reading the name once leads to both error messages below.
        Assert.Equal("Stage3", SelectedStageName);
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "GameSettings: an unknown stage type."));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "DialogQuitStage -> GetStageName -> an unknown stage type."));
        Assert.Equal("Stage", GetStageStatusPrefix((EStageType)(-1)));
    }

    [Fact]
    public void StatusKeysTellLockedUnlockedAndCompleted()
    {
        // A missing key counts as locked. Status 1 means unlocked and 2 means completed, and a
        // completed stage counts as unlocked as well.
        Assert.False(IsStageUnlocked(EStageType.NORMAL, 3));
        PlayerPrefsWrapper.SetInt("Stage3Status", 1);
        Assert.True(IsStageUnlocked(EStageType.NORMAL, 3));
        Assert.False(GetIsStageCompleted(EStageType.NORMAL, 3));
        SetStageCompleted(EStageType.NORMAL, 3);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("Stage3Status", 0));
        Assert.True(GetIsStageCompleted(EStageType.NORMAL, 3));
        // Completing does not require an earlier unlock: the bonus stage goes from no entry
        // straight to 2.
        SetStageCompleted(EStageType.BONUS, 1);
        Assert.Equal(2, PlayerPrefsWrapper.GetInt("StageB1Status", 0));
        Assert.False(GetIsStageCompleted(EStageType.TOURNAMENT, 1));
    }

    /// <summary>
    /// Each row lists the statuses of stage 1 onwards, then the expected completed and unlocked
    /// counts. In 2, 2, 0, 2 the gap ends both counts at 2. In 1, 2, 2 stage 1 is not completed, so
    /// the completed count is 0, while all three are unlocked. Sixteen completed stages still give
    /// 13.
    /// </summary>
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

    /// <summary>
    /// The highest difficulty is the medal count divided by four: 7 gives 1, which is Hard, and 8
    /// gives 2, Insane. Nightmare needs 12 medals and also stage 13 completed, and 16 medals do not
    /// go beyond it. The loop below fills four missions per difficulty, so sixteen medals are all
    /// there are.
    /// </summary>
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
        // A medal of bonus stage 4 must not count for normal stage 4, which the exact medal count
        // below confirms.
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
        // The known types must log nothing. This is checked before the unknown type, which logs an
        // error and still returns a key in the form of a normal stage.
        Assert.Empty(_t.LogSink.Lines);
        Assert.Equal("MIS_12_1_1", MissionsManager.GetNameForMission(12, 1, EGameDifficulty.Hard, (EStageType)9));
        Assert.True(_t.LogSink.Contains(LogLevel.Error, "MissionsManager -> GetNameForMission -> an unknown stage type."));
    }

    [Fact]
    public void LayersAreLookedUpByName()
    {
        // These numbers hold the layer table in place: moving one of these layers to another slot
        // makes the test fail.
        Assert.Equal(4, WaterLayer);
        Assert.Equal(0, DefaultLayer);
        Assert.Equal(9, EnemyLayer);
        Assert.Equal(16, DynamicShadowsLayer);
    }
}
