using Noctaris.Core;

namespace Noctaris.Play;

/// <summary>
/// What the held cards change in play, read at each call (timed cards run out during a run), and the card
/// drops a stage asks for: boxes, the radar's card and the ship's death re-drop.
/// </summary>
public interface IRunCards
{
    bool HasShipExtraTexture { get; }

    bool HasHealthRegen { get; }

    /// <summary>The health regeneration card's strength.</summary>
    float HealthRegenSpeed { get; }

    bool LuckyEnergyShieldAvailable { get; }

    /// <summary>The lucky-shield card's chance to rescue.</summary>
    float LuckyEnergyShieldModificator { get; }

    /// <summary>Seconds of the lucky shield's free run.</summary>
    float LuckyEShieldActiveTime { get; }

    bool FuryModeAvailable { get; }

    /// <summary>Free fire-rate levels of the permanent and the timed cards.</summary>
    int NumExtraFirerates { get; }

    /// <summary>The timed maximum fire rate's levels.</summary>
    int NumTimedMaxFirerates { get; }

    bool IsTimedMaxFirerate { get; }

    float ShipSpeedModificator { get; }

    /// <summary>Magnet levels the timed magnet card adds while it runs.</summary>
    int MagnesExtraUpgrade { get; }

    /// <summary>Factor on the stars reported as collected.</summary>
    float CollectedStarsModyficator { get; }

    bool HasLeftWingman { get; }

    bool HasRightWingman { get; }

    bool HasDisableEMPField { get; }

    float EnergyShieldTimeModificator { get; }

    float MegabombForceModificator { get; }

    float MissileForceModificator { get; }

    /// <summary>The extra-health card's gift over the maximum (its factor and its decay), or null when none is held.</summary>
    (float MaxHealthFactor, float Damping)? ExtraHealth { get; }

    /// <summary>Factor on the reach of a human's rescue.</summary>
    float ShipRescueRangeModificator { get; }

    /// <summary>Factor on the time a human's rescue takes.</summary>
    float SaveHumansSpeedModificator { get; }

    bool IsPowerStationLaserActive { get; }

    bool IsPowerStationMegabombActive { get; }

    bool IsPowerStationEShieldActive { get; }

    /// <summary>Shows or hides the collected card's display.</summary>
    void ShowCard(bool bShow);

    // ---- The stage's card drops ----

    /// <summary>The card of this stage was picked up (and is not yet dropped again).</summary>
    bool IsCardCollected { get; }

    /// <summary>A box (or the friend ship) of this stage gave a card.</summary>
    bool WasCardCreatedInBox { get; }

    /// <summary>The card the last drop made is a timed card.</summary>
    bool CreatedTimedCard { get; }

    /// <summary>The stage's card was dropped again where the ship died: it is not held until picked up again.</summary>
    void EvCardDropped();

    bool CheckIfCanSpawnCard(float fMinProb, bool lastBox);

    bool CreateRandomCard(EGameDifficulty difficulty, bool lastBox);

    bool CreateRandomCard(EGameDifficulty difficulty, float luck, bool lastBox);

    /// <summary>The radar's card is still to be put into a box of this stage.</summary>
    bool IsRadarCardToPlace { get; }

    /// <summary>Makes the radar's card the stage's card; false when none is pending.</summary>
    bool CreateRadarCard();
}
