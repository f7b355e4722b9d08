namespace Noctaris.Weapons;

/// <summary>The kinds of player gun; a ship carries at most one gun of each kind.</summary>
public enum eWeaponType
{
    none = 0,
    SingleShot = 1,
    DoubleShot = 2,
    TripleShot = 3,
    Laser = 4,
    Missile = 5,
    Wave = 6,
    Flamethrower = 7,
    MegaBomb = 8,
    Lightning = 9,
    ShieldCharger = 10,
}
