using System.Numerics;
using Noctaris.Core;

namespace Noctaris.UI;

/// <summary>
/// The scene's owner of dialogs, which the game input offers every touch and the back key before the
/// game sees them. So far it holds no dialogs: nothing takes a touch, and the held, release and back-key
/// entries have no focus dialog to pass to. The entries are virtual so that the dialog framework can
/// route them to its registry without the input side changing.
/// </summary>
public class DialogManager : TSingleton<DialogManager>
{
    /// <summary>
    /// Offers the start of a touch (finger id, screen position) to the dialogs; true when a dialog took
    /// it, in which case the game's own touch-down event is not raised.
    /// </summary>
    public virtual bool EvMouseButtonDown(int nID, Vector3 vPos) => false;

    /// <summary>Passes a held touch to the focus dialog; true when there is one (the input layer ignores it).</summary>
    public virtual bool EvMouseButton(int nID, Vector3 vPos) => false;

    /// <summary>Passes the end of a touch to the focus dialog, as a click first when <paramref name="bClicked"/>;
    /// true when there is a focus dialog (the input layer ignores it).</summary>
    public virtual bool EvMouseButtonUp(int nID, Vector3 vPos, bool bClicked) => false;

    /// <summary>Passes the back key to the focus dialog when it is active.</summary>
    public virtual void EvKeyBackPressed()
    {
    }
}
