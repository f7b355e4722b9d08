using Noctaris.Engine;

namespace Noctaris.TextAudio;

/// <summary>
/// The stage's radio-message manager (a stage may have none). So far only what the stage's completion
/// waits on: whether a message is showing and the event raised when one has finished. The messages
/// themselves come with the radio issue.
/// </summary>
public class RadioAvatarManager : Behaviour
{
    /// <summary>The stage's radio-message manager, or none.</summary>
    public static RadioAvatarManager? singleton;

    /// <summary>A radio message that asks for it has finished showing.</summary>
    public static event Action? EventAvatarFinished;

    private bool m_bShowing;

    /// <summary>True while a radio message is on screen and not yet closing.</summary>
    public bool IsShowing => m_bShowing;

    /// <summary>Marks a message as shown or finished; finishing raises <see cref="EventAvatarFinished"/>.</summary>
    public void SetShowing(bool showing)
    {
        bool was = m_bShowing;
        m_bShowing = showing;
        if (was && !showing) EventAvatarFinished?.Invoke();
    }

    protected override void OnCreate()
    {
        if (!Exists(singleton)) singleton = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }

    internal static void ResetForTests()
    {
        singleton = null;
        EventAvatarFinished = null;
    }
}
