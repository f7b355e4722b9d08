using Noctaris.Engine;

namespace Noctaris.TextAudio;

/// <summary>
/// The stage's radio-message manager (a stage may have none). So far only what the stage's completion
/// waits on (whether a message is showing and the event raised when one has finished) and the stage's
/// messages by number, which waves ask whether a message can be shown. Showing the messages is not built yet.
/// </summary>
public class RadioAvatarManager : Behaviour
{
    // The registration and the class-wide event belong to the current world.
    private sealed class Statics
    {
        public RadioAvatarManager? singleton;
        public Action? EventAvatarFinished;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The stage's radio-message manager, or none.</summary>
    public static RadioAvatarManager? singleton { get => S.singleton; set => S.singleton = value; }

    /// <summary>A radio message that asks for it has finished showing.</summary>
    public static event Action? EventAvatarFinished { add => S.EventAvatarFinished += value; remove => S.EventAvatarFinished -= value; }

    /// <summary>The stage's messages; a message's number is its index here.</summary>
    [Setting] public RadioAvatarData[] _Avatars = Array.Empty<RadioAvatarData>();

    private bool m_bShowing;

    /// <summary>True while a radio message is on screen and not yet closing.</summary>
    public bool IsShowing => m_bShowing;

    /// <summary>Marks a message as shown or finished; finishing raises <see cref="EventAvatarFinished"/>.</summary>
    public void SetShowing(bool showing)
    {
        bool was = m_bShowing;
        m_bShowing = showing;
        if (was && !showing) S.EventAvatarFinished?.Invoke();
    }

    protected override void OnCreate()
    {
        if (!Exists(singleton)) singleton = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }
}
