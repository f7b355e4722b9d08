using Noctaris.Engine;

namespace Noctaris.Stage;

/// <summary>
/// The outro cutscene after the final boss. So far only the two events the stage follows; the cutscene
/// (fades, skipping, restoring the stage) comes with the cutscenes issue.
/// </summary>
public class OutroSequence : Behaviour
{
    #pragma warning disable CS0067 // raised by the cutscene, which comes with the cutscenes issue
    /// <summary>The boss wave is destroyed and the outro was asked to start.</summary>
    public static event Action<OutroSequence>? EventOutroActivated;

    /// <summary>The stage has been restored after the cutscene.</summary>
    public static event Action<OutroSequence>? EventOutroFinished;
    #pragma warning restore CS0067
}
