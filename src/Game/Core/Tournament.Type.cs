namespace Noctaris.Tournaments;

// The tournament type is written here, beside the settings that store the selected one, so that Core, which
// names nothing above it, can hold it; the rest of the tournament manager is in the Tournaments folder.
public partial class Tournament
{
    /// <summary>The tournament types; a type is also its record's position in the tournament manager's configurations.</summary>
    public enum ETourtnamentType
    {
        NORMAL = 0,
        CHRISTMAS = 1,
    }
}
