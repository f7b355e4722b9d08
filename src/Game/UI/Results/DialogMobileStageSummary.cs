using Noctaris.Engine;

namespace Noctaris.Hud;

/// <summary>
/// The results screen at the end of a stage. So far only the event others follow: the screen raises it when
/// the fade that opens it has cleared and its counting animation starts. The screen itself comes with the
/// results issue.
/// </summary>
public class DialogMobileStageSummary : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventStartAnimation;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The results screen started its counting animation.</summary>
    public static event Action? EventStartAnimation { add => S.EventStartAnimation += value; remove => S.EventStartAnimation -= value; }

    /// <summary>Raises <see cref="EventStartAnimation"/>.</summary>
    public static void FireStartAnimation() => S.EventStartAnimation?.Invoke();
}
