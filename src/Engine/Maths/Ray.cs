using System.Numerics;

namespace Noctaris.Engine;

/// <summary>A half-line from <see cref="Origin"/> along a unit <see cref="Direction"/>.</summary>
public record struct Ray
{
    private Vector3 _direction;

    /// <param name="origin">Where the ray starts.</param>
    /// <param name="direction">Any length; stored normalised (zero stays zero).</param>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        _direction = Vectors.SafeNormalize(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; set; }

    /// <summary>Unit direction; a value set is normalised.</summary>
    public Vector3 Direction
    {
        readonly get => _direction;
        set => _direction = Vectors.SafeNormalize(value);
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + _direction * distance;

    /// <inheritdoc/>
    public override readonly string ToString() => $"Ray(origin {Origin}, direction {_direction})";
}
