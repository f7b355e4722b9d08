/*
 * Checks what cards, looks and copilots do to a flying ship: fire rate, regeneration, speed, and
 * the panic copilot's free shield, mega-bomb and laser. Fly builds the scene, applies a test's
 * cards, look or copilot, and only then launches the ship. The panic tests set CopilotTimer to 100
 * so that the timer does not run out during the test, and call PanicButtonLogic by hand, one call
 * being one check. Fired flags, sounds and events then show which help was given, and that it is
 * not given twice.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Copilots;

using Noctaris.Cards;
using Noctaris.Enemies;
using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Progression;
using Noctaris.Shop;
using Noctaris.Stages;
using Ship = Noctaris.Players.Player;

/// <summary>The card, look and copilot queries of the ship, and the copilot timer with the panic checks.</summary>
public sealed class CopilotTests : IDisposable
{
    private ShipScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// The callback runs between building the scene and flying, so the cards and the copilot are in
    /// place when the ship sets itself up. The fixed upgrade levels keep saved progress out of the
    /// results.
    /// </summary>
    private Ship Fly(Action? before = null)
    {
        _scene = new ShipScene(_ =>
        {
            SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1, energyShield: 0);
            SaveGame.CollectedNumEnergyShield = 0;
        });
        before?.Invoke();
        _scene.Fly();
        return _scene.Ship;
    }

    private static Skin Look(params Skin.SkinEffects[] effects)
    {
        var skin = new GameObject("Look").AddComponent<Skin>();
        skin._Effects = effects.ToList();
        return skin;
    }

    [Theory]
    // copies of the fire-rate card, timed card strength, look effects, U, expected
    [InlineData(3, 0f, "", 10, 3)]
    [InlineData(3, 0f, "MaxFirerate", 10, 10)]
    [InlineData(3, 0f, "MaxFirerate,MaxFirerateHalved", 15, 7)]
    [InlineData(3, 2f, "", 10, 2)] // while the timed maximum runs, its levels count instead of the copies
    [InlineData(0, 0f, "", 10, 0)]
    public void NumExtraFireratesTakesTheLargerCountAndHalvesItForTheHalvingLook(int copies, float timed, string effects, int u, int expected)
    {
        // The full-rate look raises the count to U, and the halving look then halves it in whole
        // numbers: with U at 15, 3 copies become 15 and then 7. A timed strength of 2 gives 2
        // although 3 copies are held.
        var ship = Fly(() =>
        {
            GlobalGameData.singleton._MaxUpgradeVal = u;
            if (copies > 0) CardsManager.singleton.MarkCollected("CCard10", 0f, copies);
            if (timed > 0f) CardsManager.singleton.MarkCollected("CCard27", timed);
            // Splitting an empty string gives one empty entry, which Enum.Parse would reject, so
            // no effects is handled apart.
            var list = effects.Length == 0 ? Array.Empty<Skin.SkinEffects>() : effects.Split(',').Select(Enum.Parse<Skin.SkinEffects>).ToArray();
            SkinsManager.singleton.m_SelectedSkin = Look(list);
        });
        Assert.Equal(expected, ship.NumExtraFirerates);
    }

    [Fact]
    public void TheRegenerationCardsStrengthIsTheShipsRegenerationAndTheSpeedCardScalesTheSpeed()
    {
        var ship = Fly(() =>
        {
            CardsManager.singleton.MarkCollected("CCard19", 0.7f);
            CardsManager.singleton.MarkCollected("CCard23", 0.25f);
        });
        Assert.True(ship.HasHealthRegen);
        Assert.Equal(0.7f, ship.HealthRegenSpeed);
        // The card's strength is added to 1, so 0.25 gives a factor of 1.25.
        Assert.Equal(1.25f, ship.ShipSpeedModificator, 4);

        ship.ResetSkin(); // the set-up adds the regeneration with the card's strength
        ship.Shield = ship.CurrentMaxShield * 0.5f;
        // From half a shield, 0.5 s at 0.7 per second adds 0.35, which gives about 0.85; the range
        // below leaves room for frame rounding.
        _scene!.T.StepSeconds(0.5f);
        Assert.InRange(ship.Shield01(), 0.8f, 0.9f); // 0.7 of the maximum per second
    }

    /// <summary>
    /// The same value fills all four entries of an array, so a result does not depend on which
    /// entry the ship reads. The default count of 0 lets a single threat pass the mega-bomb's count
    /// test, and the new copilot is selected at once.
    /// </summary>
    private static Copilot_Panic Panic(float veryNear = 1f, float near = 2f, float trigger = 9f, float count = 0f)
    {
        var panic = new GameObject("Panic").AddComponent<Copilot_Panic>();
        panic._VeryNearDistance = new[] { veryNear, veryNear, veryNear, veryNear };
        panic._NearDistance = new[] { near, near, near, near };
        panic._ShieldDmgTrigger = new[] { trigger, trigger, trigger, trigger };
        panic._MegabombCountTrigger = new[] { count, count, count, count };
        SkinsManager.singleton.SelectedCopilot = panic;
        return panic;
    }

    private Enemy EnemyAt(Vector3 position, float damage)
    {
        var go = new GameObject("Threat") { Layer = GameSettings.EnemyLayer };
        go.Transform.Position = position;
        var enemy = go.AddComponent<Enemy>();
        enemy.damage = damage;
        // The enemy is put on the stage's hostile list by hand, since no spawner runs here to do
        // it.
        Stage.singleton!._hostile_list.Add(enemy);
        return enemy;
    }

    private GameObject PanicSound(Ship ship)
    {
        var sound = _scene!.T.World.CreateTemplateObject("PanicSound");
        sound.AddComponent<Noctaris.Engine.Audio.AudioSource>();
        ship._PanicSFX = sound;
        return sound;
    }

    /// <summary>
    /// Matching the start of the name also counts a copy whose name has something added to it.
    /// </summary>
    private static int Sounds() => GameObject.FindAllOfType<Noctaris.Engine.Audio.AudioSource>().Count(a => a.GameObject.Name.StartsWith("PanicSound"));

    [Fact]
    public void AVeryNearThreatGivesOneFreeShieldOfTheLuckyTimeWithTheSoundAndNoSecond()
    {
        var ship = Fly(() => Panic());
        PanicSound(ship);
        ship.CopilotTimer = 100f; // the test makes the checks
        // An enemy of damage 2 inside the very-near distance weighs 10 on both sums.
        EnemyAt(ship.ColliderPosition + new Vector3(0.5f, 0f, 0f), 2f);

        ship.PanicButtonLogic();

        var shield = ship.m_COEnergyShield!;
        Assert.True(ship.PanicShieldFired);
        Assert.True(shield.IsActive);
        Assert.Equal(ship.LuckyEShieldActiveTime, shield.CurrentActiveTime);
        Assert.Equal(1, Sounds());
        Assert.False(ship.PanicMegabombFired); // not at the same time

        // The wait outlasts the free shield, so an active shield after the next check could only
        // be a second one.
        _scene!.T.StepSeconds(ship.LuckyEShieldActiveTime + 0.5f);
        Assert.False(shield.IsActive);
        ship.PanicButtonLogic();
        Assert.False(shield.IsActive); // the panic shield is spent
    }

    [Fact]
    public void WithTheShieldSpentEnoughThreatsNearTheShipFireTheFreeMegaBombOnce()
    {
        var ship = Fly(() => Panic(trigger: 9f, count: 1f));
        ship.CopilotTimer = 100f;
        var threats = new List<Enemy>();
        for (int i = 0; i < 2; i++) threats.Add(EnemyAt(Vector3.Zero, 2f));
        // The ship moves while time is stepped, so the threats are set beside it again before a
        // check. They lie about 0.42 and 0.67 away, both inside the very-near distance of 1.
        void Close()
        {
            for (int i = 0; i < threats.Count; i++) threats[i].Transform.Position = ship.ColliderPosition + new Vector3(0.3f * (i + 1), 0f, 0.3f);
        }
        Close();
        int bombs = 0;
        Weapon_MegaBombEvents(() => bombs++);

        ship.PanicButtonLogic(); // the shield first
        Assert.True(ship.PanicShieldFired);
        _scene!.T.StepSeconds(ship.LuckyEShieldActiveTime + 0.5f);
        Close(); // the camera has carried the ship on

        ship.PanicButtonLogic(); // near 20 > 18, two threats > 1: the bomb
        Assert.True(ship.PanicMegabombFired);
        Assert.Equal(1, bombs);
        ship.PanicButtonLogic();
        Assert.Equal(1, bombs);
    }

    private static void Weapon_MegaBombEvents(Action onBomb) =>
        Noctaris.Weapons.Weapon_MegaBomb.EventMegaBombActivated += _ => onBomb();

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void NearTheLastDeathSpotTheSoundPlaysOnceThenOneDrawDecidesTheFreeMegaBomb(float probability, bool fires)
    {
        // Chances of 1 and 0 make the random draw certain, so both outcomes can be tested without
        // a seed.
        var ship = Fly(() => Panic().SetDeathSpotChance(probability));
        PanicSound(ship);
        ship.CopilotTimer = 100f;
        float camZ = GameCamera.singleton.Position.Z;
        // The recorded death lies 0.2 ahead of the camera, close enough for the check to count the
        // ship as near it. The key depends on stage and difficulty, so it is built from the
        // selected ones.
        PlayerPrefsWrapper.SetFloat(Ship.DeathDistanceKey(GameSettings.SelectedStage, GameSettings.SelectedDifficulty), camZ + 0.2f);

        ship.PanicButtonLogic();

        Assert.Equal(1, Sounds());
        Assert.Equal(fires, ship.PanicMegabombFired);
        Assert.Equal(fires ? 100f : 1f, ship.CopilotTimer); // a failed draw waits the failure time
        Assert.False(ship.PanicShieldFired); // the draw ends the check

        ship.PanicButtonLogic();
        Assert.Equal(1, Sounds()); // each is tried once per ship
    }

    [Fact]
    public void NoDeathRecordedCountsTheSpotAtMinusTwenty()
    {
        var ship = Fly(() => Panic());
        PanicSound(ship);
        ship.CopilotTimer = 100f;
        ship.PanicButtonLogic();
        // No death distance is stored here, so the ship falls back on NoDeathSpot. The expected
        // count follows from where the camera really is: 1.5 away means one sound, 2 or more means
        // none.
        Assert.Equal(MathF.Abs(GameCamera.singleton.Position.Z - Ship.NoDeathSpot) < 2f ? 1 : 0, Sounds());
    }

    [Fact]
    public void FiveChecksInARowUnderALiveBossCannonGiveOneLaserDrawAndMovingAwayStartsTheCountAgain()
    {
        var ship = Fly(() => Panic().SetLaserChance(1f));
        ship.CopilotTimer = 100f;
        // A death spot at 1000 is far from the camera, which keeps the death-spot draw from ending
        // the checks before the cannon is looked at.
        PlayerPrefsWrapper.SetFloat(Ship.DeathDistanceKey(GameSettings.SelectedStage, GameSettings.SelectedDifficulty), 1000f);
        var boss = new GameObject("Boss").AddComponent<Boss>();
        var cannonGo = new GameObject("Cannon");
        // The cannon hangs under the boss, and only the boss goes on the hostile list, so the ship
        // has to find the cannon through it.
        cannonGo.Transform.SetParent(boss.Transform, keepWorldPose: false);
        var cannon = cannonGo.AddComponent<EnemyCannon>();
        Stage.singleton!._hostile_list.Add(boss);
        _scene!.T.Step();
        // The cannon stays 4 ahead of the ship, and only the sideways offset changes: 0.1 counts
        // as under it, 2 does not.
        void Under(bool under) => cannonGo.Transform.Position = new Vector3(ship.ColliderPosition.X + (under ? 0.1f : 2f), 0f, ship.ColliderPosition.Z + 4f);

        Under(true);
        for (int i = 0; i < 4; i++) ship.PanicButtonLogic();
        // The count runs down: four checks under the cannon bring it to 0 without a draw, and one
        // check away from it sets it back to 4.
        Assert.Equal(0, ship.m_fPanicTargetTimer);
        Under(false);
        ship.PanicButtonLogic();
        Assert.Equal(4, ship.m_fPanicTargetTimer); // moving away starts the count again
        Under(true);
        for (int i = 0; i < 4; i++) ship.PanicButtonLogic();
        Assert.False(ship.PanicLaserFired);
        ship.PanicButtonLogic(); // the fifth in a row draws
        Assert.True(ship.PanicLaserFired);
    }

    [Fact]
    public void TheTimerRunsOnlyWhileFlyingAndTheDecoyCopilotKeepsItsRhythm()
    {
        var ship = Fly(() =>
        {
            var dummy = new GameObject("Dummy").AddComponent<DummyCopilot>();
            dummy._ModifierValue = 4f;
            SkinsManager.singleton.SelectedCopilot = dummy;
        });
        Assert.Equal(2f, ship.CopilotTimer, 1);
        _scene!.T.StepSeconds(2.1f);
        // The step overruns the first 2 s by about 0.1 s, so the new wait has already lost a
        // little; the lower bound allows 0.2 s for that.
        Assert.InRange(ship.CopilotTimer, 8f - 0.2f, 12f);

        // Any state but plain flight holds the timer (fury itself ends at once here without a second finger,
        // so another state stands for it).
        ship.FlyingState = Ship.EState.DEBUG_MODE;
        float t = ship.CopilotTimer;
        _scene.T.StepSeconds(0.5f);
        Assert.Equal(t, ship.CopilotTimer);
    }

    private sealed class FastCopilot : Copilot
    {
        public override float ShipSpeedModifier => 2f;
    }

    [Fact]
    public void OnlyAnUnlockedNewCopilotSetsTheShipUpAgain()
    {
        var ship = Fly();
        float speed = ship.m_fCurrentSpeed;
        SkinsManager.singleton.SelectedCopilot = new GameObject("Fast").AddComponent<FastCopilot>();
        // The fast copilot is already selected here, so the unchanged speed shows that the false
        // flag alone holds the set-up back.
        SkinsManager.RaiseCopilotSelected(3, false);
        Assert.Equal(speed, ship.m_fCurrentSpeed);
        SkinsManager.RaiseCopilotSelected(3, true);
        Assert.Equal(2f * speed, ship.m_fCurrentSpeed, 3);
    }

    private sealed class DummyCopilot : Copilot
    {
        public override bool DummySpawner => true;
    }
}

/// <summary>
/// The setters change the panic copilot they are given and return it, so they can be chained onto
/// Panic(), which has already selected that same object.
/// </summary>
internal static class PanicTestExtensions
{
    public static Copilot_Panic SetLaserChance(this Copilot_Panic panic, float p)
    {
        panic._LaserProbability = p;
        return panic;
    }

    public static Copilot_Panic SetDeathSpotChance(this Copilot_Panic panic, float p)
    {
        panic._DeathSpotMegabombProbability = p;
        return panic;
    }
}
