namespace Noctaris.Core;

/// <summary>
/// A layer above the game that takes touches and the back key first (the dialogs): <see cref="GameInput"/>
/// hands it each of them before raising its own events, and a press the layer keeps does not reach the game.
/// </summary>
public interface IInputLayer
{
    /// <summary>The back key went down.</summary>
    void EvKeyBackPressed();

    /// <summary>A finger or the pointer went down; true when the layer keeps the press from the game.</summary>
    bool EvMouseButtonDown(int nID, Vector3 vPos);

    /// <summary>A finger or the pointer is held.</summary>
    bool EvMouseButton(int nID, Vector3 vPos);

    /// <summary>A finger or the pointer was lifted, as a click or not.</summary>
    bool EvMouseButtonUp(int nID, Vector3 vPos, bool bClicked);
}
