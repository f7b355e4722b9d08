using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>Queries and settings of the current world's physics (<see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    /// <summary>The current world's physics, added on first use.</summary>
    public static PhysicsWorld World => Engine.World.Current.GetOrAddSystem<PhysicsWorld>();

    /// <inheritdoc cref="PhysicsWorld.Raycast(Ray, out RaycastHit, float, int, bool)"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool queryTriggers = true) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, queryTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Ray, float, int, bool)"/>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        bool queryTriggers = true) =>
        World.Raycast(ray, maxDistance, layerMask, queryTriggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results, bool queryTriggers = true) =>
        World.RaycastAll(ray, maxDistance, layerMask, results, queryTriggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool queryTriggers = true) =>
        World.SphereCast(ray, radius, out hit, maxDistance, layerMask, queryTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool queryTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, results, queryTriggers);

    /// <inheritdoc cref="PhysicsWorld.IgnoreCollision"/>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <inheritdoc cref="PhysicsWorld.SetLayerCollision"/>
    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    /// <inheritdoc cref="PhysicsWorld.GetLayerCollision"/>
    public static bool GetLayerCollision(int a, int b) => World.GetLayerCollision(a, b);
}
