using Noctaris.Core;

namespace Noctaris.Cards.Dev;

/// <summary>
/// A developer scene's driver for looking at the card showroom with cards held: it gives the save the
/// copies listed in <see cref="_Cards"/> (card number, then copies; a card already held keeps what it
/// has), at least <see cref="_Stars"/> stars and normal stages 1 to <see cref="_UnlockedStages"/> open, and opens
/// <see cref="_Scene"/>.
/// </summary>
public class BestiarySampleScene : Behaviour
{
    [Setting] public string _Scene = "Bestiary";
    [Setting] public int[] _Cards = Array.Empty<int>();
    [Setting] public int _Stars;
    [Setting] public int _UnlockedStages;

    protected override void OnStart()
    {
        var cards = CardsManager.singleton;
        for (int i = 0; i + 1 < _Cards.Length; i += 2)
        {
            string id = CardsManager.CARD_ID_PREFIX + _Cards[i];
            while (cards.GetNumCollectedCards(id) < _Cards[i + 1] && !(cards.GetCollectedCard(_Cards[i])?.IsMaxNumber ?? true))
                cards.AwardCard(id, true);
        }
        if (SaveGame.CurrentNumCollectedStars < _Stars) SaveGame.CurrentNumCollectedStars = _Stars;
        for (int n = 1; n <= _UnlockedStages; n++)
            if (!GameSettings.IsStageUnlocked(GameSettings.EStageType.NORMAL, n))
                PlayerPrefsWrapper.SetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, n), 1);
        // Started straight from the command line, the scene takes the window's shape as the hub would.
        GameSettings.FollowScreenShape();
        World.Current.LoadScene(_Scene);
    }
}
