using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Shop;

/// <summary>
/// The collectible ships and the selected ship and copilot. So far only what the stage asks before play:
/// whether the friend ship may fly and the run's ship and copilot choice. The ship collection, parts, drops
/// and stored selections come with the shop issue; until then only ship 0 counts as complete.
/// </summary>
public class SkinsManager : TSingleton<SkinsManager>
{
    /// <summary>Wingmen and the friend ship are allowed at all.</summary>
    [Setting] public bool _WingmenEnabled;

    private int m_nSelectedSkin = -1;
    private int m_nSelectedCopilot = -1;

    /// <summary>Complete ships, the first one included.</summary>
    public int NumCollectedSkins => 1;

    /// <summary>The bonus (veteran) ship exists and is complete.</summary>
    public bool IsBonusSkinAwarded => false;

    /// <summary>
    /// The friend ship may fly: wingmen are allowed, stage 3 is unlocked, and at least 2 ships are complete
    /// (3 once the bonus ship is among them).
    /// </summary>
    public bool CanSpawnFriendPlayer =>
        _WingmenEnabled
        && PlayerPrefsWrapper.GetInt(GameSettings.GetStageStatusKey(GameSettings.EStageType.NORMAL, 3), 0) != 0
        && NumCollectedSkins >= (IsBonusSkinAwarded ? 3 : 2);

    /// <summary>The ship chosen for this run (by number), -1 before any choice.</summary>
    public int SelectedSkinNumber => m_nSelectedSkin;

    /// <summary>The copilot chosen for this run (by number), -1 before any choice.</summary>
    public int SelectedCopilotNumber => m_nSelectedCopilot;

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
}
