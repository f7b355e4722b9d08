namespace Noctaris.Weapons;

/// <summary>A player gun kind with no firing of its own.</summary>
public class Weapon_Flamethrower : WeaponPlayer
{
}
