namespace Noctaris.Shop;

/// <summary>
/// Level-indexed tables given by keypoints: every segment between two keypoints holds <c>M</c> levels
/// (<see cref="Noctaris.Core.GlobalGameData._MaxUpgradeVal"/>), level L sits at keypoint position (L + 1) / M,
/// and from level M x K - 1 upward (K = keypoints - 1) the value is the last keypoint. Whole numbers are
/// rounded to the nearest, halves to the even one.
/// </summary>
public static class EquipmentTables
{
    /// <summary>The value of level <paramref name="level"/> (-1 and up) in <paramref name="keypoints"/>; 0 for an empty table.</summary>
    public static int Interpolate(IReadOnlyList<int> keypoints, int level, int levelsPerSegment)
    {
        if (keypoints.Count == 0) return 0;
        int m = Math.Max(1, levelsPerSegment);
        int k = keypoints.Count - 1;
        long x = Math.Clamp((long)level + 1, 0, (long)m * k);
        int s = (int)(x / m);
        int r = (int)(x % m);
        int s2 = Math.Clamp(s + 1, 0, k);
        double t = Math.Clamp(r / (double)m, 0.0, 1.0);
        return RoundHalfEven(keypoints[s] + (keypoints[s2] - keypoints[s]) * t);
    }

    /// <summary>Nearest whole number, halves to the even one.</summary>
    public static int RoundHalfEven(double value)
    {
        if (double.IsNaN(value)) return 0;
        return (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>The levels per keypoint segment of the shared tuning (10 without it).</summary>
    public static int LevelsPerSegment =>
        Noctaris.Core.GlobalGameData.IsSingletonCreated ? Noctaris.Core.GlobalGameData.singleton._MaxUpgradeVal : 10;
}

/// <summary>Star prices of one equipment track: the activation, then keypoints of the level prices.</summary>
[Serializable]
public class SOShipEquipmentPrice
{
    [Setting] public int _ActivationPrice;
    [Setting] public List<int> _LvlUpgradePrice = new();

    /// <summary>The price of the level after <paramref name="level"/>: the activation below 0, else the keypoint rule.</summary>
    public int this[int level] =>
        level < 0 ? _ActivationPrice : EquipmentTables.Interpolate(_LvlUpgradePrice, level, EquipmentTables.LevelsPerSegment);
}

/// <summary>Production seconds of one equipment track: the activation, then keypoints of the level times.</summary>
[Serializable]
public class SOShipEquipmentUpgradeTime
{
    [Setting] public int _ActivationTime;
    [Setting] public List<int> _LvlUpgradeTime = new();

    /// <summary>Seconds to produce the level after <paramref name="level"/> (0 and up; the activation is <see cref="_ActivationTime"/>).</summary>
    public int LvlUpgradeTime(int level) => EquipmentTables.Interpolate(_LvlUpgradeTime, level, EquipmentTables.LevelsPerSegment);
}

/// <summary>Star prices of one more in-stage charge, by the number of charges already carried.</summary>
[Serializable]
public class SOPowerupEquipPrice
{
    [Setting] public List<int> _LvlUpgradePrice = new();

    /// <summary>
    /// The price at <paramref name="index"/>; past the end of the list the last entry applies (a short list
    /// must not break the loadout), and an empty list or a negative index gives 0.
    /// </summary>
    public int this[int index] =>
        index < 0 || _LvlUpgradePrice.Count == 0 ? 0 : _LvlUpgradePrice[Math.Min(index, _LvlUpgradePrice.Count - 1)];
}
