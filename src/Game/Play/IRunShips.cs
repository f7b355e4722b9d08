using Noctaris.Core;

namespace Noctaris.Play;

/// <summary>
/// The ship collection as play sees it: the selected ship and copilot, the friend ship, and the drops of ship
/// parts a stage asks for.
/// </summary>
public interface IRunShips
{
    /// <summary>The selected ship's look, or null before one is chosen.</summary>
    IShipLook? SelectedShip { get; }

    IRunCopilot? SelectedCopilot { get; }

    /// <summary>The collectible ship at <paramref name="index"/>, or null outside the collection.</summary>
    IShipLook? ShipAt(int index);

    /// <summary>Complete ships.</summary>
    int NumCollectedSkins { get; }

    /// <summary>The selected ship fires mini missiles.</summary>
    bool MiniMissiles { get; }

    /// <summary>Free fire-rate levels the selected ship gives.</summary>
    int NumExtraFirerates { get; }

    bool MaxFirerateHalved { get; }

    /// <summary>Factor on the damage of the main guns that scale with the ship.</summary>
    float DamageMultiplier { get; }

    /// <summary>The friend ship may fly on this stage.</summary>
    bool CanSpawnFriendPlayer { get; }

    /// <summary>Boxes may hold the friendly ship.</summary>
    bool WingmenEnabled { get; }

    /// <summary>The chance of the friendly ship's box on a stage.</summary>
    float WingmanProbability(int stage);

    /// <summary>The stage chose no box for the friendly ship although it could: its chance grows.</summary>
    void FriendShipMissed(int stage);

    /// <summary>A box of this stage gave a ship part.</summary>
    bool SkinCreatedInBox { get; }

    /// <summary>The ship part of this stage was picked up.</summary>
    bool SkinCollected { get; }

    /// <summary>Shows or hides the collected ship part's display.</summary>
    void ShowSkin(bool bShow);

    bool CheckIfCanSpawnSkin(float fMinProb, bool lastBox);

    bool CreateRandomSkin(EGameDifficulty eDifficulty, bool lastBox);

    /// <summary>An unlocked ship's index other than <paramref name="currentIndex"/> where there is one.</summary>
    int getRandomUnlockedSkin(int currentIndex);

    void selectNextUnlockedSkin();

    void selectPreviousUnlockedSkin();

    bool SelectSkin(int skinId, bool temporary);

    bool SelectCopilot(int copilotId, bool temporary);
}
