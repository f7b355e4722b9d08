namespace Noctaris.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in order: queues ascending; up to <see cref="RenderQueue.OpaqueLast"/>
/// the order inside a queue is free (grouped by shader, then material), above it back to front; ties by sorting
/// order, then creation.
/// The list is reused from frame to frame: read it during <see cref="IRenderBackend.DrawCamera"/> only.
/// </summary>
public sealed class CameraDrawList
{
    // A cached delegate: sorting through an IComparer would allocate one per call.
    private static readonly Comparison<DrawItem> Order = Compare;
    private DrawItem[] _items = new DrawItem[64];
    private int _count;

    internal CameraDrawList(Camera camera) => Camera = camera;

    /// <summary>The camera drawing.</summary>
    public Camera Camera { get; }

    /// <summary>The camera's world-to-camera matrix for this draw.</summary>
    public Matrix4 View { get; internal set; }

    /// <summary>The camera's projection matrix for this draw.</summary>
    public Matrix4 Projection { get; internal set; }

    /// <summary>Where the camera draws: its target texture, or null for the screen.</summary>
    public RenderTexture? Target { get; internal set; }

    /// <summary>The camera's viewport in pixels of its target (the screen's, or the target texture's) for this draw.</summary>
    public Rect PixelRect { get; internal set; }

    /// <summary>The part of the target the drawing is kept to (<see cref="Rendering.Camera.ScissorRect"/>), or null for the whole viewport.</summary>
    public Rect? ScissorRect { get; internal set; }

    /// <summary>Number of items to draw.</summary>
    public int Count => _count;

    /// <summary>The items in drawing order.</summary>
    public ReadOnlySpan<DrawItem> Items => new(_items, 0, _count);

    internal void Clear()
    {
        // Drop references so removed renderers and materials are not held.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    internal void Add(in DrawItem item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    internal void Sort() => _items.AsSpan(0, _count).Sort(Order);

    private static int Compare(DrawItem a, DrawItem b)
    {
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        if (a.Queue > RenderQueue.OpaqueLast)
        {
            c = b.Distance.CompareTo(a.Distance);
            if (c != 0) return c;
        }
        else
        {
            // Where the order is free, one shader's and one material's draws go together: the backend switches
            // program and values less often and draws runs of small meshes of one material as one batch.
            c = a.MaterialKey.CompareTo(b.MaterialKey);
            if (c != 0) return c;
        }
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    }
}
