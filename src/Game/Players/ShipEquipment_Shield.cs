using Noctaris.Core;

namespace Noctaris.Players;

/// <summary>Turns the shield upgrade level (0..50) into the ship's shield energy, blended between table rows.</summary>
public class ShipEquipment_Shield : Behaviour
{
    /// <summary>Highest level the table is read for; higher levels count as this one.</summary>
    public const int MaxLevel = 50;

    [Serializable]
    public sealed class ShieldLevel
    {
        public float _Energy;
    }

    /// <summary>One row per upgrade step; levels past the table use its last row.</summary>
    [Setting] public ShieldLevel[] _ShieldLevels = Array.Empty<ShieldLevel>();

    public float m_fEnergy = 1f;

    public float Energy => m_fEnergy;

    public void SetUpgradeLvl(int nUpgradeLvl)
    {
        var rows = _ShieldLevels;
        if (rows is null || rows.Length == 0) return;
        int l = Math.Clamp(nUpgradeLvl, 0, MaxLevel);
        int m = GlobalGameData.IsSingletonCreated ? Math.Max(1, GlobalGameData.singleton._MaxUpgradeVal) : 10;
        // A table shorter than the level needs gives its last row rather than reading past its end.
        int a = Math.Clamp(l / m, 0, rows.Length - 1);
        int b = Math.Clamp(a + 1, 0, rows.Length - 1);
        m_fEnergy = Maths.Lerp(rows[a]._Energy, rows[b]._Energy, (l % m) / (float)m);
    }
}
