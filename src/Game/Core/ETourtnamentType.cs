namespace Noctaris.Core;

/// <summary>
/// The tournament types; a type is also its record's position in the tournament manager's configurations.
/// Core keeps it because the settings store the selected one.
/// </summary>
public enum ETourtnamentType
{
    NORMAL = 0,
    CHRISTMAS = 1,
}
