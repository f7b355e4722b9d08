using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// A sphere around <see cref="Center"/> (local space). Its world radius is <see cref="Radius"/> times the
/// largest absolute component of the object's lossy scale, so a non-uniform scale keeps it round.
/// </summary>
public sealed class SphereCollider : Collider
{
    [Setting] private Vector3 _Center;
    [Setting] private float _Radius = 0.5f;

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _Center;
        set => _Center = value;
    }

    /// <summary>The sphere's radius before the object's scale (its absolute value counts).</summary>
    public float Radius
    {
        get => _Radius;
        set => _Radius = value;
    }

    /// <summary>The centre in world space, from the current transforms.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_Center);

    /// <summary>The radius in world space, from the current transforms.</summary>
    public float WorldRadius => WorldRadiusFor(Transform.LossyScale);

    internal override ColliderShape Shape => ColliderShape.Sphere;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        _worldCenter = t.TransformPoint(_Center);
        _worldRadius = WorldRadiusFor(t.LossyScale);
        var r = new Vector3(_worldRadius);
        _min = _worldCenter - r;
        _max = _worldCenter + r;
    }

    private float WorldRadiusFor(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        return MathF.Abs(_Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
