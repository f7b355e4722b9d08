namespace Noctaris.Core;

/// <summary>
/// Makes sure the game's main expansion file is there before the rest of the game loads, then raises
/// <see cref="EventObbTransferCompleted"/>. The desktop build ships all its content with the program and has no
/// expansion file, so the event is raised at the component's first frame: no permission is asked and nothing
/// is downloaded or loaded.
/// </summary>
public partial class DownloadObb : Behaviour
{

    /// <summary>The expansion file is present and readable (at once on the desktop).</summary>
    [WorldLocal] public static partial event Action? EventObbTransferCompleted;

    /// <summary>A storage-permission request is on screen and its outcome has not been looked at yet; never on the desktop.</summary>
    public bool PermissionRequested { get; set; }

    /// <summary>Times the application came back to the foreground after such a request; stays 0 on the desktop.</summary>
    public int PermissionRequestNo { get; set; }

    protected override void OnStart() => S.EventObbTransferCompleted?.Invoke();
}
