using Noctaris.Core;

namespace Noctaris.Cards;

/// <summary>
/// The collectible cards and the gameplay modifiers they grant. So far only the two wingman cards the stage
/// asks for when it creates the ship; the card data, drops and timers come with the cards issue.
/// </summary>
public class CardsManager : TSingleton<CardsManager>
{
    private readonly HashSet<string> m_vCollected = new(StringComparer.Ordinal);

    /// <summary>The left wingman's card ("CCard6") has been collected.</summary>
    public bool HasLeftWingman => IsCardCollected("CCard6");

    /// <summary>The right wingman's card ("CCard5") has been collected.</summary>
    public bool HasRightWingman => IsCardCollected("CCard5");

    /// <summary>
    /// Factor on the stars reported as collected: 2 while the Christmas card is played, else 1. Cards are not
    /// played yet (that comes with the cards issue), so this is 1.
    /// </summary>
    public float CollectedStarsModyficator => 1f;

    /// <summary>
    /// Whether a bonus box may hold a card now. No card can be found in a box until the card data comes, so
    /// the answer is no.
    /// </summary>
    public virtual bool CheckIfCanSpawnCard(float fMinProb, bool lastBox) => false;

    /// <summary>Chooses the card a box will hold for <paramref name="difficulty"/>; true when one was chosen (none can be yet).</summary>
    public virtual bool CreateRandomCard(EGameDifficulty difficulty, bool lastBox) => false;

    /// <summary>Chooses the radar's forced card as the card a box will hold.</summary>
    public virtual void CreateRadarCard()
    {
    }

    /// <summary>The card chosen last is a timed card.</summary>
    public virtual bool CreatedTimedCard => false;

    /// <summary>A radar card is pending for the selected stage and difficulty (the radar comes with the cards).</summary>
    public virtual bool IsPlayingRadarStage() => false;

    /// <summary>True when the card of that name has been collected.</summary>
    public bool IsCardCollected(string cardName) => m_vCollected.Contains(cardName);

    /// <summary>Records a collected card (the card collection calls this).</summary>
    internal void MarkCollected(string cardName) => m_vCollected.Add(cardName);
}
