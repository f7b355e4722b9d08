namespace Noctaris.Weapons;

/// <summary>
/// The squirter: bursts of single bullets, each from the fire pivot picked by the shots left in the burst
/// (a burst of three from three pivots uses 2, 1, 0), with an optional random spread.
/// </summary>
public class Weapon_HostileSikacz : WeaponHostileBurst
{
    /// <summary>Full width in degrees of the random spread of each shot.</summary>
    [Setting] public float _Spread;

    public override void FireBullet()
    {
        FireSfx();
        EnableParticleFX(true);
        var pivot = ShotPivot(out _);
        var rotation = ShotRotation(pivot, _Spread);
        CreateBullet(pivot.Position, Vector3.Transform(Vector3.UnitZ, rotation), _BulletSpeed);
    }
}
