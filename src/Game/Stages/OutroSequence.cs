using Noctaris.Engine;

namespace Noctaris.Stages;

/// <summary>
/// The outro cutscene after the final boss. So far only the two events the stage follows; the cutscene
/// (fades, skipping, restoring the stage) comes with the cutscenes issue.
/// </summary>
public class OutroSequence : Behaviour
{
    // The class-wide events belong to the current world. The cutscene, which raises them, is not built yet.
    private sealed class Statics
    {
        public Action<OutroSequence>? EventOutroActivated;
        public Action<OutroSequence>? EventOutroFinished;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The boss wave is destroyed and the outro was asked to start.</summary>
    public static event Action<OutroSequence>? EventOutroActivated { add => S.EventOutroActivated += value; remove => S.EventOutroActivated -= value; }

    /// <summary>The stage has been restored after the cutscene.</summary>
    public static event Action<OutroSequence>? EventOutroFinished { add => S.EventOutroFinished += value; remove => S.EventOutroFinished -= value; }
}
