using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Shop;

using Noctaris.Progression;

/// <summary>
/// The collectible ships and the selected ship and copilot. So far only what the stage asks before play:
/// whether the friend ship may fly and the run's ship and copilot choice. The ship collection, parts, drops
/// and stored selections come with the shop issue; until then only ship 0 counts as complete.
/// </summary>
public partial class SkinsManager : TSingleton<SkinsManager>
{
    /// <summary>Wingmen and the friend ship are allowed at all.</summary>
    [Setting] public bool _WingmenEnabled;

    /// <summary>The chance of a friend-ship box on a stage with no run without one yet.</summary>
    [Setting] public float _WingmanProbabilityBase = 0.1f;

    /// <summary>What each run without a friend-ship box on a stage adds to that chance.</summary>
    [Setting] public float _WingmanProbabilityIncrease = 0.1f;

    private int m_nSelectedSkin = -1;
    private int m_nSelectedCopilot = -1;

    /// <summary>The look of the ship the player flies; none until the ship collection provides one.</summary>
    public Skin? m_SelectedSkin;

    /// <summary>The copilot the player flies with; none until the copilots provide one.</summary>
    public Copilot? SelectedCopilot;

    /// <inheritdoc cref="m_SelectedSkin"/>
    public Skin? SelectedSkin => m_SelectedSkin;

    /// <summary>Free fire-rate levels the selected ship starts with: 10 with the maximum-fire-rate effect, else 0.</summary>
    public int NumExtraFirerates => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.MaxFirerate) ? 10 : 0;

    /// <summary>The selected ship halves its maximum fire rate.</summary>
    public bool MaxFirerateHalved => m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.MaxFirerateHalved);

    /// <summary>The selected ship's damage factor for the main guns that scale with it; 1 without a selected ship.</summary>
    public float DamageMultiplier => m_SelectedSkin is { } s ? s.DamageMultiplier : 1f;

    /// <summary>The missiles are cluster missiles: the selected ship has the mini-missile effect, or the stage is the Christmas stage.</summary>
    public bool MiniMissiles =>
        (Stages.Stage.singleton is { } stage && EngineObject.Exists(stage) && stage._IsChristmasStage)
        || (m_SelectedSkin is { } s && s.HasEffect(Skin.SkinEffects.MiniMissiles));

    /// <summary>A ship part was collected in the current stage.</summary>
    public bool m_bCollectedSkin;

    /// <summary>The collected part's icon on screen, once there is one.</summary>
    public GameObject? m_GOCollectedSkin;

    /// <summary>Shows or hides the collected part's icon (its animator off, its particles no longer emitting).</summary>
    public void ShowSkin(bool bShow) => Cards.CardsManager.ShowObject(m_GOCollectedSkin, bShow);

    /// <summary>Complete ships, the first one included.</summary>
    public int NumCollectedSkins => m_vCompleteSkins.Count;

    /// <summary>The bonus (veteran) ship exists and is complete.</summary>
    public bool IsBonusSkinAwarded => false;

    /// <summary>
    /// The friend ship may fly: wingmen are allowed, stage 3 is unlocked, and at least 2 ships are complete
    /// (3 once the bonus ship is among them).
    /// </summary>
    public virtual bool CanSpawnFriendPlayer =>
        _WingmenEnabled
        && PlayerPrefsWrapper.GetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 3), 0) != 0
        && NumCollectedSkins >= (IsBonusSkinAwarded ? 3 : 2);

    /// <summary>The ship chosen for this run (by number), -1 before any choice.</summary>
    public int SelectedSkinNumber => m_nSelectedSkin;

    /// <summary>The copilot chosen for this run (by number), -1 before any choice.</summary>
    public int SelectedCopilotNumber => m_nSelectedCopilot;

    /// <summary>Selects the next complete ship after the selected one (only the first is complete so far, so the choice stays).</summary>
    public void selectNextUnlockedSkin()
    {
    }

    /// <summary>Selects the previous complete ship before the selected one (only the first is complete so far, so the choice stays).</summary>
    public void selectPreviousUnlockedSkin()
    {
    }

    /// <summary>Chooses a ship; a temporary choice lasts for this run only.</summary>
    public bool SelectSkin(int skinId, bool temporary)
    {
        m_nSelectedSkin = skinId;
        return true;
    }

    /// <summary>Chooses a copilot; a temporary choice lasts for this run only.</summary>
    public bool SelectCopilot(int copilotId, bool temporary)
    {
        m_nSelectedCopilot = copilotId;
        return true;
    }

    /// <summary>The chance of a friend-ship box on stage <paramref name="stage"/>: the base plus the increase per run without one.</summary>
    public float WingmanProbability(int stage) => _WingmanProbabilityBase + _WingmanProbabilityIncrease * GamesWithoutWingmanSpawn(stage);

    /// <summary>How many games went by without a wingman spawn on stage <paramref name="stage"/>.</summary>
    public int GamesWithoutWingmanSpawn(int stage) =>
        Noctaris.Core.PlayerPrefsWrapper.GetIntSecure("GamesWithoutWingmanSpawn" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>
    /// Whether a bonus box may hold a ship part now. Ship parts come with the ship collection; until then
    /// no part is left to find, so the answer is no.
    /// </summary>
    public virtual bool CheckIfCanSpawnSkin(float fMinProb, bool lastBox) => false;

    /// <summary>Chooses the ship whose part a box will hold for <paramref name="difficulty"/>; true when one was chosen (none can be yet).</summary>
    public virtual bool CreateRandomSkin(EGameDifficulty difficulty, bool lastBox) => false;

    /// <summary>Stores how many games went by without a wingman spawn on stage <paramref name="stage"/>.</summary>
    public void SetGamesWithoutWingmanSpawn(int stage, int value) =>
        Noctaris.Core.PlayerPrefsWrapper.SetIntSecure("GamesWithoutWingmanSpawn" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture), value);
}
