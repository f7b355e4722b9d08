/*
 * Saves levels, sets remote overrides, runs the ship's setup methods and checks the guns,
 * equipment and health that come out. The constructor gives the ship magnet and shield templates
 * with small, even tables, so expected values can be worked out by hand. Saved levels and
 * overrides must be in place before the setup call, since that is when the ship reads them. The
 * last tests turn to pickups: star credit, fire rate and shield refills.
 */
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Equipment;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Online;
using Noctaris.Players;
using Noctaris.Shop;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;

/// <summary>
/// The saved levels and the remote overrides as the shipped ship (main gun and double shot) turns them into
/// guns, and, with small magnet and shield equipment templates, into equipment and health.
/// </summary>
public sealed class EquipmentSetupTests : IDisposable
{
    private readonly ShipScene _scene = new();

    public EquipmentSetupTests()
    {
        var ship = _scene.Ship;
        var magnet = _scene.T.World.CreateTemplateObject("Magnet").AddComponent<ShipEquipment_Magnet>();
        float[] ranges = { 1.5f, 2f, 2.5f, 3f, 3.5f, 4f };
        magnet._Upgrades = ranges.Select(r => new ShipEquipment_Magnet.MagnetData { _Range = r, _Force = 5f, _LifeTime = 10f }).ToArray();
        ship._MagnetPrefab = magnet.GameObject;
        var shield = _scene.T.World.CreateTemplateObject("Shield").AddComponent<ShipEquipment_Shield>();
        // Rows rise by 3 and lie ten levels apart, so each level adds 0.3 health.
        float[] energy = { 11f, 14f, 17f, 20f, 23f, 26f };
        shield._ShieldLevels = energy.Select(e => new ShipEquipment_Shield.ShieldLevel { _Energy = e }).ToArray();
        ship._ShieldPrefab = shield.GameObject;
    }

    public void Dispose()
    {
        // Saved levels are static and would carry over into later tests, so they go back to plain
        // values here.
        SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: -1);
        _scene.Dispose();
    }

    /// <summary>
    /// Replaces the whole list, so properties from an earlier call are gone. A name may appear more
    /// than once.
    /// </summary>
    private static void Remote(params (string Name, int Value)[] props) =>
        ConfigManager.singleton.CurrentPropertyList = props.Select(p => new GameProperty(p.Name, p.Value)).ToList();

    private static WeaponPlayer Gun(Ship ship, eWeaponType type) => ship.GetWeaponOfType(type)!;

    /// <summary>
    /// Joins the two stored indexes into the single number SetLevel takes: the level index counts
    /// whole blocks of MaxUpgradeVal and the upgrade index is the rest.
    /// </summary>
    private static int Level(WeaponPlayer gun) => gun.CurrentWeaponLevelIdx * WeaponPlayer.MaxUpgradeVal + gun.CurrentWeaponUpgradeIdx;

    [Theory]
    // single, double, main-gun override, double override -> single on, its level, double on, its level
    [InlineData(3, 5, 0, 0, true, 3, true, 5)]
    [InlineData(-1, 5, 0, 0, false, 7, true, 5)]   // an unowned gun is off and keeps the level it had
    [InlineData(3, -1, 12, 9, true, 12, false, 7)] // overrides force owned guns only
    [InlineData(3, 5, 0, 25, true, 3, true, 25)]
    public void SavedLevelsAndOverridesSetWhichGunsAreOnAndTheirLevels(
        int single, int dbl, int mainOverride, int dblOverride, bool singleOn, int singleLevel, bool dblOn, int dblLevel)
    {
        var ship = _scene.Ship;
        // 7 is none of the saved or forced levels in the cases, so a gun that still shows 7
        // afterwards was left alone by the setup.
        Gun(ship, eWeaponType.SingleShot).SetLevel(7);
        Gun(ship, eWeaponType.DoubleShot).SetLevel(7);
        SaveGame.SetLevelsForTests(shield: 0, single: single, dbl: dbl, missile: -1, magnet: -1);
        // dblShotOverride is listed twice on purpose, and the later entry wins: 1 then 25 gives
        // level 25. With 1 then 0 the saved level 5 stays, because 0 forces nothing.
        Remote(("mainGunOverride", mainOverride), ("dblShotOverride", 1), ("dblShotOverride", dblOverride));

        ship.InitWeaponsAndShield();

        var main = Gun(ship, eWeaponType.SingleShot);
        var second = Gun(ship, eWeaponType.DoubleShot);
        Assert.Equal((singleOn, singleLevel), (main.GameObject.ActiveSelf, Level(main)));
        Assert.Equal((dblOn, dblLevel), (second.GameObject.ActiveSelf, Level(second)));
    }

    [Fact]
    public void WithoutAConfigurationNoLevelIsForced()
    {
        var ship = _scene.Ship;
        SaveGame.SetLevelsForTests(shield: 0, single: 4, dbl: -1, missile: -1, magnet: -1);
        ship.InitWeaponsAndShield();
        Assert.Equal(4, Level(Gun(ship, eWeaponType.SingleShot)));
        // A property missing from the configuration reads as 0, the same value that means no
        // override.
        Assert.Equal(0, ConfigManager.singleton.getProperty<int>("mainGunOverride"));
    }

    /// <summary>
    /// Level 15 lies between 14 and 17, giving 14 + 0.5 * 3 = 15.5. An override of 30 lands on the
    /// fourth row, 20. The look multiplies the table value: level 10 gives 14 * 1.5 = 21.
    /// </summary>
    [Theory]
    // shield level, override, look's health factor -> health
    [InlineData(0, 0, 1f, 11f)]
    [InlineData(15, 0, 1f, 15.5f)]  // halfway between the second and third rows
    [InlineData(15, 30, 1f, 20f)]   // the override replaces the saved level
    [InlineData(10, 0, 1.5f, 21f)]
    [InlineData(200, 0, 1f, 26f)]   // past the table: its last row
    public void TheShieldLevelAndTheLookGiveTheHealth(int level, int shieldOverride, float healthFactor, float health)
    {
        var ship = _scene.Ship;
        SaveGame.SetLevelsForTests(shield: level, single: 0, dbl: -1, missile: -1, magnet: -1);
        Remote(("shieldOverride", shieldOverride));
        var look = new GameObject("Look").AddComponent<Skin>();
        look.HealthModifier = healthFactor;
        // The look must be selected before the equipment is set up, because its factor goes into
        // the maximum health worked out there.
        SkinsManager.singleton.m_SelectedSkin = look;

        ship.InitShipEquipment();

        Assert.Equal(health, ship.CurrentMaxShield, 3);
        Assert.Equal(health, ship.Shield, 3);
        var shield = ship.m_COShield;
        ship.InitShipEquipment(); // a second start uses the same equipment
        Assert.Same(shield, ship.m_COShield);
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 4, false)] // an override does not give an unowned magnet
    public void TheMagnetIsMadeOnlyWhenOwnedOnTheShipAndSwitchedOn(int level, int magnetOverride, bool made)
    {
        var ship = _scene.Ship;
        SaveGame.SetLevelsForTests(shield: 0, single: 0, dbl: -1, missile: -1, magnet: level);
        Remote(("magnetOverride", magnetOverride));

        ship.InitShipEquipment();
        ship.InitShipEquipment(); // a new one replaces the last
        // The second setup replaces the first magnet, and the old one needs a frame to disappear
        // before the count can be 1.
        _scene.T.Step();

        var magnets = GameObject.FindAllOfType<ShipEquipment_Magnet>();
        Assert.Equal(made ? 1 : 0, magnets.Count());
        if (!made) return;
        Assert.Same(ship.Transform, ship.m_COMagnet!.Transform.Parent);
        Assert.True(ship.m_COMagnet.IsActive);
    }

    /// <summary>
    /// The third column is the gun expected before the card is saved. A final ship's look keeps the
    /// main gun until then, while an ordinary swapping look changes it at once.
    /// </summary>
    [Theory]
    [InlineData(false, false, "MainGun")]
    [InlineData(true, false, "Override")]
    [InlineData(true, true, "MainGun")]
    public void ALookSwapsTheMainGunButTheFinalShipOnlyAfterTheLastPermanentCard(bool swaps, bool finalShip, string gun)
    {
        var ship = _scene.Ship;
        var template = _scene.T.World.CreateTemplateObject("Override").AddComponent<WeaponPlayerMain>();
        template.type = eWeaponType.SingleShot;
        var look = new GameObject("Look").AddComponent<Skin>();
        look.MainWeaponOverride = template;
        look._IsFinalSkin = finalShip;
        if (swaps) look._Effects.Add(Skin.SkinEffects.SwapMainWeapon);

        ship.SetMainWeapon(look);
        Assert.StartsWith(gun, ship.weapons_dictionary[eWeaponType.SingleShot].GameObject.Name);
        // A replaced gun may still be in the list while it waits to be destroyed, so only living
        // single-shot guns are counted, and there must be exactly one.
        Assert.Single(ship.weapons_list, w => w.type == eWeaponType.SingleShot && EngineObject.Exists(w) && !w.IsPendingDestroy);

        PlayerPrefsWrapper.SetIntSecure("CCard24", 1);
        ship.SetMainWeapon(look);
        // With the card saved, the final-ship condition no longer holds the swap back and the
        // look's swap effect alone decides.
        Assert.StartsWith(swaps ? "Override" : "MainGun", ship.weapons_dictionary[eWeaponType.SingleShot].GameObject.Name);
    }

    /// <summary>
    /// Amounts are per pickup: two of the Star kind add 4 in total, two Star2x add 20. A Coin adds
    /// nothing to this balance, yet the event is still raised with 0.
    /// </summary>
    [Theory]
    [InlineData(eBonusType.Star, new[] { 2, 2 })]
    [InlineData(eBonusType.Star2x, new[] { 10, 10 })]
    [InlineData(eBonusType.Coin, new[] { 0, 0 })]
    public void CollectedStarsCreditTheBalanceByKind(eBonusType kind, int[] credited)
    {
        var ship = _scene.Ship;
        var star = new GameObject("Star").AddComponent<BonusStar>();
        star.Type = kind;
        var got = new List<int>();
        Ship.EventStarCollected += (_, n, _) => got.Add(n);
        // The balance is compared with its value before the pickups, so it need not start at 0.
        int before = SaveGame.CurrentNumCollectedStarsNotSafe;

        ship.EvCollectedStar(star);
        ship.EvCollectedStar(star);

        Assert.Equal(credited, got);
        Assert.Equal(before + credited.Sum(), SaveGame.CurrentNumCollectedStarsNotSafe);
    }

    [Fact]
    public void PickUpEventsReachTheShipAndAShieldRefillOnlyTheCollectingShip()
    {
        var ship = _scene.Ship;
        var main = Gun(ship, eWeaponType.SingleShot);
        main.FireRateUpgradeLevel = 1;
        var single = new GameObject("Single").AddComponent<BonusSingleShot>();
        eWeaponType? changed = null;
        Ship.EventFireRateChanged += t => changed = t;

        // Goes through the bonus's own collection call, not the ship's handler, so this also
        // proves that the ship is listening. The fire rate rises from 1 to 2.
        single.EvCollected(ship);
        Assert.Equal(2, main.FireRateUpgradeLevel);
        Assert.Equal(eWeaponType.SingleShot, changed);

        // The maximum is set by hand to leave room: 4 + 3 = 7 stays below 10, so the first refill
        // counts in full.
        ship.m_fCurrentMaxShield = 10f;
        ship.Shield = 4f;
        var refill = new GameObject("Refill").AddComponent<BonusShield>();
        refill.Shields = 3;
        refill.EvCollected(ship);
        Assert.Equal(7f, ship.Shield, 3);
        var other = new GameObject("Other").AddComponent<Ship>();
        // The second argument is the ship that collected the refill. It is not this one, so the
        // health stays at 7.
        ship.EvCollectedShield(refill, other);
        Assert.Equal(7f, ship.Shield, 3);
        refill.Shields = 50;
        ship.EvCollectedShield(refill, ship);
        Assert.Equal(10f, ship.Shield, 3); // clamped to the maximum
    }
}
