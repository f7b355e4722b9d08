using Noctaris.Engine;

namespace Noctaris.Hub;

/// <summary>The end-of-stage dialog of the friends to beat. For now only the event it raises when it opens.</summary>
public class DialogMobileStageFriendsToBeat : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventDialogActivated;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The dialog has opened at the end of a stage.</summary>
    public static event Action? EventDialogActivated { add => S.EventDialogActivated += value; remove => S.EventDialogActivated -= value; }

    /// <summary>Raises <see cref="EventDialogActivated"/>.</summary>
    internal static void FireDialogActivated() => S.EventDialogActivated?.Invoke();
}
