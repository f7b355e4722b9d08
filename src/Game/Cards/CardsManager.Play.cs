using Noctaris.Play;
using Noctaris.Players;

namespace Noctaris.Cards;

// What play reads of the held cards goes through the run's record; the members it names are the modifier
// and drop queries of the other parts, except these, which answer in the record's terms.
public partial class CardsManager : IRunCards
{
    float IRunCards.LuckyEShieldActiveTime => _LuckyEShieldActiveTime;

    (float MaxHealthFactor, float Damping)? IRunCards.ExtraHealth =>
        HasExtraHealth && GetCollectedCard(12)?.Card is CardExtraHealth extra ? (extra.MaxHealthModyficator, extra.DampingSpeed) : null;

    // The radar's own card, put down on the radar's stage and difficulty, is placed for this run only: the
    // card the player paid for stays pending until a completed stage credits it.
    private void EvPuttingBonus(eBonusType bonus)
    {
        if ((bonus is eBonusType.Card or eBonusType.CardTimed) && IsDroppingRadarCard()) m_bRadarCardPlacedOnStage = true;
    }
}
