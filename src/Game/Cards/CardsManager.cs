using Noctaris.Core;
using Noctaris.Engine;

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

    /// <summary>A radar card is pending for the selected stage and difficulty (the radar comes with the cards).</summary>
    public virtual bool IsPlayingRadarStage() => false;

    /// <summary>Seconds of the free energy-shield run the lucky-shield card gives on a lethal hit.</summary>
    [Setting] public float _LuckyEShieldActiveTime = 3f;

    /// <summary>The lucky-shield card ("CCard3") has been collected.</summary>
    public bool LuckyEnergyShieldAvailable => IsCardCollected("CCard3");

    /// <summary>The lucky-shield card's strength: its chance to rescue. Card strengths are not played yet, so 0.</summary>
    public float LuckyEnergyShieldModificator => 0f;

    /// <summary>Factor on the energy shield's run time; no card changes it.</summary>
    public float EnergyShieldTimeModificator => 1f;

    /// <summary>Factor on missile damage: 1 + the missile card's strength (card strengths are not played yet, so 1).</summary>
    public float MissileForceModificator => 1f;

    /// <summary>Factor on mega-bomb damage; no card changes it.</summary>
    public float MegabombForceModificator => 1f;

    /// <summary>A timed card's maximum fire rate is running. Timed cards are not played yet, so never.</summary>
    public bool IsTimedMaxFirerate => false;

    /// <summary>The player picked up the stage's card in this stage.</summary>
    public bool m_bCollectedCard;

    /// <summary>The collected card's object on screen, once there is one.</summary>
    public GameObject? m_GOCollectedCard;

    /// <summary>The card chosen for this stage is a timed one.</summary>
    public virtual bool CreatedTimedCard { get; set; }

    /// <summary>
    /// Shows or hides the collected card's object: its first animator is switched off, its particles stop
    /// emitting, and the object is made active or inactive.
    /// </summary>
    public void ShowCard(bool bShow) => ShowObject(m_GOCollectedCard, bShow);

    /// <summary>The show and hide of a collected item's object on screen (the card's and the ship part's).</summary>
    public static void ShowObject(GameObject? go, bool bShow)
    {
        if (!Exists(go)) return;
        if (go.GetComponentInChildren<Noctaris.Engine.Animation.Animator>(true) is { } animator) animator.Enabled = false;
        foreach (var ps in go.GetComponentsInChildren<Noctaris.Engine.Particles.ParticleSystem>(true)) ps.Emission.Enabled = false;
        go.SetActive(bShow);
    }

    /// <summary>True when the last permanent card has been collected at least once (its secure count is above 0).</summary>
    public static bool LastPermanentCardCollected => Core.PlayerPrefsWrapper.GetIntSecure("CCard24", 0) > 0;

    /// <summary>True when the card of that name has been collected.</summary>
    public bool IsCardCollected(string cardName) => m_vCollected.Contains(cardName);

    /// <summary>Records a collected card (the card collection calls this).</summary>
    internal void MarkCollected(string cardName) => m_vCollected.Add(cardName);
}
