using Noctaris.Core;

namespace Noctaris.Shop;

using Noctaris.Play;
using Noctaris.Players;

// What play reads of the ship collection goes through the run's record; these members answer in its terms.
public partial class SkinsManager : IRunShips
{
    IShipLook? IRunShips.SelectedShip => m_SelectedSkin;

    IRunCopilot? IRunShips.SelectedCopilot => SelectedCopilot;

    IShipLook? IRunShips.ShipAt(int index) => (uint)index < (uint)_AllSkins.Length ? _AllSkins[index] : null;

    bool IRunShips.WingmenEnabled => _WingmenEnabled;

    void IRunShips.FriendShipMissed(int stage) => SetGamesWithoutWingmanSpawn(stage, GamesWithoutWingmanSpawn(stage) + 1);

    bool IRunShips.SkinCreatedInBox => m_bSkinCreatedInBox;

    bool IRunShips.SkinCollected => m_bCollectedSkin;

    // A friendly ship put down on a stage starts that stage's wait for the next one again.
    private void EvPuttingBonus(eBonusType bonus)
    {
        if (bonus == eBonusType.FriendlyShip) SetGamesWithoutWingmanSpawn(GameSettings.SelectedStage, 0);
    }
}
