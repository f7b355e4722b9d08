/*
 * Tests how StageParams turns a table of per-stage rows into the values in force, and how
 * StageParamsTable reads such rows from JSON. Most tests load a small scene holding a table with
 * hand-made rows, then call EvStageLoaded as a stage load would and read the resulting properties.
 * The scene's name matters, because a table created in a stage scene applies that stage's row by
 * itself, while one in the title screen waits for the call.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Game.Tests.Stages;

using Noctaris.Stages;

public sealed class StageParamsTests : IDisposable
{
    private readonly StageTestScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The four multipliers differ by default, so the value in force tells which difficulty's
    /// column was used: 1 for Default, up to 4 for Nightmare.
    /// </summary>
    private static StageParams.StageInfo Row(string name, float normal = 1f, float hard = 2f, float insane = 3f, float nightmare = 4f, int medals = 0, int bonus = 0) => new()
    {
        _Name = name,
        _DurabilityMultiplierNormal = normal,
        _DurabilityMultiplierHard = hard,
        _DurabilityMultiplierInsane = insane,
        _DurabilityMultiplierNightmare = nightmare,
        _BulletsSpeedMultipier = 1.25f,
        _MedalsToUnlock = medals,
        _DistanceBonusScore = bonus,
        _ShaderWarmerName = "Warm" + name,
    };

    /// <summary>A table made in a scene of that name, with those rows and no content table.</summary>
    private StageParams TableIn(string scene, params StageParams.StageInfo[] rows)
    {
        StageParams? table = null;
        // The callback runs inside LoadSceneNow, so the local is filled by the time that call
        // returns. The fields are set in the callback because the table needs its rows when the
        // scene goes live.
        _s.T.World.RegisterScene(scene, _ =>
        {
            table = new GameObject("StageParams").AddComponent<StageParams>();
            table._TablePath = "";
            table._Stages = rows;
        });
        Assert.True(_s.T.World.LoadSceneNow(scene));
        return table!;
    }

    [Fact]
    public void ARowIsAppliedForTheDifficultyAndKeptUntilTheStageOrDifficultyChanges()
    {
        var table = TableIn(ns.Scenes.TITLE_SCREEN, Row("Stage_1", bonus: 5000), Row("Stage_2", bonus: 7000));
        Assert.Null(table.m_strLoadedStageName); // nothing applied in the title screen

        table.EvStageLoaded("Stage_1", EGameDifficulty.Insane);
        Assert.Equal(3f, table.DurabilityMultiplier);
        Assert.Equal(1.25f, table.BulletsSpeedMultipier);
        Assert.Equal(5000, table.DistanceBonusScore);
        Assert.Equal("WarmStage_1", table.StageShaderWarmerName);

        // Endless laps raise the values; the same stage on the same difficulty keeps them.
        table.DurabilityMultiplier += 0.5f;
        // A second report of the same stage and difficulty must not reset 3.5 to the row's 3.
        table.EvStageLoaded("Stage_1", EGameDifficulty.Insane);
        Assert.Equal(3.5f, table.DurabilityMultiplier);

        table.EvStageLoaded("Stage_1", EGameDifficulty.Nightmare);
        Assert.Equal(4f, table.DurabilityMultiplier);
        // A new stage name is enough to apply a row afresh, here with the Default column, which
        // holds 1.
        table.EvStageLoaded("Stage_2", EGameDifficulty.Default);
        Assert.Equal(1f, table.DurabilityMultiplier);
        Assert.Equal(7000, table.DistanceBonusScore);
    }

    [Fact]
    public void TournamentStagesAreReappliedEveryTime()
    {
        var table = TableIn(ns.Scenes.TITLE_SCREEN, Row("Stage_Tournament1"));
        // The stage type alone turns off the rule that keeps raised values: the same stage and
        // difficulty are reported twice, yet 9 goes back to the row's 2.
        GameSettings.m_eStageType = GameSettings.EStageType.TOURNAMENT;
        table.EvStageLoaded("Stage_Tournament1", EGameDifficulty.Hard);
        table.DurabilityMultiplier = 9f;
        table.EvStageLoaded("Stage_Tournament1", EGameDifficulty.Hard);
        Assert.Equal(2f, table.DurabilityMultiplier);
    }

    [Fact]
    public void AMissingRowIsLoggedAndTheValuesInForceStay()
    {
        var table = TableIn(ns.Scenes.TITLE_SCREEN, Row("Stage_1", bonus: 5000));
        table.EvStageLoaded("Stage_1", EGameDifficulty.Hard);

        // Both name and difficulty change here, so a partly applied row would show: the multiplier
        // would leave 2 or the loaded name would leave Stage_1.
        table.EvStageLoaded("Stage_9", EGameDifficulty.Default);

        Assert.True(_s.T.LogSink.Contains(LogLevel.Error, "StageParams - Stage \"Stage_9\" key not exists!"));
        Assert.Equal(2f, table.DurabilityMultiplier);
        Assert.Equal(5000, table.DistanceBonusScore);
        Assert.Equal("Stage_1", table.m_strLoadedStageName);
    }

    [Fact]
    public void ATableMadeInsideAStageSceneAppliesThatSceneAndTheFirstOfTwinRowsWins()
    {
        // EvStageLoaded is not called by the test; loading the scene is enough. The differing
        // bonus scores tell which twin was kept.
        var table = TableIn("Stage_3", Row("Stage_3", bonus: 1), Row("Stage_3", bonus: 2));
        Assert.True(_s.T.LogSink.Contains(LogLevel.Error, "StageParams - duplicated entry: Stage_3"));
        Assert.Equal("Stage_3", table.m_strLoadedStageName);
        Assert.Equal(1, table.DistanceBonusScore);
    }

    [Fact]
    public void MedalsToUnlockAreLookedUpByTypeAndNumber()
    {
        // Type and number are combined into the row's name, so bonus stage 3 and normal stage 3
        // are separate rows. A stage without a row needs 0 medals.
        var table = TableIn(ns.Scenes.TITLE_SCREEN, Row("Stage_Bonus3", medals: 12), Row("Stage_3", medals: 4));
        Assert.Equal(12, table.StageMedalsToUnlock(3, GameSettings.EStageType.BONUS));
        Assert.Equal(4, table.StageMedalsToUnlock(3, GameSettings.EStageType.NORMAL));
        Assert.Equal(0, table.StageMedalsToUnlock(4, GameSettings.EStageType.BONUS));
    }

    [Fact]
    public void TheContentTableHoldsTheFirstStage()
    {
        // The test body does not use the fixture, but its constructor has installed the game's
        // content that this load depends on.
        var table = Resources.Load<StageParamsTable>(StageParams.DefaultTablePath);
        Assert.NotNull(table);
        Assert.Contains(table!.Rows, r => r._Name == "Stage_1" && r._DistanceBonusScore > 0);
    }

    [Theory]
    [InlineData("{ \"stages\": [ { \"_Name\": \"Stage_1\", \"_Speed\": 3 } ] }", "_Speed")]
    [InlineData("{ \"stages\": [ { \"_StageNo\": 2 } ] }", "_Name")]
    [InlineData("{ \"rows\": [] }", "rows")]
    [InlineData("{ \"stages\": [ { \"_Name\": \"Stage_1\", \"_MedalsToUnlock\": \"four\" } ] }", "_MedalsToUnlock")]
    public void ABadTableFileIsRefusedWithItsReason(string json, string mentioned)
    {
        // The cases are an unknown row field, a missing name, an unknown top-level key and a value
        // of the wrong type. Each message has to name both the file and the offending field.
        var ex = Assert.Throws<InvalidDataException>(() => StageParamsTable.Parse(json, "tables/Bad.json"));
        Assert.Contains("tables/Bad.json", ex.Message);
        Assert.Contains(mentioned, ex.Message);
    }

    [Fact]
    public void RowsLeaveOutFieldsAtTheirDefaults()
    {
        // The comma after the last row is accepted. The stage number stays at its default of 1, as
        // it is not taken from the name Stage_5.
        var table = StageParamsTable.Parse("{ \"stages\": [ { \"_Name\": \"Stage_5\", \"_DistanceBonusScore\": 300 }, ] }", "t");
        var row = Assert.Single(table.Rows);
        Assert.Equal(300, row._DistanceBonusScore);
        Assert.Equal(1f, row._DurabilityMultiplierHard);
        Assert.Equal(1, row._StageNo);
    }
}
