using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// Gives the object's <see cref="MeshFilter"/> a flat ring (facing -z, outer radius 0.5) whose texture runs around
/// it: u goes from 0 at the top clockwise to 1 back at the top, v from the inner edge (0) to the outer (1). A
/// two-tone strip shifted sideways through its material's offset then fills the ring like a clock's hand sweeps,
/// which is how the countdown rings show time. Rings of one shape are shared.
/// </summary>
public sealed partial class RingMesh : Component
{
    /// <summary>The inner radius as a part of the outer one, 0..1.</summary>
    [Setting] private float _inner = 0.7f;

    /// <summary>Segments around the ring.</summary>
    [Setting] private int _segments = 48;

    /// <summary>The rings made in this world, by shape.</summary>
    [WorldLocal] private static partial Dictionary<(int, int), Mesh> RingsByShape { get; }

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        if (GameObject.GetComponent<MeshFilter>() is not { } filter) return;
        var key = ((int)MathF.Round(Math.Clamp(_inner, 0f, 0.99f) * 1000f), Math.Clamp(_segments, 3, 512));
        var cache = RingsByShape;
        if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = Build(key.Item1 / 1000f, key.Item2);
        filter.SharedMesh = mesh;
    }

    /// <summary>The ring: <paramref name="segments"/> + 1 columns of an inner and an outer vertex (the seam doubled, so u reaches 1).</summary>
    public static Mesh Build(float inner, int segments)
    {
        var b = new MeshBuilder();
        var normal = -Vector3.UnitZ;
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            float a = u * MathF.Tau;
            // Clockwise from the top as seen from the front (the camera looks along +z, x to the right).
            var dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
            b.Vertex(dir * (0.5f * inner), normal, new Vector2(u, 0f));
            b.Vertex(dir * 0.5f, normal, new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int inA = 2 * i, outA = inA + 1, inB = inA + 2, outB = inA + 3;
            b.Quad(inA, outA, outB, inB);
        }
        return b.Build("Ring");
    }
}
