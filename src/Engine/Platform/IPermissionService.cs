namespace Noctaris.Engine.Platform;

/// <summary>Runtime permissions, by the platform's permission name.</summary>
public interface IPermissionService
{
    /// <summary>Whether the permission <paramref name="name"/> is granted now.</summary>
    bool IsGranted(string name);

    /// <summary>
    /// Asks for the permission. The answer (name, granted) arrives later on the main thread, never inside
    /// this call; where the platform has no permission dialog it may never arrive.
    /// </summary>
    void Request(string name, Action<string, bool> onAnswer);
}
