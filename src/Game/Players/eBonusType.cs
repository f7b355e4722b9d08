/*
 * Tells pick-ups apart by kind; none is 0, the value an unset field of this type holds, and
 * written-out numbers keep values stable if members are reordered.
 */
namespace Noctaris.Players;

/// <summary>The kinds of pick-up.</summary>
public enum eBonusType
{
    none = 0,
    Star = 1,
    Coin = 2,
    Shield = 3,
    WeaponSingleShoot = 4,
    WeaponDoubleShoot = 5,
    WeaponTripleShoot = 6,
    WeaponMissile = 7,
    WeaponLaser = 8,
    WeaponWave = 9,
    WeaponFlamethrower = 10,
    Human = 11,
    EnergyShield = 12,
    Magnet = 13,
    MegaBomb = 14,
    Points = 15,
    ShieldForced = 16,
    WeaponLaserForced = 17,
    Star2x = 18,
    Card = 19,
    CardTimed = 20,
    Skin = 21,
    FriendlyShip = 22,
}
