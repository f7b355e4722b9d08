using Noctaris.Engine;

namespace Noctaris.UI;

/// <summary>
/// Base of the controls of a dialog. So far only its visibility exists: without a show/hide transition a
/// control is visible while its object is active in the scene, and showing or hiding it switches the
/// object on or off at once.
/// </summary>
public class TDialogComponent : Behaviour
{
    /// <summary>Whether the control shows; setting it activates or deactivates the control's object.</summary>
    public virtual bool Visible
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }
}
