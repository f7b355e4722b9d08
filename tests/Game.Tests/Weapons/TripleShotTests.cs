/*
 * Covers a gun with several muzzles, each a node with its own template, damage, interval and
 * clock. Gun builds one with three muzzles and two level entries, under an optional skin
 * multiplier; SetLevel then decides which nodes are enabled and fills in their values, and
 * stepping the range's clock makes enabled nodes fire and raise EventOnFire. Upgrades and fury
 * change the nodes' intervals too, so tests that set an interval by hand do it after SetLevel. The
 * last class makes a short check on the shipped ship, flown in a ship scene.
 */
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Game.Tests.Players.Ship;
using Noctaris.Shop;
using Noctaris.Weapons;
using Slot = Noctaris.Weapons.Weapon_TripleShot.eWeaponSlot;

public sealed class TripleShotTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);
    private readonly List<Bullet> _templates = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// A triple shot with the muzzles FrontLeft, FrontCenter and FrontRight (delays 0, 0, 0.5); entry 0 fires
    /// FrontCenter full and grows FrontLeft, entry 1 fires both full and grows FrontRight. Ranges: damage
    /// (2, 12), interval (0.4, 0.2), scale (0.5, 1), speed (10, 20); ten templates.
    /// </summary>
    private Weapon_TripleShot Gun(float dm = 1f)
    {
        // The skin goes in before the gun is built and levelled, so its multiplier is there when
        // SetLevel works out the damage. With 1 the selected skin is left untouched.
        if (dm != 1f)
        {
            var skin = new GameObject("Skin").AddComponent<Skin>();
            skin.DamageMultiplier = dm;
            SkinsManager.singleton.m_SelectedSkin = skin;
        }
        var go = new GameObject("TripleShot");
        go.SetActive(false);
        go.Transform.Position = _r.Middle;
        var gun = go.AddComponent<Weapon_TripleShot>();
        foreach (var (slot, delay) in new[] { (Slot.FrontLeft, 0f), (Slot.FrontCenter, 0f), (Slot.FrontRight, 0.5f) })
        {
            var pivot = new GameObject(slot.ToString());
            pivot.Transform.SetParent(go.Transform, keepWorldPose: false);
            gun._WeaponPivots.Add(new Weapon_TripleShot.WeaponPivot_TripleShot { _Type = slot, _Pivot = pivot.Transform, _Delay = delay });
        }
        var p = gun._WeaponSlotParams;
        for (int i = 0; i < 10; i++)
        {
            var t = _r.Template<BulletSimple>();
            _templates.Add(t);
            p._Prefabs.Add(t);
        }
        p._MinMaxDamage = new(2f, 12f);
        p._MinMaxFireRate = new(0.4f, 0.2f);
        p._MinMaxScale = new(0.5f, 1f);
        p._MinMaxSpeed = new(10f, 20f);
        gun._WeaponLevels.Add(new() { _PivotsLevel1 = { Slot.FrontCenter }, _PivotsUpgradeTo1 = { Slot.FrontLeft } });
        gun._WeaponLevels.Add(new() { _PivotsLevel1 = { Slot.FrontCenter, Slot.FrontLeft }, _PivotsUpgradeTo1 = { Slot.FrontRight } });
        go.SetActive(true);
        return gun;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// At level 5 the growing muzzle is halfway through each range: damage 7, interval 0.3, scale
    /// 0.75, speed 15. Level 10 finishes entry 0 and level 11 starts entry 1 at a tenth. The skin
    /// multiplier moves the template and t as well as the damage: at 0.5, level 10 grows with
    /// template 4 but t 0, so it does 2 x 0.5 = 1 damage.
    /// </summary>
    [Theory]
    // level, DM, growing slot, growing template, t, full template
    [InlineData(0, 1f, Slot.FrontLeft, 0, 0f, 9)]
    [InlineData(1, 1f, Slot.FrontLeft, 0, 0.1f, 9)]
    [InlineData(5, 1f, Slot.FrontLeft, 4, 0.5f, 9)]
    [InlineData(10, 1f, Slot.FrontLeft, 9, 1f, 9)]
    [InlineData(11, 1f, Slot.FrontRight, 0, 0.1f, 9)]
    [InlineData(10, 0.5f, Slot.FrontLeft, 4, 0f, 4)]
    [InlineData(6, 2f, Slot.FrontLeft, 9, 1f, 9)]
    public void EachLevelFiresTheStepsFullMuzzlesAtTheTopAndGrowsTheOthers(int level, float dm, Slot growing, int growTemplate, float t, int fullTemplate)
    {
        var gun = Gun(dm);
        gun.SetLevel(level);

        var grow = gun.Nodes[growing];
        Assert.True(grow.Enabled);
        Assert.Same(_templates[growTemplate], grow.Prefab);
        Assert.Equal(Lerp(2f, 12f, t) * dm, grow.Damage, 4);
        Assert.Equal(Lerp(0.4f, 0.2f, t), grow.FireRate, 4);
        Assert.Equal(Lerp(0.5f, 1f, t), grow.Scale, 4);
        Assert.Equal(Lerp(10f, 20f, t), grow.Velocity.Z, 3);

        var full = gun.Nodes[Slot.FrontCenter];
        Assert.True(full.Enabled);
        Assert.Same(_templates[fullTemplate], full.Prefab);
        // A full muzzle keeps the top damage times the multiplier, 6 at 0.5, while its interval
        // stays 0.2 whatever the skin.
        Assert.Equal(12f * dm, full.Damage, 4);
        Assert.Equal(0.2f, full.FireRate, 4);

        // A muzzle the step names in neither list does not fire.
        var idle = level <= 10 ? gun.Nodes[Slot.FrontRight] : null;
        // FrontRight is the growing muzzle at level 11, so that row has no idle muzzle to check.
        if (idle is not null) Assert.False(idle.Enabled);
    }

    [Fact]
    public void FireRateUpgradesShortenEveryMuzzleOnceAndASwitchedOffGunKeepsItsMuzzlesOff()
    {
        var gun = Gun();
        gun.FireRateUpgradeLevel = 4; // factor 1 - 0.5 x 5 / 10 = 0.75
        gun.SetLevel(5);
        Assert.Equal(0.75f, gun.FireRateMultiplier, 4);
        Assert.Equal(0.15f, gun.Nodes[Slot.FrontCenter].FireRate, 4);
        // The growing muzzle takes the factor once too (not 0.75 x 0.75).
        Assert.Equal(0.75f * 0.3f, gun.Nodes[Slot.FrontLeft].FireRate, 4);

        gun.Active = false;
        // Levelling a switched-off gun must not wake its muzzles; they come on only when Active is
        // set again.
        gun.SetLevel(6);
        Assert.All(gun.Nodes.Values, n => Assert.False(n.Enabled));
        gun.Active = true;
        Assert.True(gun.Nodes[Slot.FrontCenter].Enabled);
        Assert.False(gun.Nodes[Slot.FrontRight].Enabled); // no template at this level
    }

    [Fact]
    public void MuzzlesFireOnTheirOwnClocksThroughTheGunAndAHalfDelayAlternates()
    {
        var gun = Gun();
        gun.SetLevel(11); // FrontCenter and FrontLeft full (delay 0), FrontRight growing (delay 0.5)
        // FrontLeft shares FrontCenter's zero delay and would fire alongside it; switched off, it
        // leaves two clocks to compare.
        gun.Nodes[Slot.FrontLeft].Enabled = false;
        foreach (var slot in new[] { Slot.FrontCenter, Slot.FrontRight })
        {
            gun.Nodes[slot].FireRate = 0.21f;
            // Init restarts the clock from the new interval, so it must follow the FireRate
            // change. FrontRight then comes due at 0.105 and 0.315 s, FrontCenter at 0.21 and 0.42
            // s, which puts four shots into the 0.5 s.
            gun.Nodes[slot].Init();
        }
        var fired = new List<Slot>();
        foreach (var (slot, node) in gun.Nodes) node.EventOnFire += b => { Assert.NotNull(b); fired.Add(slot); };
        int shots = _r.Scene.Stage._Stats_ShotsFired;

        _r.T.StepSeconds(0.5f);

        // The half delay starts FrontRight's clock half an interval ahead: it fires first, then they alternate.
        Assert.Equal(new[] { Slot.FrontRight, Slot.FrontCenter, Slot.FrontRight, Slot.FrontCenter }, fired);
        Assert.Equal(4, _r.Scene.Stage._Stats_ShotsFired - shots);
        var bullet = GameObject.FindAllOfType<BulletSimple>().First();
        Assert.True(bullet.Speed.Z > 9f);
    }

    [Fact]
    public void ALongFrameFiresSeveralShotsButAnIntervalOfZeroFiresNothingAndDoesNotHang()
    {
        var gun = Gun();
        gun.SetLevel(0);
        var node = gun.Nodes[Slot.FrontCenter];
        int count = 0;
        node.EventOnFire += _ => count++;
        node.FireRate = 0.01f; // a 0.02 s frame is two intervals
        // With the clock at 0, one frame holds exactly two intervals of 0.01 s; time already on
        // the clock could shift the count.
        node.FireTime = 0f;
        _r.T.Step();
        Assert.Equal(2, count);

        node.FireRate = 0f;
        count = 0;
        _r.T.Step(3);
        Assert.Equal(0, count);
        // Three frames at interval zero leave one message, so the warning is not repeated each
        // frame.
        Assert.Single(_r.T.LogSink.Lines, l => l.Message.Contains("fires nothing"));
    }

    [Fact]
    public void FuryMultipliesTheRateAndWhenItRunsOutTheIntervalsComeBackAndTheClocksRestart()
    {
        var gun = Gun();
        gun._FuryFireRateModifier = 0.1f;
        gun.SetLevel(0);
        gun.SetFuryMode(gun._FuryLoadingMaxTime * 0.1f); // 0.3 s of fury at full intensity (no curve)
        _r.T.Step();
        // Full fury scales the interval by the modifier: 0.2 x 0.1 = 0.02 here, and 0.4 x 0.1 =
        // 0.04 for the growing muzzle.
        Assert.Equal(0.02f, gun.Nodes[Slot.FrontCenter].FireRate, 4);
        Assert.Equal(0.04f, gun.Nodes[Slot.FrontLeft].FireRate, 4);

        _r.T.StepSeconds(0.3f);
        Assert.True(gun.FuryTimer <= 0f);
        Assert.Equal(0.2f, gun.Nodes[Slot.FrontCenter].FireRate, 4);
        Assert.Equal(0.4f, gun.Nodes[Slot.FrontLeft].FireRate, 4);
    }
}

/// <summary>The shipped ship's main gun on the test stage.</summary>
public sealed class ShippedMainGunTests : IDisposable
{
    private readonly ShipScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheShippedShipsMainGunIsATripleShotThatTakesFuryAndFiresItsFirstStep()
    {
        var scene = _scene;
        scene.Fly();
        var ship = scene.Ship;
        var main = Assert.IsType<Weapon_TripleShot>(ship.m_PrimaryWeapon);
        Assert.Same(main, ship.weapons_dictionary[eWeaponType.SingleShot]);
        // A new player's main gun is at level 0: the centre muzzle full, the two front ones growing.
        Assert.Equal(3, main.Nodes.Values.Count(n => n.Enabled));
        Assert.True(main.Nodes[Slot.FrontCenter].Enabled && main.Nodes[Slot.FrontLeft].Enabled && main.Nodes[Slot.FrontRight].Enabled);

        ship.m_PrimaryWeapon!.SetFuryMode(5f);
        Assert.Equal(main._FuryMaxTime, main.FuryTimer, 4);
        // The counter may already hold earlier shots, so only its rise over the next second is
        // judged.
        int before = scene.Scene.Stage._Stats_ShotsFired;
        scene.T.StepSeconds(1f);
        Assert.True(scene.Scene.Stage._Stats_ShotsFired - before > 15);
    }
}
