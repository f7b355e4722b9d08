using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>The intro stage. For now only its end event.</summary>
public class StageIntro : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventIntroCompleted;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The intro stage has ended.</summary>
    public static event Action? EventIntroCompleted { add => S.EventIntroCompleted += value; remove => S.EventIntroCompleted -= value; }

    /// <summary>Raises <see cref="EventIntroCompleted"/>.</summary>
    internal static void RaiseIntroCompleted() => S.EventIntroCompleted?.Invoke();
}
