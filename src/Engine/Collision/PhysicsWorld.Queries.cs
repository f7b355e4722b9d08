using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// Queries answer from the current transforms in any phase. They see the colliders that take part in
/// physics (enabled on active objects, outside bodies with detection off) on the layers of the mask,
/// triggers included unless asked otherwise. Casts report surfaces they enter: a collider the ray or
/// sphere starts inside is not hit. Ties are broken by creation order.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider._creationOrder.CompareTo(y.Collider._creationOrder);
    };

    private static readonly Comparison<Collider> ByCreation = static (x, y) => x._creationOrder.CompareTo(y._creationOrder);

    /// <summary>The nearest hit along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool queryTriggers = true)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _colliders[i];
            if (c is null || !Queryable(c, layerMask, queryTriggers)) continue;
            if (!ShapeTests.Raycast(c, ray.Origin, ray.Direction, best, out var h)) continue;
            if (found && ByDistance(h, hit) >= 0) continue;
            hit = h;
            best = h.Distance;
            found = true;
        }
        return found;
    }

    /// <summary>Whether anything is hit along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers,
        bool queryTriggers = true) => Raycast(ray, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every hit along <paramref name="ray"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number of hits.</returns>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results, bool queryTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _colliders[i];
            if (c is null || !Queryable(c, layerMask, queryTriggers)) continue;
            if (ShapeTests.Raycast(c, ray.Origin, ray.Direction, maxDistance, out var h)) results.Add(h);
        }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> meets moving along <paramref name="ray"/>;
    /// the distance is how far its centre travelled, the point lies on the collider's surface.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool queryTriggers = true)
    {
        hit = default;
        if (!(radius >= 0f)) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _colliders[i];
            if (c is null || !Queryable(c, layerMask, queryTriggers)) continue;
            if (!ShapeTests.SphereCast(c, ray.Origin, ray.Direction, radius, best, out var h)) continue;
            if (found && ByDistance(h, hit) >= 0) continue;
            hit = h;
            best = h.Distance;
            found = true;
        }
        return found;
    }

    /// <summary>Every collider touching the sphere, in creation order, into <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number of colliders.</returns>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool queryTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f)) return 0;
        for (int i = 0; i < _slotCount; i++)
        {
            var c = _colliders[i];
            if (c is null || !Queryable(c, layerMask, queryTriggers)) continue;
            if (ShapeTests.OverlapsSphere(c, center, radius)) results.Add(c);
        }
        if (results.Count > 1) results.Sort(ByCreation);
        return results.Count;
    }

    private static bool Queryable(Collider c, int layerMask, bool queryTriggers)
    {
        if (!queryTriggers && c.IsTrigger) return false;
        if ((layerMask & LayerMask.FromLayer(c._go!.Layer)) == 0) return false;
        var body = Collider.FindBody(c.Transform);
        if (body is not null && !body.DetectCollisions) return false;
        c.UpdateWorldShape();
        return ShapeTests.IsSane(c);
    }
}
