using System.Numerics;

namespace Noctaris.Engine.Collision;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> (local space), turned by the object's world
/// rotation and stretched by its lossy scale.
/// </summary>
public sealed class BoxCollider : Collider
{
    [Setting] private Vector3 _Center;
    [Setting] private Vector3 _Size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _Center;
        set => _Center = value;
    }

    /// <summary>The box's full size on each local axis, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _Size;
        set => _Size = value;
    }

    internal override ColliderShape Shape => ColliderShape.Box;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var rotation = t.Rotation;
        _worldCenter = t.TransformPoint(_Center);
        _halfSize = Vector3.Abs(_Size * t.LossyScale) * 0.5f;
        _axisX = Vector3.Transform(Vector3.UnitX, rotation);
        _axisY = Vector3.Transform(Vector3.UnitY, rotation);
        _axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = Vector3.Abs(_axisX) * _halfSize.X + Vector3.Abs(_axisY) * _halfSize.Y + Vector3.Abs(_axisZ) * _halfSize.Z;
        _min = _worldCenter - reach;
        _max = _worldCenter + reach;
    }
}
