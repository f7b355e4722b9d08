namespace Noctaris.Progression;

/// <summary>
/// The copilot with the panic button. So far the settings the ship's damage rule reads for its rescue on a
/// lethal hit; the panic checks while the ship flies are not built yet.
/// </summary>
public partial class Copilot_Panic : Copilot
{
    /// <summary>Chance of a free mega bomb at the spot where the ship last died.</summary>
    [Setting] public float _DeathSpotMegabombProbability = 0.75f;

    /// <summary>By difficulty: damage close to the ship that triggers the shield (twice that, the mega bomb).</summary>
    [Setting] public float[] _ShieldDmgTrigger = new float[4];

    /// <summary>By difficulty: threats on screen above which the mega bomb may fire.</summary>
    [Setting] public float[] _MegabombCountTrigger = new float[4];

    /// <summary>By difficulty: distance from the ship's hit sphere counted as near.</summary>
    [Setting] public float[] _NearDistance = new float[4];

    /// <summary>By difficulty: distance counted as very near.</summary>
    [Setting] public float[] _VeryNearDistance = new float[4];

    /// <summary>Chance of the free laser shot under a boss cannon.</summary>
    [Setting] public float _LaserProbability = 0.5f;

    /// <summary>Chance of the energy-shield rescue on a lethal hit.</summary>
    [Setting] public float _LuckyShieldProbability = 0.5f;

    /// <summary>Chance of the shield against an enemy coming straight at the ship.</summary>
    [Setting] public float _KamikazeShieldProbability = 0.5f;

    /// <summary>Seconds to wait after a failed chance before the next panic check.</summary>
    [Setting] public float _FailedProbabilityCheckTimer = 1f;

    public Copilot_Panic()
    {
        _ModifierValue = 1f;
    }

    public override bool PanicButton => true;
}
