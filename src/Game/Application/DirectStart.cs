using Noctaris.Core;

namespace Noctaris.Application;

/// <summary>
/// Stands in for the first scene when the game starts straight into another one (a scene named at launch).
/// The first scene holds the application's root object, whose start-up adds the services the screens rely
/// on (the game service and the server identity among them); without it the registration's sign-in, for
/// one, has nothing to sign in with. Once the scene asked for is built, and only when it brought no root of
/// its own, this makes the root (the application's component and its start-up) and removes itself. The
/// scene's own objects are created first, so services a scene brings stay and the start-up adds only the
/// missing ones. The frame-rate balancing and the play statistics of the first scene's root are left out:
/// a stage started this way keeps the quality it was given.
/// </summary>
public sealed class DirectStart : Behaviour
{
    protected override void OnCreate() => KeepAcrossScenes(GameObject);

    protected override void OnSceneLoaded(Scene scene)
    {
        MakeRootWhenMissing();
        Destroy(GameObject);
    }

    /// <summary>Makes the application's root object when the world has none; true when it made one.</summary>
    public static bool MakeRootWhenMissing()
    {
        if (World.Current.FindFirstOfType<SystemManager>() is not null) return false;
        var root = new GameObject(nameof(SystemManager));
        root.AddComponent<SystemManager>();
        root.AddComponent<SystemStartup>();
        return true;
    }
}
