/*
 * Drives WaveLooper, which repeats a stage in laps, on a small stage with a human, a box and two
 * waves under the looper's root. Load describes that stage in a callback, loads it and runs one
 * step, after which the first lap's copies exist. The tests then call OnLap directly or let time
 * pass, and read the stage multipliers, the looper's list of copies, the wave positions or the
 * score. The camera is held still, so changes in wave position come from the looper.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Enemies;
using Noctaris.Engine;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Stages.Waves;

/// <summary>The endless-lap driver on a code-built stage: harder laps, lap copies, waves moved ahead, no-shooting pay.</summary>
public sealed class WaveLooperTests : IDisposable
{
    /// <summary>
    /// Assigned to the looper after loading, so the laps made by OnLap are placed with this length.
    /// </summary>
    private const float LapLength = 90f;
    private readonly StageTestScene _s = new();
    private WaveLooper _looper = null!;
    private GameObject _human = null!, _fixedBox = null!, _nearWave = null!, _farWave = null!;

    public void Dispose() => _s.Dispose();

    private void Load(bool noShooting = false)
    {
        _s.Configure = b =>
        {
            // Both speeds are zeroed so the rig stays put and distances behind it can be given as
            // fixed numbers.
            b.ScrollCamera.Speed = 0f;
            b.ScrollCamera._StageStartSpeed = 0f;
            var root = new GameObject("Looped");
            _looper = root.AddComponent<WaveLooper>();
            _looper._CameraPivot = b.Pivot;
            _looper._BezStrzelania = noShooting;
            _looper._PunktowNaSekunde = 100;

            _human = new GameObject("Human");
            _human.Transform.SetParent(root.Transform, keepWorldPose: false);
            _human.Transform.Position = new Vector3(1f, 0f, 12f);
            _human.AddComponent<Human>();

            _fixedBox = new GameObject("FixedBox");
            _fixedBox.Transform.SetParent(root.Transform, keepWorldPose: false);
            _fixedBox.Transform.Position = new Vector3(-1f, 0f, 15f);
            // With _Reparent off the box does not follow the map, which is what keeps it from
            // being copied.
            _fixedBox.AddComponent<EnemyBox>()._Reparent = false;

            _nearWave = Wave(root, "NearWave");
            _farWave = Wave(root, "FarWave");
        };
        Assert.True(_s.Load());
        _s.T.Step();
        _looper.level_length = LapLength;
    }

    /// <summary>
    /// The method shares its name with the component, but a type argument is looked up among types,
    /// so AddComponent still gets the Wave class.
    /// </summary>
    private static GameObject Wave(GameObject root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, keepWorldPose: false);
        go.AddComponent<Wave>();
        return go;
    }

    // The lap copies of one object (inactive until the map's culling shows them), from the looper's list.
    private List<GameObject> Copies(string name) =>
        _looper.garbage.Where(g => EngineObject.Exists(g) && g!.Name == name).Select(g => g!).ToList();

    [Fact]
    public void TenLapsRaiseEveryMultiplierAndTheFireRateBlendStopsAtOne()
    {
        Load();
        var tournament = GlobalGameData.singleton.TournamentDifficulty;
        // Starting values are read from the loaded stage, so the asserts below test the growth and
        // not fixed totals.
        float durability = StageParams.singleton.m_fDurabilityMultiplier;
        float bullets = StageParams.singleton.m_fBulletsSpeedMultipier;
        float damage = tournament.damageMultiplier, score = tournament.scoreMultiplier, stars = tournament.starsMultiplier;
        float scroll = _s.ScrollCamera.TargetSpeed;
        var blends = new List<float>();
        WaveLooper.FireRateChangedEvent += blends.Add;

        // Twelve laps go two past the tenth, where the blend reaches 1, to show that it stays
        // there.
        for (int i = 0; i < 12; i++) _looper.OnLap();

        // Per lap, durability, damage, score and stars grow by 1 and bullet speed by 0.5. The
        // scroll speed grows by 0.1 but stops at 2.
        Assert.Equal(durability + 12f, StageParams.singleton.m_fDurabilityMultiplier, 4);
        Assert.Equal(bullets + 6f, StageParams.singleton.m_fBulletsSpeedMultipier, 4);
        Assert.Equal(damage + 12f, tournament.damageMultiplier, 4);
        Assert.Equal(score + 12f, tournament.scoreMultiplier, 4);
        Assert.Equal(stars + 12f, tournament.starsMultiplier, 4);
        Assert.Equal(Math.Min(scroll + 1.2f, 2f), _s.ScrollCamera.TargetSpeed, 4);
        Assert.Equal(1f, blends[9], 4);
        Assert.Equal(1f, WaveLooper._FireRateLerp);
        Assert.Equal(12, blends.Count);
    }

    [Fact]
    public void TheFirstLapsCopiesStandWhereTheObjectsStoodAndEachLaterLapOneLengthOn()
    {
        Load();
        // Loading replaces the original with a copy at the same place, before any call to OnLap.
        Assert.False(EngineObject.Exists(_human));
        var first = Assert.Single(Copies("Human"));
        Assert.Equal(new Vector3(1f, 0f, 12f), first.Transform.Position);
        Assert.NotNull(first.GetComponent<CullingNode>());

        _looper.OnLap();
        _looper.OnLap();
        // Sorted, so the order of the looper's list does not matter. The expected Z values are 12,
        // 102 and 192.
        var zs = Copies("Human").Select(g => g.Transform.Position.Z).OrderBy(z => z).ToArray();
        Assert.Equal(new[] { 12f, 12f + LapLength, 12f + 2 * LapLength }, zs);

        // A box that does not follow the map is in the first lap only: it stays itself and is never copied.
        Assert.True(EngineObject.Exists(_fixedBox));
        Assert.Empty(Copies("FixedBox"));
    }

    [Fact]
    public void AWaveFarBehindIsMovedOneLapAheadAtTheNextCheckAndOneJustBehindIsLeft()
    {
        Load();
        float pivot = _s.Stage.Transform.Position.Z; // the rig stands still at 0
        // The two waves stand on either side of the limit: 19 units behind is left alone, while 21
        // behind moves to -21 + 90 = 69.
        _nearWave.Transform.Position = new Vector3(0f, 0f, pivot - 19f);
        _farWave.Transform.Position = new Vector3(0f, 0f, pivot - 21f);
        // Slightly over a second, long enough for one of the looper's periodic checks to run.
        _s.T.StepSeconds(1.1f);
        Assert.Equal(pivot - 19f, _nearWave.Transform.Position.Z);
        Assert.Equal(pivot - 21f + LapLength, _farWave.Transform.Position.Z);

        // Copies left far behind go at a check.
        _looper.OnLap();
        // The copy with the lowest Z belongs to the first lap. It is put 30 units behind the rig
        // so that a check removes it.
        var human = Copies("Human").OrderBy(g => g.Transform.Position.Z).First();
        human.Transform.Position = new Vector3(0f, 0f, pivot - 30f);
        _s.T.StepSeconds(2f);
        Assert.False(EngineObject.Exists(human));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMenuTakingTheSceneOverEndsTheLoop(bool friendsToBeat)
    {
        Load();
        // Either menu event must switch the looper off at once, as no step is run before the
        // asserts.
        if (friendsToBeat) Noctaris.Hub.DialogMobileStageFriendsToBeat.FireDialogActivated();
        else Noctaris.Hub.DialogMobileSelectStage.FireStartInitializing(null!);
        Assert.False(_looper.Enabled);
        Assert.False(_looper.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheNoShootingModePaysEverySecondSurvivedAndNothingAfterGameOver()
    {
        Load(noShooting: true);
        Noctaris.Shop.DialogMobileEquipShip.FireStartStagePressed();
        _s.T.Step();
        int before = _s.Stage.Points;
        // In 3.5 seconds three whole seconds are paid, 3 * 100 = 300. The extra half keeps the end
        // of the run away from a payment moment.
        int frames = (int)MathF.Round(3.5f / _s.T.FrameTime);
        for (int i = 0; i < frames; i++) _s.T.Step();
        Assert.Equal(before + 300, _s.Stage.Points);

        _s.Stage.EvGameOver();
        // Read after the game-over call, so points changed by that call itself do not count
        // against the test.
        int after = _s.Stage.Points;
        _s.T.StepSeconds(3f);
        Assert.Equal(after, _s.Stage.Points);
    }
}
