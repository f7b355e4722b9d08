namespace Noctaris.Engine.Platform;

/// <summary>Outcome of the push service's check of what it needs on the device.</summary>
public enum PushDependencyStatus
{
    /// <summary>Everything the service needs is there.</summary>
    Available = 0,
    /// <summary>A component the service needs is not installed.</summary>
    Missing = 1,
    /// <summary>A component the service needs is turned off.</summary>
    Disabled = 2,
    /// <summary>A component the service needs must be updated.</summary>
    UpdateRequired = 3,
    /// <summary>The service cannot run on this device.</summary>
    Unavailable = 4,
}
