namespace Noctaris.Stages;

/// <summary>How much a designer's note matters.</summary>
public enum ENoteType
{
    NONE = 0,
    INFO = 1,
    WARNING = 2,
    ERROR = 3,
}

/// <summary>A note a level designer leaves on an object of a scene, for the next one who edits it; it does nothing in play.</summary>
public class KVT_Note : Behaviour
{
    [Setting] public string _Text = string.Empty;
    [Setting] public ENoteType _Type = ENoteType.INFO;
}
