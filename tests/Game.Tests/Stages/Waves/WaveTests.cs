/*
 * Tests Wave, which releases enemies along a path when the camera comes near, either from a
 * reserve made at its start (a glued wave) or one by one. The constructor builds a camera rig that
 * the tests move by hand. UnitTemplate makes the enemy to copy, MakeWave configures a wave and
 * runs its first step, and Units finds what has been released. The cases cover timing, difficulty,
 * gluing the path to the camera, completion, bonuses, bad data and skipped radio messages.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Stages.Waves;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Enemies;
using Noctaris.Players;
using Noctaris.Stages;

public sealed class WaveTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly Transform _rig;
    private readonly TestCamera _camera;

    /// <summary>A stage camera whose fast position a test sets: one fast position per world unit.</summary>
    private sealed class TestCamera : GameCamera
    {
        public int Fast;

        public override int FastPos => Fast;

        public override int DistanceToFastPos(float distance) => (int)MathF.Round(distance);
    }

    public WaveTests()
    {
        var rig = new GameObject("CameraRig");
        // The rig stays inactive while it is put together, so the camera component wakes with
        // _MainCamera already set.
        rig.SetActive(false);
        var main = new GameObject("Main Camera");
        main.Transform.SetParent(rig.Transform, keepWorldPose: false);
        _camera = rig.AddComponent<TestCamera>();
        _camera._MainCamera = main.AddComponent<Camera>();
        rig.SetActive(true);
        _rig = rig.Transform;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The invincible time after spawning is zero, so tests can hurt a unit as soon as it is
    /// released.
    /// </summary>
    private GameObject UnitTemplate(float speed = 1f)
    {
        var t = _w.T.World.CreateTemplateObject("Fighter");
        var model = _w.T.World.CreateTemplateObject("Model");
        model.Transform.SetParent(t.Transform, keepWorldPose: false);
        var enemy = t.AddComponent<Enemy>();
        enemy.Model = model.Transform;
        enemy.Speed = speed;
        enemy.SpawnInvincibleTimer = 0f;
        return t;
    }

    /// <summary>
    /// The wave is configured while its object is inactive, because its start reads these fields.
    /// The step at the end lets that start run, so callers get a wave that is already set up or
    /// already marked broken. If the rig is in range, units may be out too.
    /// </summary>
    private Wave MakeWave(float z, Action<Wave> setup)
    {
        var go = new GameObject("Wave_Test");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var wave = go.AddComponent<Wave>();
        setup(wave);
        go.SetActive(true);
        _w.T.Step();
        return wave;
    }

    /// <summary>
    /// Released units are active children of their wave. Leaving out inactive ones keeps a glued
    /// wave's waiting reserve from being counted.
    /// </summary>
    private static List<Enemy> Units(Wave wave) =>
        wave.GetComponentsInChildren<Enemy>(includeInactive: false).ToList();

    /// <summary>
    /// Three units become four on Nightmare. A single unit gets no company, and neither the ignore
    /// flag nor a lower difficulty adds any.
    /// </summary>
    [Theory]
    [InlineData(1, false, EGameDifficulty.Nightmare, 1)]
    [InlineData(3, false, EGameDifficulty.Nightmare, 4)]
    [InlineData(3, true, EGameDifficulty.Nightmare, 3)]
    [InlineData(3, false, EGameDifficulty.Insane, 3)]
    public void NightmareAddsAShareOfUnitsToWavesOfTwoOrMore(int units, bool ignore, EGameDifficulty difficulty, int expected)
    {
        var go = new GameObject("W");
        // The object is never activated, so the count is computed on its own without a wave
        // starting.
        go.SetActive(false);
        var wave = go.AddComponent<Wave>();
        wave.EnemiesNo = units;
        wave._IgnoreNightmareNumberIncrease = ignore;
        Assert.Equal(expected, wave.EnemiesNumberForDifficulty(difficulty));
    }

    [Fact]
    public void AWaveReleasesItsFirstUnitInTheFrameTheCameraComesInRangeThenOneEverySpawnTime()
    {
        // With the wave at Z 20 and a spawn distance of 5, release begins once the rig reaches Z
        // 15. At 14.9 the gap is 5.1 and nothing comes; at 15.5 it is 4.5 and the first unit
        // appears.
        var wave = MakeWave(20f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = 3;
            w.SpawnTime = 0.5f;
            w.SpawnDistance = 5f;
            w.PrzyklejonaDoEkranu = false;
            w.Trajectory = new TextAsset("Line", "[0,0,0, 0,0,-10]");
        });
        var spawned = new List<GameObject>();
        wave.onSpawn += spawned.Add;

        _rig.Position = new Vector3(0f, 0f, 14.9f);
        _w.T.Step(5);
        Assert.Empty(spawned);

        _rig.Position = new Vector3(0f, 0f, 15.5f);
        _w.T.Step();
        Assert.Single(spawned);
        Assert.True(wave.spawn_active);

        // Counted from the first release, the checks fall at 0.48, 0.52 and 1.04 seconds, around
        // the spawn times of 0.5 and 1.0.
        _w.T.StepSeconds(0.48f);
        Assert.Single(spawned);
        _w.T.StepSeconds(0.04f);
        Assert.Equal(2, spawned.Count);
        _w.T.StepSeconds(0.52f);
        Assert.Equal(3, spawned.Count);
        Assert.False(wave.spawn_active);

        var first = spawned[0].GetComponent<Enemy>()!;
        Assert.Same(wave, first.parent_wave);
        // The unit flies the wave's own path object and not a copy, so a change to the wave's path
        // reaches its units.
        Assert.Same(wave.trajektoria, first.trajektoria);
        // The path runs down the screen: the unit was turned to face -z when it was released.
        Assert.True(Vector3.Dot(first.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void AWaveFarAheadOfTheCameraDoesNothing()
    {
        // A spawn distance of 100 would let this wave release at once from 60 units away, so what
        // holds it back is the fast position.
        var wave = MakeWave(60f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = 1;
            w.SpawnDistance = 100f;
            w.PrzyklejonaDoEkranu = false;
        });
        _w.T.Step(3);
        Assert.False(wave.spawn_active);

        // The rig does not move. The fast position alone shrinks the gap from 60 to 45, and that
        // is enough to wake the wave.
        _camera.Fast = 15;
        _w.T.Step();
        // A released unit is not kept in m_Enemies but is found under the wave.
        Assert.Empty(wave.m_Enemies);
        Assert.Single(Units(wave));
    }

    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 2f)]
    public void UnitsTakeTheDifficultysScrollSpeedUnlessTheirWaveIsGluedWithoutSpeedCorrection(bool glued, bool corrected, float speed)
    {
        // The template's speed is 1, so a result of 2 means the scroll multiplier was applied and
        // 1 means it was left out.
        GlobalGameData.singleton.difficultyNormal.scrollMultiplier = 2f;
        var wave = MakeWave(10f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = 1;
            w.PrzyklejonaDoEkranu = glued;
            w.KorektaPredkosciTrajektori = corrected;
        });
        if (glued)
        {
            // A glued wave makes its units at its start; they wake only when released.
            var reserve = Assert.Single(wave.m_Enemies);
            Assert.False(reserve.ActiveSelf);
            // Health still at zero shows that the waiting unit's enemy set-up has not run yet.
            Assert.Equal(0f, reserve.GetComponent<Enemy>()!.MaxHealth);
        }
        _rig.Position = new Vector3(0f, 0f, 6f);
        _w.T.Step(2);
        var unit = Assert.Single(Units(wave));
        Stage.RaiseStartGame();
        Assert.Equal(speed, unit.Speed, 4);
    }

    [Fact]
    public void AGluedWavesPathMovesWithTheCameraOnceItsDelayIsOver()
    {
        // The unit's speed is nearly zero, so a change in its position comes from the path being
        // carried along and not from flying it.
        var wave = MakeWave(3f, w =>
        {
            w.EnemyPrefab = UnitTemplate(speed: 0.001f);
            w.EnemiesNo = 1;
            w.DelayPrzeklejenia = 0.1f;
            w.Trajectory = new TextAsset("Line", "[0,0,0, 0,0,10]");
        });
        _w.T.Step();
        var unit = Assert.Single(Units(wave));
        float start = unit.Position.Z;

        // During the glue delay the path stays where the map put it.
        _rig.Position = new Vector3(0f, 0f, 1f);
        _w.T.Step(2);
        Assert.Equal(0f, wave.getTrajectoryDelta());

        // The glue delay of 0.1 seconds runs out while the rig is at Z 1, which becomes the
        // reference. Moving the rig to 4 then gives a delta of 4 - 1 = 3, without the unit of
        // movement made during the delay.
        _w.T.Step(5);
        _rig.Position = new Vector3(0f, 0f, 4f);
        _w.T.Step();
        Assert.Equal(3f, wave.getTrajectoryDelta(), 4);
        Assert.Equal(start + 3f, unit.Position.Z, 2);
    }

    [Theory]
    [InlineData(1f, 3f, 2f)]
    [InlineData(3f, 1f, 3f)]
    public void OnAScreenBetween4By3And16By9TheGlueDelayIsBlended(float delay, float aspectDelay, float expected)
    {
        // The height is 1.55 times the width, halfway between 1.33 and 1.77, so delays of 1 and 3
        // blend to 2. In the second case the aspect delay is the shorter one and the wave keeps
        // its own 3.
        Screen.SetResolution(600, 930);
        var go = new GameObject("W");
        go.SetActive(false);
        var wave = go.AddComponent<Wave>();
        wave.DelayPrzeklejenia = delay;
        wave.DelayPrzeklejeniaAspect = aspectDelay;
        wave.SetupDelayPrzyklejania();
        Assert.Equal(expected, wave.delay_przyklejenia_timer, 2);
    }

    [Fact]
    public void KillingEveryUnitCompletesTheWaveButAnEscapeSpoilsItForGood()
    {
        var template = UnitTemplate();
        Wave Pair() => MakeWave(1f, w =>
        {
            w.EnemyPrefab = template;
            w.EnemiesNo = 2;
            w.PrzyklejonaDoEkranu = false;
        });

        var clean = Pair();
        // One counter serves both waves, so it must stay at 1 after the second has run.
        int completed = 0;
        clean.EventWaveAllUnitsDestroyed += () => completed++;
        _w.T.Step(2);
        foreach (var u in Units(clean)) u.TakeDamage(1000f);
        _w.T.Step(3);
        Assert.Equal(1, completed);
        Assert.True(clean.isWaveDestroyed());

        var spoilt = Pair();
        spoilt.EventWaveAllUnitsDestroyed += () => completed++;
        _w.T.Step(2);
        var units = Units(spoilt);
        // Destroying a unit without damage counts as an escape. The wave still finishes once the
        // other is shot, but it is marked as not perfect and its completion event stays silent.
        EngineObject.Destroy(units[0].GameObject);
        units[1].TakeDamage(1000f);
        _w.T.Step(3);
        Assert.Equal(1, completed);
        Assert.True(spoilt.wave_no_perfect);
        Assert.False(spoilt.isWaveDestroyed());
        Assert.True(spoilt.isWaveFinished());
    }

    /// <summary>
    /// Reports a certain upgrade chance and never a full weapon, so the bonus in the test depends
    /// on neither luck nor weapon level.
    /// </summary>
    private sealed class SureUpgrade : IWeaponUpgradeChance
    {
        public bool isMaxUpgrade() => false;

        public float getUpgradeProbability() => 1f;

        public void incrementUpgradeProbability()
        {
        }

        public void resetUpgradeProbability()
        {
        }
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(0, 4)]
    public void TheBonusIndexPicksWhichReleasedUnitCarriesTheWavesBonus(int bonusIdx, int carrier)
    {
        // The manager and the weapon lookup have to be in place before MakeWave, since the wave
        // has already settled its bonus type when that returns.
        new GameObject("BonusManager").AddComponent<BonusManager>();
        BonusManager.WeaponOfType = _ => new SureUpgrade();
        var registered = new List<eBonusType>();
        Enemy.EventBonusRegistered += registered.Add;
        var wave = MakeWave(30f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = 5;
            w.SpawnTime = 0.1f;
            w.PrzyklejonaDoEkranu = false;
            w.ZostawiaBonus = true;
            w.BonusType = eBonusType.WeaponDoubleShoot;
        });
        // A double shot cannot be carried: the wave offers a single shot instead.
        Assert.Equal(eBonusType.WeaponSingleShoot, wave.BonusType);
        // Set after the wave's start but before a release, as the rig is still 30 units away. The
        // index counts back from the last of the five units: 4 picks the first one released and 0
        // the last.
        wave.m_nBonusIdx = bonusIdx;
        var released = new List<Enemy>();
        wave.onSpawn += go => released.Add(go.GetComponent<Enemy>()!);

        _rig.Position = new Vector3(0f, 0f, 26f);
        // Five units at 0.1 second intervals are all out well within one second.
        _w.T.StepSeconds(1f);

        Assert.Equal(5, released.Count);
        for (int i = 0; i < 5; i++) Assert.Equal(i == carrier, released[i].zostawiaBonus);
        Assert.Equal(new[] { eBonusType.WeaponSingleShoot }, registered);
    }

    [Fact]
    public void BadDataIsReportedWithTheWaveAndTheFileAndThatWaveReleasesNothing()
    {
        // Three kinds of bad data follow: a prefab path that leads nowhere, a path text cut off
        // before its closing bracket, and a template without an Enemy component.
        var missing = MakeWave(1f, w =>
        {
            w._EnemyPrefabPath = "Enemies/NoSuchFighter";
            w.EnemiesNo = 2;
        });
        var broken = MakeWave(1f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.Trajectory = new TextAsset("BrokenPath", "[0, 0, 0, 0, 0");
            w.EnemiesNo = 2;
        });
        var noEnemy = MakeWave(1f, w =>
        {
            w.EnemyPrefab = _w.T.World.CreateTemplateObject("Crate");
            w.EnemiesNo = 1;
        });
        _w.T.Step(5);

        // The messages have to name the culprit, so whoever edits the stage can find the wave,
        // path text or prefab at fault.
        var errors = _w.T.LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, e => e.Contains("Wave_Test") && e.Contains("Enemies/NoSuchFighter"));
        Assert.Contains(errors, e => e.Contains("Wave_Test") && e.Contains("BrokenPath") && e.Contains("not JSON"));
        Assert.Contains(errors, e => e.Contains("Crate") && e.Contains("no Enemy"));
        foreach (var wave in new[] { missing, broken, noEnemy })
        {
            Assert.True(wave.IsBroken);
            Assert.Empty(Units(wave));
        }
    }
    /// <summary>
    /// The larger count checks that the refusal comes before units are made: a glued wave would
    /// otherwise try to build over two billion at its start.
    /// </summary>
    [Theory]
    [InlineData(Wave.MaxEnemiesNo + 1)]
    [InlineData(int.MaxValue)]
    public void AUnitCountOverTheLimitIsRefusedByNameAndTheOtherWavesPlayOn(int count)
    {
        // Glued: such a wave would make all its units at once when it starts.
        var huge = MakeWave(1f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = count;
        });
        var fine = MakeWave(1f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = 2;
            w.PrzyklejonaDoEkranu = false;
        });
        _w.T.StepSeconds(1f);

        Assert.True(huge.IsBroken);
        Assert.Empty(huge.m_Enemies);
        Assert.Empty(Units(huge));
        // The whole world may log just one error, so the healthy wave beside the refused one must
        // stay quiet.
        var error = Assert.Single(_w.T.LogSink.Lines, l => l.Level == LogLevel.Error).Message;
        string scene = huge.GameObject.Scene!.Name;
        Assert.All(new[] { "Wave_Test", "scene \"" + scene + "\"", "EnemiesNo", count.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            part => Assert.Contains(part, error));
        Assert.False(fine.IsBroken);
        Assert.Equal(2, Units(fine).Count);
    }

    [Fact]
    public void AWaveAtTheLimitIsKept()
    {
        // At Z 100 the wave is out of range and releases nothing in its first step, so the full
        // count is still waiting. Being unglued, it does not build all those units at its start.
        var wave = MakeWave(100f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = Wave.MaxEnemiesNo;
            w.PrzyklejonaDoEkranu = false;
        });
        Assert.False(wave.IsBroken);
        Assert.Equal(Wave.MaxEnemiesNo, wave.enemies_to_spawn);
    }
    [Theory]
    [InlineData("said", 20f)]
    [InlineData("no offset", 20f)]
    [InlineData("heard on another difficulty", 20f)]
    [InlineData("already heard", 32f)]
    [InlineData("nothing to say on this difficulty", 32f)]
    [InlineData("empty text", 32f)]
    [InlineData("no such message", 32f)]
    [InlineData("no radio", 32f)]
    public void AWaveSkipsTheStretchOfARadioMessageThatWillNotBeSaid(string situation, float expectedZ)
    {
        // The difficulty is chosen before the wave starts, because it decides both which speech
        // entry is looked up and which saved flag is read.
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        if (situation is not ("no radio" or "no offset"))
        {
            var radio = new GameObject("Radio").AddComponent<Noctaris.TextAudio.RadioAvatarManager>();
            var message = new GameObject("Briefing").AddComponent<Noctaris.TextAudio.RadioAvatarData>();
            message._ShowOnce = true;
            message._SaveID = "Briefing";
            // Speech entries are picked by difficulty: the first is for Default and the second for
            // Hard. A list with one entry therefore has nothing to say here, and an empty text
            // counts the same.
            string hard = situation == "empty text" ? "" : "ID_RADIO_HARD";
            message._SpeechData = situation == "nothing to say on this difficulty"
                ? new[] { new Noctaris.TextAudio.RadioAvatarData.DifficultyData { _TextID = "ID_RADIO" } }
                : new[] { new Noctaris.TextAudio.RadioAvatarData.DifficultyData { _TextID = "ID_RADIO" }, new Noctaris.TextAudio.RadioAvatarData.DifficultyData { _TextID = hard } };
            radio._Avatars = new[] { message };
            // The saved flag's key is the message's _SaveID followed by the difficulty's name, so
            // having heard it on Default does not silence it on Hard.
            if (situation == "already heard") PlayerPrefsWrapper.SetInt("BriefingHard", 1);
            if (situation == "heard on another difficulty") PlayerPrefsWrapper.SetInt("BriefingDefault", 1);
        }
        var wave = MakeWave(20f, w =>
        {
            w.EnemyPrefab = UnitTemplate();
            w.EnemiesNo = 1;
            // When the message will not be said, the wave moves by this offset, 20 + 12 = 32.
            // Otherwise it stays at 20.
            w._CompletedLevelOffset = situation == "no offset" ? 0f : 12f;
            w._AvatarID = situation == "no such message" ? 3 : 0;
        });

        Assert.Equal(expectedZ, wave.Transform.Position.Z);
        // An _AvatarID of 3 lies beyond the single message in the list. The wave still moves, and
        // this is the one case that must log the warning; a missing radio passes without it.
        Assert.Equal(situation == "no such message",
            _w.T.LogSink.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("_AvatarID 3")));
    }
}
