/*
 * Lets play read a copilot's settings through IRunCopilot and IPanicCopilot; the explicit members
 * are reachable only through those interfaces and read the setting fields anew on each access, so
 * later changes show.
 */
namespace Noctaris.Progression;

using Noctaris.Play;

// The copilot as play reads it through the run's record.
public partial class Copilot : IRunCopilot
{
    float IRunCopilot.ModifierValue => _ModifierValue;
}

public partial class Copilot_Panic : IPanicCopilot
{
    float IPanicCopilot.DeathSpotMegabombProbability => _DeathSpotMegabombProbability;

    /// <summary>
    /// Returns the setting's own array, not a copy, so writing to an element would change the
    /// copilot itself.
    /// </summary>
    float[] IPanicCopilot.ShieldDmgTrigger => _ShieldDmgTrigger;

    float[] IPanicCopilot.MegabombCountTrigger => _MegabombCountTrigger;

    float[] IPanicCopilot.NearDistance => _NearDistance;

    float[] IPanicCopilot.VeryNearDistance => _VeryNearDistance;

    float IPanicCopilot.LaserProbability => _LaserProbability;

    float IPanicCopilot.LuckyShieldProbability => _LuckyShieldProbability;

    float IPanicCopilot.KamikazeShieldProbability => _KamikazeShieldProbability;

    float IPanicCopilot.FailedProbabilityCheckTimer => _FailedProbabilityCheckTimer;
}
