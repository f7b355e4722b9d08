namespace Noctaris.Weapons;

/// <summary>The beam gun with a flame instead of a laser; its fire sound always stops with its owner.</summary>
public class Weapon_HostileFlamer : Weapon_HostileLaser
{
    public Weapon_HostileFlamer() => _FireTime = 2f;

    public override void Detonate()
    {
        base.Detonate();
        StopFireSound();
    }
}
