using Noctaris.Engine;

namespace Noctaris.Hub;

/// <summary>The stage-selection dialog. For now only its progress-reset event.</summary>
public class DialogMobileSelectStage : Behaviour
{
    /// <summary>Raised at the end of the delete-all-data step, after every preference entry was deleted.</summary>
    public static event Action? EventResetProgressPerformed;

    /// <summary>Raises <see cref="EventResetProgressPerformed"/>.</summary>
    internal static void FireResetProgressPerformed() => EventResetProgressPerformed?.Invoke();
}
