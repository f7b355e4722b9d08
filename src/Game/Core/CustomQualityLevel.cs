namespace Noctaris.Core;

/// <summary>The game's graphics quality levels. The values are stable: stored per-stage levels use them.</summary>
public enum CustomQualityLevel
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    VeryHigh = 4,
}
