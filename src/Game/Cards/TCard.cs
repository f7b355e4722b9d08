using Noctaris.Core;

namespace Noctaris.Cards;

/// <summary>
/// One card definition: its id and number, how many copies can be held, its texts, its drop weight per
/// difficulty and where it may drop, its face, icon and look. The card kinds (<see cref="CardKinds"/>) derive
/// from it and add the card's effect value and hooks; the definitions come from the card table.
/// </summary>
public class TCard
{
    /// <summary>Whether the card may drop on one normal stage, per difficulty.</summary>
    public sealed class Availability
    {
        public bool Normal = true;
        public bool Hard = true;
        public bool Insine = true;
        public bool Nightmare = true;
    }

    public string CardID = string.Empty;
    public int CardNumber;
    public int MaxNumber = 2;
    public string DescriptionID = string.Empty;
    public string ShortDescriptionID = string.Empty;
    public string StoryID = string.Empty;
    public float ProbNormal;
    public float ProbHard;
    public float ProbInsine;
    public float ProbNightmare;
    public string TextureResourcePath = string.Empty;
    public int TextureOffset;
    public int IconID;
    public bool Gold;
    public bool IgnoreStats;
    public Availability[] AvailableAtStage = Array.Empty<Availability>();

    // A test's own effect value for the card, in place of the kind's.
    internal float? m_fValueOverride;

    /// <summary>The name the availability log uses for the card's kind.</summary>
    public virtual string KindName => GetType().Name;

    /// <summary>The stored count (secure integer under the id) is at least <see cref="MaxNumber"/>.</summary>
    public virtual bool IsMaxNumber() => NumCollected() >= MaxNumber;

    /// <summary>The stored count of the card, read from the preferences rather than memory.</summary>
    public virtual int NumCollected() => PlayerPrefsWrapper.GetIntSecure(CardID, 0);

    /// <summary>Timed cards answer true.</summary>
    public virtual bool IsTimedActive() => false;

    /// <summary>How long a timed card runs once collected; 0 for a permanent card.</summary>
    public virtual float TimeActive() => 0f;

    /// <summary>
    /// Whether the card may drop on that stage: a normal stage only, the card available, its flags for the
    /// stage and difficulty set and its weight for the difficulty above 0.
    /// </summary>
    public virtual bool IsAvailableAtStage(GameSettings.EStageType eStageType, EGameDifficulty eDifficulty, int nStageNr) =>
        eStageType == GameSettings.EStageType.NORMAL && IsAvailable() && IsAvailableAtNormalStage(nStageNr, eDifficulty)
        && GetProbability(eDifficulty) > 0f;

    /// <summary>The card's flag for normal stage <paramref name="nStageNr"/> (1-based) at that difficulty.</summary>
    public virtual bool IsAvailableAtNormalStage(int nStageNr, EGameDifficulty eDifficulty)
    {
        if (nStageNr <= 0 || nStageNr > AvailableAtStage.Length) return false;
        var a = AvailableAtStage[nStageNr - 1];
        if (a is null) return false;
        switch (eDifficulty)
        {
            case EGameDifficulty.Default: return a.Normal;
            case EGameDifficulty.Hard: return a.Hard;
            case EGameDifficulty.Insane: return a.Insine;
            case EGameDifficulty.Nightmare: return a.Nightmare;
            default:
                EngineLog.Info(KindName + " -> IsAvailableAtNormalStage -> Not Implemented -> " + eDifficulty);
                return true;
        }
    }

    /// <summary>Called once a collected copy has been taken in: the sure next card ("TCCG") is used up.</summary>
    public virtual void EvCollectedCard() => PlayerPrefsWrapper.SetIntSecure(CardsManager.PP_SURE_CARD, 0);

    /// <summary>Called when a timed card's time has run out.</summary>
    public virtual void EvTimeCardFinished()
    {
    }

    /// <summary>The card's effect per copy; 0 for a kind without a value.</summary>
    public virtual float GetValue() => 0f;

    /// <summary>The effect value the store uses: the kind's, unless a test gave the card its own.</summary>
    public float EffectValue => m_fValueOverride ?? GetValue();

    /// <summary>The card can still drop: not at its maximum (kinds add their own conditions).</summary>
    public virtual bool IsAvailable() => !IsMaxNumber();

    /// <summary>The drop weight of that difficulty; 0 for any other value.</summary>
    public float GetProbability(EGameDifficulty eDifficulty) => eDifficulty switch
    {
        EGameDifficulty.Default => ProbNormal,
        EGameDifficulty.Hard => ProbHard,
        EGameDifficulty.Insane => ProbInsine,
        EGameDifficulty.Nightmare => ProbNightmare,
        _ => 0f,
    };

    /// <summary>The probability is at least the weight of that difficulty; false for any other difficulty.</summary>
    public bool DidFoundCard(EGameDifficulty eDifficulty, float fProbability) => eDifficulty switch
    {
        EGameDifficulty.Default or EGameDifficulty.Hard or EGameDifficulty.Insane or EGameDifficulty.Nightmare =>
            fProbability >= GetProbability(eDifficulty),
        _ => false,
    };

    /// <summary>The texture sheet that holds the card's face; none when the card names no sheet.</summary>
    public Texture? LoadTexture() => string.IsNullOrEmpty(TextureResourcePath) ? null : Resources.Load<Texture>(TextureResourcePath);

    /// <summary>The short description is the description.</summary>
    public void CopyLocalizationID() => ShortDescriptionID = DescriptionID;

    /// <summary>The short description is the description's banner text.</summary>
    public void SetShortLocalizationID() => ShortDescriptionID = DescriptionID + "_BANER";

    /// <summary>Takes the kind's own value fields from a table row.</summary>
    internal virtual void ReadValues(CardTable.Row row)
    {
    }
}

/// <summary>A card that, once collected, runs for <see cref="ActiveTime"/> seconds and then stops.</summary>
public class TTimedCard : TCard
{
    public float ActiveTime = 3600f;

    public TTimedCard()
    {
        MaxNumber = 2;
    }

    public override bool IsMaxNumber() => false;

    public override bool IsTimedActive() => true;

    public override float TimeActive() => ActiveTime;
}
