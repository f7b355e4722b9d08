namespace Noctaris.Players;

/// <summary>
/// Checks the pick-up templates a stage gives its <see cref="BonusManager"/> once, when the manager is created:
/// every template must carry a <see cref="Bonus"/> of a known kind that matches its slot. A mismatch is
/// logged as an error naming the template and the slot, so a wrong template never drops unnoticed.
/// </summary>
internal static class BonusTemplates
{
    internal static void Validate(BonusManager m)
    {
        Check(m.WeaponSingleShootPrefab, nameof(m.WeaponSingleShootPrefab), eBonusType.WeaponSingleShoot);
        Check(m.WeaponDoubleShotPrefab, nameof(m.WeaponDoubleShotPrefab), eBonusType.WeaponDoubleShoot);
        Check(m.WeaponMissilePrefab, nameof(m.WeaponMissilePrefab), eBonusType.WeaponMissile);
        Check(m.WeaponLaserPrefab, nameof(m.WeaponLaserPrefab), eBonusType.WeaponLaser);
        Check(m.WeaponMegaBombPrefab, nameof(m.WeaponMegaBombPrefab), eBonusType.MegaBomb);
        Check(m.ShieldPrefab, nameof(m.ShieldPrefab), eBonusType.Shield);
        Check(m.MagnetPrefab, nameof(m.MagnetPrefab), eBonusType.Magnet);
        Check(m.EnergyShieldPrefab, nameof(m.EnergyShieldPrefab), eBonusType.EnergyShield);
        Check(m.StarPrefab, nameof(m.StarPrefab), eBonusType.Star);
        Check(m.StarNoPointsPrefab, nameof(m.StarNoPointsPrefab), eBonusType.Star);
        Check(m.Star2Prefab, nameof(m.Star2Prefab), eBonusType.Star2x);
        Check(m.Star2NoPointsPrefab, nameof(m.Star2NoPointsPrefab), eBonusType.Star2x);
        Check(m.Card, nameof(m.Card), eBonusType.Card);
        Check(m.CardTimed, nameof(m.CardTimed), eBonusType.CardTimed);
        Check(m.SkinPrefab, nameof(m.SkinPrefab), eBonusType.Skin);
        Check(m._FriendlyShipPrefab, nameof(m._FriendlyShipPrefab), eBonusType.FriendlyShip);
        if (EngineObject.Exists(m.LifePrefab) && m.LifePrefab.GetComponent<BonusLife>() is null)
            EngineLog.Error($"BonusManager: the template \"{m.LifePrefab.Name}\" of {nameof(m.LifePrefab)} has no life pick-up.");
    }

    /// <summary>True when <paramref name="type"/> is one of the named kinds other than <see cref="eBonusType.none"/>.</summary>
    internal static bool IsKnownKind(eBonusType type) => type != eBonusType.none && Enum.IsDefined(type);

    private static void Check(GameObject? template, string slot, eBonusType expected)
    {
        if (!EngineObject.Exists(template)) return;
        var bonus = template.GetComponent<Bonus>();
        if (bonus is null)
        {
            EngineLog.Error($"BonusManager: the template \"{template.Name}\" of {slot} has no pick-up component.");
            return;
        }
        if (!IsKnownKind(bonus.Type))
        {
            EngineLog.Error($"BonusManager: the template \"{template.Name}\" of {slot} is a pick-up of unknown kind {(int)bonus.Type}.");
            return;
        }
        if (bonus.Type != expected)
            EngineLog.Error($"BonusManager: the template \"{template.Name}\" of {slot} is a pick-up of kind {bonus.Type}, expected {expected}.");
    }
}
