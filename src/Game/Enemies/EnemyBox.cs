using Noctaris.Core;

namespace Noctaris.Enemies;

using Noctaris.Play;
using Noctaris.Players;

/// <summary>
/// The destructible crate of the stages: a unit that neither flies nor shoots and, when destroyed, releases
/// what was decided for it when play began (<see cref="RandomizeBonus"/>): the copilot's point bonus, the
/// radar's card, the golden chest full of stars, the friendly wingman ship, a card, a collectible ship part,
/// or a weighted pick-up from its own list. The stage chooses which boxes may carry the rare rewards; the box
/// applies that choice and the remaining chance itself.
/// </summary>
public class EnemyBox : Enemy
{
    /// <summary>One weighted pick-up of an ordinary box.</summary>
    [Serializable]
    public sealed class BonusSlot
    {
        public eBonusType bonusType;

        /// <summary>Relative weight.</summary>
        public float probability = 1f;

        /// <summary>The cumulative normalised weight up to and including this slot (computed).</summary>
        public float threshold;
    }

    /// <summary>The weighted pick-ups of an ordinary box.</summary>
    [Setting] public BonusSlot[] bonusList = Array.Empty<BonusSlot>();

    /// <summary>The box may hold a card.</summary>
    [Setting] public bool _UseCards;

    /// <summary>Base chance of a card, handed to the card rules.</summary>
    [Setting] public float _CardProbability;

    /// <summary>The box may hold a collectible ship part.</summary>
    [Setting] public bool _UseSkins;

    /// <summary>Base chance of a ship part.</summary>
    [Setting] public float _SkinProbability;

    /// <summary>The box may hold the friendly wingman ship.</summary>
    [Setting] public bool _UseFriends;

    /// <summary>The looping stage copies the box for a new lap.</summary>
    [Setting] public bool _Reparent = true;

    /// <summary>Stars of the golden chest.</summary>
    [Setting] public int _NumStarsGoldeChest = 150;

    /// <summary>The golden chest's look, activated when the box becomes one.</summary>
    [Setting] public GameObject? _GoldenChestFx;

    /// <summary>Factor on the star spread of the golden chest.</summary>
    [Setting] public float _SpreadMultiplier = 3f;

    /// <summary>Factor on the health of the golden chest.</summary>
    [Setting] public float _HealthMultiplier = 10f;

    /// <summary>The copilot's point bonus does not apply to this box.</summary>
    [Setting] public bool _IgnoreScoreCopilot;

    /// <summary>The box is the golden chest.</summary>
    public bool isGoldenChest;

    /// <summary>
    /// Decides what the box releases (its bonus type, drop flag, points, stars, spread, star points and
    /// health); the first rule that applies decides: the copilot's points, the radar card (not on tournament
    /// stages), the golden chest, the friendly ship, a card, a ship part, else the weighted list.
    /// </summary>
    /// <param name="isLastInList">The box is the last of the stage's list.</param>
    /// <param name="forceWingman">The stage chose this box for the friendly ship.</param>
    /// <param name="forceGoldenChest">The stage chose this box for the golden chest.</param>
    /// <param name="forceRadarCard">The box is to hold the radar's card.</param>
    public void RandomizeBonus(bool isLastInList, bool forceWingman, bool forceGoldenChest, bool forceRadarCard)
    {
        var copilot = RunRecord.Copilot;
        if (!_IgnoreScoreCopilot && copilot is not null && copilot.PointsForPowerups)
        {
            bonusStarsNo = 0;
            bonusType = eBonusType.Points;
            points = (int)(points * copilot.ModifierValue);
            return;
        }

        var cards = RunRecord.Cards;
        if (forceRadarCard && !GameSettings.IsSelectedTournamentStage && cards is not null)
        {
            bonusType = CreateRadarCard(cards);
            CommonEnding();
            return;
        }

        if (forceGoldenChest)
        {
            bonusType = eBonusType.Star;
            points = 0;
            zostawiaBonus = true;
            _AddPointsForStars = false;
            bonusStarsNo = _NumStarsGoldeChest;
            if (Exists(_GoldenChestFx)) _GoldenChestFx.SetActive(true);
            isGoldenChest = true;
            bonusStarsSpread *= _SpreadMultiplier;
            // The maximum goes up with the health: the difficulty scaling starts again from the maximum when
            // the box has no record for the difficulty, which would otherwise lose the chest's extra health.
            MaxHealth = health * _HealthMultiplier;
            return;
        }

        isGoldenChest = false;
        var skins = RunRecord.Ships;
        if (forceWingman && _UseFriends && skins is not null && skins.CanSpawnFriendPlayer)
        {
            bonusType = eBonusType.FriendlyShip;
            CommonEnding();
            return;
        }

        var difficulty = GameSettings.m_eSelectedDifficulty;
        bool cargo = RunRecord.IsCargoAvailable(GameSettings.m_nSelectedStage);
        if (_UseCards && !cargo && cards is not null && cards.CheckIfCanSpawnCard(_CardProbability, isLastInList)
            && cards.CreateRandomCard(difficulty, isLastInList))
        {
            points = 0;
            zostawiaBonus = true;
            bonusType = cards.CreatedTimedCard ? eBonusType.CardTimed : eBonusType.Card;
            bonusStarsNo = 0;
            return;
        }

        if (_UseSkins && !cargo && skins is not null && skins.CheckIfCanSpawnSkin(_SkinProbability, isLastInList)
            && skins.CreateRandomSkin(difficulty, isLastInList))
        {
            bonusType = eBonusType.Skin;
            CommonEnding();
            return;
        }

        RandomizeFromList();
    }

    /// <summary>A box that is not the golden chest turns into the radar's pending card, then the destruction runs.</summary>
    public override void onDestroyed(Vector3 fxPos, bool playerHit)
    {
        if (!isGoldenChest && RunRecord.Cards is { IsRadarCardToPlace: true } cards)
        {
            bonusType = CreateRadarCard(cards);
            bonusStarsNo = 0;
            points = 0;
            zostawiaBonus = true;
        }
        base.onDestroyed(fxPos, playerHit);
    }

    /// <summary>Whether the ship can use a pick-up of <paramref name="type"/>: weapons and equipment only when carried or owned.</summary>
    public static bool IsUsable(eBonusType type)
    {
        var ship = Player.singleton;
        bool hasShip = ship is not null && ship.IsAlive;
        return type switch
        {
            eBonusType.WeaponMissile => hasShip && ship!.EquippedMissile(),
            eBonusType.WeaponLaser or eBonusType.WeaponLaserForced => SaveGame.UpgradeLevelLaserEnergy >= 0,
            eBonusType.EnergyShield => SaveGame.UpgradeLevelEnergyShield >= 0,
            eBonusType.Magnet => hasShip && ship!.EquippedMagnet(),
            eBonusType.MegaBomb => SaveGame.UpgradeLevelMegaBomb >= 0,
            _ => true,
        };
    }

    /// <summary>
    /// The weighted list: one slot drawn by weight; a usable pick-up replaces the box's points and stars
    /// (a points or star slot keeps that one), an unusable one or none leaves an empty box that yields either
    /// its points or its stars. An empty or weightless list keeps the box as its data made it.
    /// </summary>
    private void RandomizeFromList()
    {
        var slots = bonusList ?? Array.Empty<BonusSlot>();
        float sum = 0f;
        for (int i = 0; i < slots.Length; i++) sum += slots[i]?.probability ?? 0f;
        if (sum <= Maths.Epsilon)
        {
            EngineLog.Warning("<" + GameObject.Name + "> has no bonuses!");
            return;
        }

        float running = 0f;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not { } slot) continue;
            running += slot.probability;
            slot.threshold = running / sum;
        }

        float v = GameRandom.Value;
        BonusSlot? chosen = null;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } slot && v <= slot.threshold + Maths.Epsilon)
            {
                chosen = slot;
                break;
            }
        }
        if (chosen is null) return;

        var type = chosen.bonusType;
        if (type == eBonusType.none || !IsUsable(type))
        {
            bonusType = eBonusType.none;
            if (GameRandom.Value < 0.5f) bonusStarsNo = 0;
            else points = 0;
            return;
        }

        bonusType = type;
        switch (type)
        {
            case eBonusType.Points:
                bonusStarsNo = 0;
                break;
            case eBonusType.Star:
                points = 0;
                break;
            default:
                points = 0;
                zostawiaBonus = true;
                bonusStarsNo = 0;
                break;
        }
    }

    /// <summary>The radar's card as the box's pick-up; a timed card here is a data error, logged.</summary>
    private static eBonusType CreateRadarCard(IRunCards cards)
    {
        cards.CreateRadarCard();
        if (!cards.CreatedTimedCard) return eBonusType.Card;
        EngineLog.Error("EnemyBox: the radar's card came out as a timed card.");
        return eBonusType.CardTimed;
    }

    private void CommonEnding()
    {
        bonusStarsNo = 0;
        points = 0;
        zostawiaBonus = true;
    }
}
