namespace Noctaris.Engine.Platform;

/// <summary>Push messaging: a device token, incoming messages, and a check of the service's dependencies.</summary>
public interface IPushService
{
    /// <summary>The device's push token, when the service hands out a (new) one. Raised on the main thread.</summary>
    event Action<string>? TokenReceived;

    /// <summary>An incoming message's payload text. Raised on the main thread.</summary>
    event Action<string>? MessageReceived;

    /// <summary>Checks the service's dependencies; the status arrives later on the main thread.</summary>
    void CheckDependencies(Action<PushDependencyStatus> onDone);
}
