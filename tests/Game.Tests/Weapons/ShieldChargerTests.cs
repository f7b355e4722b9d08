/*
 * Drives the shield charger through its states by raising the ship and shield events by hand, with
 * no real shield in play. Charger builds a gun bound to one inactive ship; a raised activation
 * starts charging, Absorbed feeds it damage, and a raised deactivation leads through PrepareShot
 * and Firing back to Inactive. Announcements arrive on a static event that the constructor hooks
 * and Dispose unhooks, and they collect in a list that the test compares. Time moves only when a
 * test steps the range's clock.
 */
using Noctaris.Engine;
using Noctaris.Engine.Particles;

namespace Noctaris.Game.Tests.Weapons;

using Noctaris.Players;
using Noctaris.Weapons;
using Ship = Noctaris.Players.Player;
using State = Noctaris.Weapons.Weapon_PlayerCharger.WeaponState;

public sealed class ShieldChargerTests : IDisposable
{
    private readonly GunRange _r = new(withShip: false);
    private readonly Ship _ship;
    private readonly Ship _other;
    private readonly List<(float, float)> _charged = new();

    public ShieldChargerTests()
    {
        _ship = StandIn("Ship");
        _other = StandIn("Other");
        Weapon_PlayerCharger.EventChargedDamage += Record;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this finished instance alive and
        // recording hits from later tests.
        Weapon_PlayerCharger.EventChargedDamage -= Record;
        _r.Dispose();
    }

    /// <summary>
    /// Fractions are rounded to three places so that the tuples can be compared for exact equality.
    /// </summary>
    private void Record(float dmg, float fraction) => _charged.Add((dmg, MathF.Round(fraction, 3)));

    private static Ship StandIn(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go.AddComponent<Ship>();
    }

    /// <summary>A switched-on charger with a charging effect, started.</summary>
    private Weapon_PlayerCharger Charger()
    {
        var go = new GameObject("Charger");
        go.SetActive(false);
        var gun = go.AddComponent<Weapon_PlayerCharger>();
        gun._Player = _ship;
        var fx = new GameObject("Cumulation");
        fx.Transform.SetParent(go.Transform, keepWorldPose: false);
        gun.CumulationParticles = fx.AddComponent<ParticleSystem>();
        gun.CumulationParticles.MaxParticles = 2000;
        go.SetActive(true);
        gun.Active = true;
        _r.T.Step(); // its start step: inactive and disabled
        return gun;
    }

    private static void Absorbed(Ship ship, float dmg) => Ship.RaiseShieldPreventedDamage(ship, dmg);

    [Fact]
    public void AbsorbedHitsChargeItUpToTheMaximumWithParticlesAndAnnouncements()
    {
        var gun = Charger();
        Assert.Equal(State.Inactive, gun.State);
        Assert.False(gun.Enabled);
        ShipEquipment_EnergyShield.RaiseActivated(_ship, false);
        Assert.Equal(State.Charging, gun.State);
        Assert.True(gun.Enabled);

        Absorbed(_ship, 60f);
        Assert.Equal(60f, gun.Charge);
        // 60 of a maximum of 150 is a fraction of 0.4, which gives a rate of 40; a full charge
        // gives 100.
        Assert.Equal(40f, gun.CumulationParticles!.Emission.RateOverTime, 3);
        Assert.Equal(200, gun.CumulationParticles.ParticleCount);
        Absorbed(_ship, 120f);
        Assert.Equal(150f, gun.Charge);
        Assert.Equal(100f, gun.CumulationParticles.Emission.RateOverTime, 3);
        // 60 damage emitted 200 particles and 120 emits 400 more, so the burst follows the damage
        // of the hit, not the 90 that the capped charge could still take.
        Assert.Equal(600, gun.CumulationParticles.ParticleCount);
        Absorbed(_other, 50f); // another ship's shield
        Assert.Equal(new[] { (60f, 0.4f), (120f, 1f) }, _charged);
    }

    [Fact]
    public void WhenAShieldGoesDownTheChargeIsDroppedAfterTheDelayAndNothingIsLaunched()
    {
        var gun = Charger();
        ShipEquipment_EnergyShield.RaiseActivated(_ship, false);
        Absorbed(_ship, 80f);
        int shots = _r.Scene.Stage._Stats_ShotsFired;
        ShipEquipment_EnergyShield.RaiseDeactivated();
        Assert.Equal(State.PrepareShot, gun.State);
        _r.T.StepSeconds(0.5f);
        Assert.Equal(State.Firing, gun.State);
        // Firing lasts a single step here, so it has to be checked before this one, which empties
        // the charge.
        _r.T.Step();
        Assert.Equal(State.Inactive, gun.State);
        Assert.Equal(0f, gun.Charge);
        Assert.Equal(0f, gun.CumulationParticles!.Emission.RateOverTime);
        Assert.Equal(shots, _r.Scene.Stage._Stats_ShotsFired);

        // A shield coming up again while the shot is prepared goes back to charging with the charge kept.
        Absorbed(_ship, 30f); // inactive: the charge still grows
        Assert.Equal(30f, gun.Charge);
        ShipEquipment_EnergyShield.RaiseDeactivated(); // any ship's shield
        Assert.Equal(State.PrepareShot, gun.State);
        ShipEquipment_EnergyShield.RaiseActivated(_ship, true);
        Assert.Equal(State.Charging, gun.State);
        Assert.Equal(30f, gun.Charge);
    }
}
