using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// A showroom whose entry in front is described on one of two panels, the locked entry's and the open
/// entry's. Both start hidden; bringing another entry forward fades both out, and the end of the first
/// fade-out (<see cref="EvDescriptionEndHiding"/>) brings the new description in. Panels that are already
/// hidden raise no end, so the description then comes at once rather than never.
/// </summary>
public abstract class DescribedShowroomDialog : ShowroomDialog
{
    /// <summary>The description panels of a locked and of an open entry.</summary>
    [Setting] public DialogInOut? LockedInOut, UnlockedInOut;

    protected override void OnCreate()
    {
        base.OnCreate();
        LockedInOut?.SetVisible(false);
        UnlockedInOut?.SetVisible(false);
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        InitAndShowDialog();
    }

    /// <summary>Fills the showroom for the entry the player has and waits for the fade to clear.</summary>
    public abstract void InitAndShowDialog();

    /// <summary>The panels have faded out (or the dialog opens): the panel of the entry in front comes in.</summary>
    public abstract void EvDescriptionEndHiding();

    /// <summary>Both panels fade out; the end of the first fade-out calls <see cref="EvDescriptionEndHiding"/>.</summary>
    protected void HideDescriptions()
    {
        StopWaitingForDescriptions();
        bool fading = false;
        foreach (var p in new[] { LockedInOut, UnlockedInOut })
        {
            if (p is null || !p.IsAlive) continue;
            p._EvEndHiding += EvDescriptionEndHiding;
            if (p.Visible) fading = true;
            p.Visible = false;
        }
        if (!fading) EvDescriptionEndHiding();
    }

    /// <summary>No panel's fade-out calls <see cref="EvDescriptionEndHiding"/> any more.</summary>
    protected void StopWaitingForDescriptions()
    {
        if (LockedInOut is not null) LockedInOut._EvEndHiding -= EvDescriptionEndHiding;
        if (UnlockedInOut is not null) UnlockedInOut._EvEndHiding -= EvDescriptionEndHiding;
    }

    /// <summary>Fades the open entry's panel in and the locked one's out, or the other way round.</summary>
    protected void ShowDescription(bool open)
    {
        var (shown, hidden) = open ? (UnlockedInOut, LockedInOut) : (LockedInOut, UnlockedInOut);
        if (hidden is not null && hidden.IsAlive) hidden.Visible = false;
        if (shown is not null && shown.IsAlive) shown.Visible = true;
    }
}
