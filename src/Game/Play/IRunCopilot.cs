namespace Noctaris.Play;

/// <summary>A copilot's effect on play; the neutral values for what the copilot does not change.</summary>
public interface IRunCopilot
{
    /// <summary>The copilot's strength setting (its meaning depends on the kind).</summary>
    float ModifierValue { get; }

    float LuckModifier { get; }

    float ShipSpeedModifier { get; }

    float WingmanPowerModifier { get; }

    /// <summary>Factor on the speed of enemy bullets.</summary>
    float BulletSpeedMultiplier { get; }

    float FuryMoveDamping { get; }

    bool HasDirtyShield { get; }

    bool HasLightningGun { get; }

    bool FuryCharger { get; }

    bool PanicButton { get; }

    bool SavesUntouch { get; }

    /// <summary>The copilot brings a decoy that lasts <see cref="ModifierValue"/> seconds.</summary>
    bool DummySpawner { get; }

    /// <summary>Bonus boxes pay points instead of their bonus.</summary>
    bool PointsForPowerups { get; }

    /// <summary>A golden chest comes among the stage's bonus boxes.</summary>
    bool SpawnGoldenChest { get; }
}

/// <summary>The settings of the copilot with the panic button, by difficulty where they are tables.</summary>
public interface IPanicCopilot : IRunCopilot
{
    float DeathSpotMegabombProbability { get; }

    float[] ShieldDmgTrigger { get; }

    float[] MegabombCountTrigger { get; }

    float[] NearDistance { get; }

    float[] VeryNearDistance { get; }

    float LaserProbability { get; }

    float LuckyShieldProbability { get; }

    float KamikazeShieldProbability { get; }

    float FailedProbabilityCheckTimer { get; }
}
