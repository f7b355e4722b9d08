using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Cards;

// The gameplay modifiers the ship reads from the held cards. A card's strength and copy count are recorded
// by whoever grants the card (the card collection, or a test); a card that was never given a strength
// reads 0 and a held card counts as one copy.
public partial class CardsManager
{
    private readonly Dictionary<string, float> m_vModifiers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_vCopies = new(StringComparer.Ordinal);

    /// <summary>A card has already come from a bonus box in this stage.</summary>
    public bool m_bCardCreatedInBox;

    /// <summary>The strength of a held card; 0 when it is not held or has none.</summary>
    public float CardModifier(string cardName) =>
        IsCardCollected(cardName) && m_vModifiers.TryGetValue(cardName, out float v) ? v : 0f;

    /// <summary>How many copies of a card are held.</summary>
    public int CardCount(string cardName) =>
        !IsCardCollected(cardName) ? 0 : m_vCopies.TryGetValue(cardName, out int n) ? n : 1;

    /// <summary>Records a held card with its strength and copy count.</summary>
    internal void MarkCollected(string cardName, float modifier, int copies = 1)
    {
        m_vCollected.Add(cardName);
        m_vModifiers[cardName] = modifier;
        m_vCopies[cardName] = copies;
    }

    /// <summary>The ship's extra texture card ("CCard24") is held.</summary>
    public bool HasShipExtraTexture => IsCardCollected("CCard24");

    /// <summary>The card that disables the stages' EMP fields ("CCard11") is held.</summary>
    public bool HasDisableEMPField => IsCardCollected("CCard11");

    /// <summary>The health regeneration card ("CCard19") is held.</summary>
    public bool HasHealthRegen => IsCardCollected("CCard19");

    /// <summary>The health regeneration card's strength.</summary>
    public float HealthRegenSpeed => CardModifier("CCard19");

    /// <summary>The fury card ("CCard9") has been collected at least once.</summary>
    public bool FuryModeAvailable => IsCardCollected("CCard9");

    /// <summary>The timed maximum fire rate's levels: the rounded strength of "CCard27".</summary>
    public int NumTimedMaxFirerates => (int)MathF.Round(CardModifier("CCard27"));

    /// <summary>A timed maximum fire rate runs.</summary>
    public bool IsTimedMaxFirerate => NumTimedMaxFirerates > 0;

    /// <summary>Free fire-rate levels: the copies of "CCard10" plus the timed maximum fire rate's levels.</summary>
    public int NumExtraFirerates => CardCount("CCard10") + NumTimedMaxFirerates;

    /// <summary>Factor on the ship's speed: 1 + the strength of "CCard23".</summary>
    public float ShipSpeedModificator => CardModifier("CCard23") + 1f;

    /// <summary>
    /// Draws a card for a drop outside the bonus boxes with the given luck; false when none was drawn (the
    /// card data comes with the card collection, so none is yet).
    /// </summary>
    public virtual bool CreateRandomCard(EGameDifficulty difficulty, float luck, bool lastBox) => CreateRandomCard(difficulty, lastBox);
}
