using Noctaris.UI;

namespace Noctaris.Progression;

/// <summary>
/// A button for one copilot: its number, whether the player's prestige points reach its requirement, and the
/// four looks the button switches between: open or locked, each selected or not.
/// </summary>
public abstract class TCopilotButton : TButton
{
    /// <summary>The copilot's number (1 is flying without one).</summary>
    [Setting] public int Copilot;

    [Setting] public GameObject? UnlockedNotSelected, UnlockedSelected, LockedNotSelected, LockedSelected;

    public bool m_bUnlocked;

    /// <summary>The copilot reaches its requirement.</summary>
    public bool Unlocked => m_bUnlocked;

    /// <summary>Shows the one look that fits the lock and the selection.</summary>
    protected void RefreshLooks()
    {
        bool s = base.IsSelected;
        Look(UnlockedNotSelected, m_bUnlocked && !s);
        Look(UnlockedSelected, m_bUnlocked && s);
        Look(LockedNotSelected, !m_bUnlocked && !s);
        Look(LockedSelected, !m_bUnlocked && s);
    }

    private static void Look(GameObject? look, bool on)
    {
        if (look is not null && Exists(look) && look.ActiveSelf != on) look.SetActive(on);
    }
}
