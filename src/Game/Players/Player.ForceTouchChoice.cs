using Noctaris.Core;

namespace Noctaris.Players;

/// <summary>The player's choice of what a hard press does, as the pause menu and the options offer it.</summary>
public partial class Player
{
    /// <summary>
    /// The stored force-touch target (secure "ForceTouchTarget", default 0); always 0 on a device without
    /// touch pressure. Setting it stores the value and raises <see cref="EventForceTouchTypeChanged"/> when it changed.
    /// </summary>
    public static ForceTouchTarget ForceTouchType
    {
        get => GameSettings.TouchPressureSupported ? (ForceTouchTarget)PlayerPrefsWrapper.GetIntSecure("ForceTouchTarget", 0) : ForceTouchTarget.FuryDisabled;
        set
        {
            var old = (ForceTouchTarget)PlayerPrefsWrapper.GetIntSecure("ForceTouchTarget", 0);
            PlayerPrefsWrapper.SetIntSecure("ForceTouchTarget", (int)value);
            m_ForceTouchTarget = value;
            if (old != value) S.EventForceTouchTypeChanged?.Invoke(value);
        }
    }

    // The cycle forwards; fury counts only when available, the three charges only when owned.
    private static readonly ForceTouchTarget[] ForceTouchCycle =
        { ForceTouchTarget.Fury, ForceTouchTarget.Shield, ForceTouchTarget.Laser, ForceTouchTarget.Megabomb, ForceTouchTarget.FuryDisabled };

    private static bool FuryAvailable => singleton is { } ship && Exists(ship) && ship.FuryModeAvailable;

    private static bool IsForceTouchTargetOwned(ForceTouchTarget target) => target switch
    {
        ForceTouchTarget.Fury => FuryAvailable,
        ForceTouchTarget.Shield => SaveGame.UpgradeLevelEnergyShield != -1,
        ForceTouchTarget.Laser => SaveGame.UpgradeLevelLaserEnergy != -1,
        ForceTouchTarget.Megabomb => SaveGame.UpgradeLevelMegaBomb != -1,
        _ => true,
    };

    /// <summary>The energy shield, laser or mega bomb is owned, or fury mode is available.</summary>
    public static bool HasAnyForceTouchTarget =>
        SaveGame.UpgradeLevelEnergyShield != -1 || SaveGame.UpgradeLevelLaserEnergy != -1 || SaveGame.UpgradeLevelMegaBomb != -1 || FuryAvailable;

    /// <summary>Steps Fury → Shield → Laser → Megabomb → off → Fury, skipping targets the player does not have.</summary>
    public static void SetNextForceTouchTarget() => StepForceTouchTarget(1);

    /// <summary>The same cycle backwards.</summary>
    public static void SetPrevForceTouchTarget() => StepForceTouchTarget(-1);

    private static void StepForceTouchTarget(int direction)
    {
        int n = ForceTouchCycle.Length;
        int at = Array.IndexOf(ForceTouchCycle, ForceTouchType);
        if (at < 0) at = n - 1; // a disabled charge target counts as off
        for (int step = 1; step <= n; step++)
        {
            var next = ForceTouchCycle[((at + direction * step) % n + n) % n];
            if (!IsForceTouchTargetOwned(next)) continue;
            ForceTouchType = next;
            return;
        }
    }
}
