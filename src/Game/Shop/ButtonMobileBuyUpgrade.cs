using Noctaris.Engine.Rendering;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// A buy button of the upgrade shop. Every press, enabled or not, is reported after the normal handling, so
/// the gift shop's button can point a player who cannot afford an upgrade to the free gift.
/// </summary>
public partial class ButtonMobileBuyUpgrade : TButton
{
    /// <summary>A buy button was pressed (enabled or not).</summary>
    [WorldLocal] public static partial event Action<ButtonMobileBuyUpgrade>? EventButtonBuyUpgradePressed;

    public override void EvPerformAction(int nID, Vector3 vPos, Camera? coCamera, Action<TDialogComponent, int, Camera?>? performAction)
    {
        base.EvPerformAction(nID, vPos, coCamera, performAction);
        S.EventButtonBuyUpgradePressed?.Invoke(this);
    }
}
