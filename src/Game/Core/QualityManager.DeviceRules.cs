namespace Noctaris.Core;

public partial class QualityManager
{
    // The device rules, as pure functions of what the device reports, so every row of the tables can be
    // checked without a device.

    /// <summary>The chip family named in a lower-case graphics device name.</summary>
    internal static GraphicsDeviceFamily FamilyOf(string lowerName)
    {
        if (lowerName.Contains("adreno", StringComparison.Ordinal)) return GraphicsDeviceFamily.Adreno;
        if (lowerName.Contains("powervr", StringComparison.Ordinal)) return GraphicsDeviceFamily.PowerVR;
        if (lowerName.Contains("tegra", StringComparison.Ordinal)) return GraphicsDeviceFamily.Tegra;
        if (lowerName.Contains("mali", StringComparison.Ordinal)) return GraphicsDeviceFamily.Mali;
        return GraphicsDeviceFamily.Unknown;
    }

    /// <summary>The first run of decimal digits in the name as a number (0 when there is none; a run too
    /// long for an int reads as the largest int).</summary>
    public static int GetGeneration(string name)
    {
        int i = 0;
        while (i < name.Length && !char.IsAsciiDigit(name[i])) i++;
        long value = 0;
        for (; i < name.Length && char.IsAsciiDigit(name[i]); i++)
            value = Math.Min(int.MaxValue, value * 10 + (name[i] - '0'));
        return (int)value;
    }

    /// <summary>
    /// The chip generation. Tegra names carry no usable number except the Tegra 3, so any other Tegra is
    /// placed by the device: 4 with more than three cores, else 2 below 1501 MB of memory, else 5.
    /// </summary>
    internal static int GenerationOf(string lowerName, GraphicsDeviceFamily family, int cores, int memoryMB)
    {
        int g = GetGeneration(lowerName);
        if (family != GraphicsDeviceFamily.Tegra || g == 3) return g;
        if (cores > 3) return 4;
        return memoryMB < 1501 ? 2 : 5;
    }

    /// <summary>
    /// The device rule: a candidate from family and generation; candidates of weak chips drop to VeryLow
    /// on three cores or fewer; any device with 512 MB or less gets VeryLow. VeryHigh is never chosen.
    /// </summary>
    internal static CustomQualityLevel DeviceQuality(GraphicsDeviceFamily family, int g, int cores, int memoryMB)
    {
        const CustomQualityLevel VeryLow = CustomQualityLevel.VeryLow, Low = CustomQualityLevel.Low,
            Medium = CustomQualityLevel.Medium, High = CustomQualityLevel.High;
        bool coreRule = false;
        CustomQualityLevel level;
        switch (family)
        {
            case GraphicsDeviceFamily.Mali:
                if (g < 400) level = High;
                else if (g <= 627) level = VeryLow;
                else if (g == 628) level = Medium;
                else if (g <= 719) { level = Low; coreRule = true; }
                else if (g == 760) level = High;
                else if (g <= 830) level = Medium;
                else level = High;
                break;
            case GraphicsDeviceFamily.PowerVR:
                level = g < 550 ? VeryLow : g <= 6499 ? Medium : High;
                break;
            case GraphicsDeviceFamily.Adreno:
                if (g <= 320) { level = Low; coreRule = true; }
                else if (g <= 399) level = Medium;
                else if (g <= 417) { level = Low; coreRule = true; }
                else if (g <= 420) level = Medium;
                else if (g <= 499) level = High;
                else if (g <= 504) { level = Low; coreRule = true; }
                else if (g <= 529) level = Medium;
                else level = High;
                break;
            case GraphicsDeviceFamily.Tegra:
                level = High;
                break;
            default:
                level = Low;
                coreRule = true;
                break;
        }
        if (coreRule && cores <= 3) level = VeryLow;
        if (memoryMB <= 512) level = VeryLow;
        return level;
    }

    /// <summary>
    /// The render-resolution multiplier for a screen whose shorter side is <paramref name="shorterSide"/>
    /// pixels: 1 below 1080; otherwise a base by chip, after which a scaled side above 1079 is brought to
    /// exactly 1080 and one above 719 to exactly 720.
    /// </summary>
    internal static float ResolutionMultiplier(GraphicsDeviceFamily family, int g, CustomQualityLevel level, int cores, int shorterSide)
    {
        if (shorterSide < 1080) return 1f;
        float mult = family switch
        {
            GraphicsDeviceFamily.Tegra => 1f,
            GraphicsDeviceFamily.Mali when g >= 400 && g <= 604 => 0.5f,
            GraphicsDeviceFamily.Mali when g == 720 => 0.7f,
            GraphicsDeviceFamily.Mali when g == 760 => cores <= 4 ? 0.7f : 1f,
            GraphicsDeviceFamily.Mali => 1f,
            GraphicsDeviceFamily.PowerVR => 0.7f,
            GraphicsDeviceFamily.Adreno when level == CustomQualityLevel.High => 1f,
            _ => 0.7f,
        };
        float s = shorterSide;
        if (mult * s > 1079f) return 1080f / s;
        if (mult * s > 719f) return 720f / s;
        return mult;
    }
}
