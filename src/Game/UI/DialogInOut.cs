namespace Noctaris.UI;

/// <summary>
/// Base of every show/hide transition of a dialog, a control, a selected look or the fade screen (see
/// <see cref="ShowHideTransition"/>); the owner takes input while it is fully shown. Transitions that tell
/// the two moments apart also report a hide that is about to complete.
/// </summary>
public class DialogInOut : ShowHideTransition
{
    /// <summary>A hide is just about to complete (only transitions that tell the two moments apart raise it).</summary>
    public Action? _EvPreEndHiding;

    /// <summary>Raises <see cref="_EvPreEndHiding"/> when it has a subscriber.</summary>
    protected void RaisePreEndHiding() => _EvPreEndHiding?.Invoke();
}
