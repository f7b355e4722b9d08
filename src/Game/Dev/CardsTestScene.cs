using System.Collections;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Cards.Dev;

/// <summary>
/// A developer scene's driver for looking at a stage card from its pick-up to its presentation: it keeps
/// its own object across the load of <see cref="_Scene"/>; once the ship flies, cards are on for the run,
/// card <see cref="_CardNumber"/> is the stage's card and its pick-up appears ahead of the ship, which
/// collects it after <see cref="_CollectAfter"/> seconds unless it flew through it; the stage then completes
/// <see cref="_CompleteAfter"/> seconds later, which presents the card and counts it (the completion and the
/// card are stored as in play), or the card is presented over the running stage. The ship cannot be lost meanwhile.
/// </summary>
public class CardsTestScene : Behaviour
{
    [Setting] public string _Scene = "Stage_1";
    [Setting] public int _CardNumber = 9;
    [Setting] public float _PickupAhead = 1.5f;
    [Setting] public float _CollectAfter = 1.5f;
    [Setting] public float _CompleteAfter = 2.5f;

    /// <summary>
    /// True: the stage completes, as in play, and the card is presented over its end. False: the card is
    /// presented over the running stage, where it can be turned for as long as one likes.
    /// </summary>
    [Setting] public bool _CompleteStage = true;

    protected override void OnCreate()
    {
        KeepAcrossScenes(GameObject);
        CardsManager.OnEventShowingCollectedCardCompleted(this, () => EngineLog.Info("CardsTest: the card is presented at frame " + Noctaris.Engine.Time.FrameCount));
    }

    protected override void OnStart() => World.Current.LoadScene(_Scene);

    protected override void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == _Scene) StartRoutine(Show());
    }

    private IEnumerator Show()
    {
        while (Player.singleton is not { IsFlying: true }) yield return null;
        var ship = Player.singleton;
        var cards = CardsManager.singleton;
        var card = cards.AllCards.LastOrDefault(c => c.CardNumber == _CardNumber);
        if (card is null)
        {
            EngineLog.Error("CardsTest: there is no card number " + _CardNumber + ".");
            yield break;
        }
        cards.m_bActive = true;
        cards.m_bCardCreatedInBox = true;
        cards.m_COCreatedCard = card;
        if (!cards.m_vCardsAvailable.ContainsKey(card.CardID)) cards.m_vCardsAvailable[card.CardID] = card;
        var type = card.IsTimedActive() ? eBonusType.CardTimed : eBonusType.Card;
        if (BonusManager.singleton is not { } bonuses || !bonuses.putBonus(type, ship.Position + new Vector3(0f, 0f, _PickupAhead), false, 1f, true, false))
        {
            EngineLog.Error("CardsTest: the card pick-up could not be put down.");
            yield break;
        }
        EngineLog.Info("CardsTest: the pick-up of " + card.CardID + " is out");
        yield return Shielded(ship, _CollectAfter);
        if (!cards.m_bCollectedCard)
        {
            foreach (var pickup in GameObject.FindAllOfType<BonusCard>())
            {
                if (!pickup.GameObject.ActiveInHierarchy) continue;
                pickup.EvCollected(ship);
                break;
            }
        }
        yield return Shielded(ship, _CompleteAfter);
        if (_CompleteStage)
        {
            EngineLog.Info("CardsTest: the stage completes");
            Stage.singleton?.GameCompleted(0f);
        }
        else
        {
            EngineLog.Info("CardsTest: the card is presented over the stage");
            StartRoutine(cards.ShowCollectedCard(cards.DelayShowingCard));
        }
        while (Exists(ship)) yield return Shielded(ship, 1f);
    }

    // The ship cannot be lost while the card is on its way: it is invincible for the seconds given.
    private static IEnumerator Shielded(Player ship, float seconds)
    {
        for (float t = 0f; t < seconds; t += Noctaris.Engine.Time.DeltaTime)
        {
            if (Exists(ship)) ship.EnableInvincibilty();
            yield return null;
        }
    }
}
