namespace Noctaris.Engine.Platform;

/// <summary>Outcome of the push service's check of what it needs on the device.</summary>
public enum PushDependencyStatus
{
    Available = 0,
    Missing = 1,
    Disabled = 2,
    UpdateRequired = 3,
    Unavailable = 4,
}
