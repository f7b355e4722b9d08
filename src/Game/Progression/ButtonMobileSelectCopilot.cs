using Noctaris.Shop;

namespace Noctaris.Progression;

/// <summary>
/// One copilot's button in the pre-stage copilot selection. It can be pressed only once the player's prestige
/// points reach the copilot's requirement, and it shows one of four looks: open or locked, each selected or not.
/// </summary>
public class ButtonMobileSelectCopilot : TCopilotButton
{
    protected override void OnCreate()
    {
        base.OnCreate();
        DialogMobileStageCopilots.OnEventBtnClosePressed(this, EvDialogClosing);
    }

    /// <summary>The copilot's prestige requirement (0 when the copilot is not known).</summary>
    public int Required => SkinsManager.IsSingletonCreated ? SkinsManager.singleton.GetCopilot(Copilot)?._PrestigeRequired ?? 0 : 0;

    /// <summary>Refreshes the lock from the current prestige points: a locked copilot cannot be pressed.</summary>
    public void Init()
    {
        ((Component)this).Enabled = true;
        m_bUnlocked = PrestigeManager.PrestigeCount >= Required;
        Enabled = m_bUnlocked;
        RefreshLooks();
    }

    public override bool IsSelected
    {
        get => base.IsSelected;
        set
        {
            base.IsSelected = value;
            RefreshLooks();
        }
    }

    // Leaving the dialog switches the button off, which ends a touch-down effect still showing.
    private void EvDialogClosing() => ((Component)this).Enabled = false;
}
