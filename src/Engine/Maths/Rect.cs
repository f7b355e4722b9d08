using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// An axis-aligned rectangle with its origin at the bottom-left corner: x grows right, y grows up.
/// Points on the left and bottom edges are inside, points on the right and top edges are not, so
/// rectangles that tile share no point.
/// </summary>
public record struct Rect
{
    /// <summary>
    /// The rectangle with bottom-left corner (<paramref name="x"/>, <paramref name="y"/>) and the given size.
    /// </summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// The rectangle with bottom-left corner <paramref name="position"/> and <paramref name="size"/>.
    /// </summary>
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The empty rectangle at the origin.</summary>
    public static Rect Zero => default;

    /// <summary>
    /// The rectangle from corner (<paramref name="xMin"/>, <paramref name="yMin"/>) to corner (<paramref name="xMax"/>,
    /// <paramref name="yMax"/>).
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) =>
        new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Left edge.</summary>
    public float X { get; set; }

    /// <summary>Bottom edge.</summary>
    public float Y { get; set; }

    /// <summary>Width: the right edge is <see cref="X"/> + this.</summary>
    public float Width { get; set; }

    /// <summary>Height: the top edge is <see cref="Y"/> + this.</summary>
    public float Height { get; set; }

    /// <summary>The bottom-left corner; setting it moves the rectangle, keeping its size.</summary>
    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    /// <summary>Width and height; setting it keeps the bottom-left corner.</summary>
    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    /// <summary>Left edge; setting it keeps the right edge.</summary>
    public float XMin
    {
        readonly get => X;
        set { float xMax = XMax; X = value; Width = xMax - value; }
    }

    /// <summary>Right edge; setting it keeps the left edge.</summary>
    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    /// <summary>Bottom edge; setting it keeps the top edge.</summary>
    public float YMin
    {
        readonly get => Y;
        set { float yMax = YMax; Y = value; Height = yMax - value; }
    }

    /// <summary>Top edge; setting it keeps the bottom edge.</summary>
    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    /// <summary>The bottom-left corner (<see cref="XMin"/>, <see cref="YMin"/>).</summary>
    public readonly Vector2 Min => new(XMin, YMin);

    /// <summary>The top-right corner (<see cref="XMax"/>, <see cref="YMax"/>).</summary>
    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>The middle point; setting it moves the rectangle, keeping its size.</summary>
    public Vector2 Center
    {
        readonly get => new(X + Width * 0.5f, Y + Height * 0.5f);
        set { X = value.X - Width * 0.5f; Y = value.Y - Height * 0.5f; }
    }

    /// <summary>Left and bottom edges inclusive, right and top exclusive.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <inheritdoc/>
    public override readonly string ToString() => $"Rect(x {X}, y {Y}, width {Width}, height {Height})";
}
