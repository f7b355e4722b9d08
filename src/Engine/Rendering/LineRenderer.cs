using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing ribbon through its points, in world space (default) or in the
/// object's local space, its width and colour blended from start to end. Without a material it uses
/// the shared "Unlit/Transparent" one.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Setting] private Vector3[] _positions = Array.Empty<Vector3>();
    [Setting] private int _positionCount;
    [Setting] private bool _useWorldSpace = true;
    [Setting] private float _startWidth = 1f;
    [Setting] private float _endWidth = 1f;
    [Setting] private Color _startColor = Color.White;
    [Setting] private Color _endColor = Color.White;

    /// <summary>Whether the points are world positions (default) or in the object's local space.</summary>
    public bool UseWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>Ribbon width at the first point, in the points' units.</summary>
    public float StartWidth
    {
        get => _startWidth;
        set => _startWidth = value;
    }

    /// <summary>Ribbon width at the last point, in the points' units.</summary>
    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = value;
    }

    /// <summary>Colour at the first point.</summary>
    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    /// <summary>Colour at the last point.</summary>
    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Number of points; growing adds points at the origin, shrinking keeps the first ones.</summary>
    public int PositionCount
    {
        get => _positionCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            EnsureCapacity(value);
            for (int i = _positionCount; i < value; i++) _positions[i] = Vector3.Zero;
            _positionCount = value;
        }
    }

    /// <summary>The points in use (in the space <see cref="UseWorldSpace"/> says).</summary>
    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, Math.Min(_positionCount, _positions.Length));

    /// <summary>Point <paramref name="index"/> (0 to <see cref="PositionCount"/> - 1, else throws).</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _positions[index];
    }

    /// <summary>Moves point <paramref name="index"/> (0 to <see cref="PositionCount"/> - 1, else throws).</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        _positionCount = positions.Length;
    }

    /// <summary>Copies the points into <paramref name="into"/> and returns how many there are.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _positionCount);
        _positions.AsSpan(0, n).CopyTo(into);
        return _positionCount;
    }

    internal override Material DefaultMaterial => Material.DefaultLine;

    internal override bool TryGetWorldBounds(out Bounds bounds)
    {
        var points = Positions;
        if (points.Length < 2)
        {
            bounds = default;
            return false;
        }
        Matrix4 m = _useWorldSpace ? Matrix4.Identity : Transform.LocalToWorldMatrix;
        Vector3 min = m.MultiplyPoint3x4(points[0]), max = min;
        for (int i = 1; i < points.Length; i++)
        {
            var p = m.MultiplyPoint3x4(points[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float pad = MathF.Max(MathF.Abs(_startWidth), MathF.Abs(_endWidth)) * 0.5f;
        bounds = Bounds.FromMinMax(min - new Vector3(pad), max + new Vector3(pad));
        return true;
    }

    private void EnsureCapacity(int count)
    {
        if (_positions.Length < count) Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
    }
}
