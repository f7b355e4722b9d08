using System.Numerics;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// The point lights one camera's programs see: of the lights whose reach meets the camera's view, the
/// <see cref="Capacity"/> nearest the camera (by the distance to their reach). A light whose sphere lies wholly
/// outside the view lights no pixel the camera draws, yet each light a program is given costs every pixel it
/// shades (a software rasteriser runs the light loop for all of them), so such lights are not given at all.
/// Nothing is allocated.
/// </summary>
public sealed class PointLightSet
{
    /// <summary>Lights a program reads at most.</summary>
    public const int Capacity = 4;

    private readonly Plane[] _planes = new Plane[6];
    private readonly float[] _score = new float[Capacity];
    private Vector3 _camera;

    /// <summary>Position (xyz) and range (w) of each kept light.</summary>
    public Vector4[] Positions { get; } = new Vector4[Capacity];

    /// <summary>Colour times intensity of each kept light.</summary>
    public Vector4[] Colors { get; } = new Vector4[Capacity];

    /// <summary>Lights kept.</summary>
    public int Count { get; private set; }

    /// <summary>Every kept light, as bits: bit k stands for light k of <see cref="Positions"/>.</summary>
    public int All => (1 << Count) - 1;

    /// <summary>The kept lights whose reach meets <paramref name="bounds"/> (world space), as bits.</summary>
    public int Reaching(in Bounds bounds)
    {
        int mask = 0;
        for (int k = 0; k < Count; k++)
        {
            var p = Positions[k];
            if (bounds.SqrDistance(new Vector3(p.X, p.Y, p.Z)) < p.W * p.W) mask |= 1 << k;
        }
        return mask;
    }

    /// <summary>
    /// Copies the kept lights of <paramref name="mask"/> in order to the front of <paramref name="positions"/> and
    /// <paramref name="colors"/> (each at least <see cref="Capacity"/> long); returns how many.
    /// </summary>
    public int Select(int mask, Vector4[] positions, Vector4[] colors)
    {
        int n = 0;
        for (int k = 0; k < Count; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            positions[n] = Positions[k];
            colors[n] = Colors[k];
            n++;
        }
        return n;
    }

    /// <summary>Starts a camera's set: its world-to-clip matrix and its position.</summary>
    public void Begin(in Matrix4 worldToClip, Vector3 cameraPosition)
    {
        Frustum.ExtractPlanes(worldToClip, _planes);
        _camera = cameraPosition;
        Count = 0;
    }

    /// <summary>Offers a light; false when it was left out (out of view, or farther than the kept ones).</summary>
    public bool Offer(Vector3 position, float range, Vector4 color)
    {
        range = MathF.Max(range, 0.001f);
        for (int p = 0; p < _planes.Length; p++)
            if (_planes[p].GetDistanceToPoint(position) < -range) return false;
        float score = Vector3.Distance(position, _camera) - range;
        int slot = Count;
        if (slot == Capacity)
        {
            // Replace the farthest kept light when this one is nearer.
            int worst = 0;
            for (int k = 1; k < Capacity; k++) if (_score[k] > _score[worst]) worst = k;
            if (score >= _score[worst]) return false;
            slot = worst;
        }
        else
        {
            Count++;
        }
        _score[slot] = score;
        Positions[slot] = new Vector4(position, range);
        Colors[slot] = color;
        return true;
    }
}
