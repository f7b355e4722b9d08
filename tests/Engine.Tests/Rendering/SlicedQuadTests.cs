using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

/// <summary>A nine-slice frame keeps its border's width in the parent's units whatever the object's scale.</summary>
public sealed class SlicedQuadTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static (float[] Xs, float[] Us) Columns(Mesh mesh)
    {
        var xs = mesh.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        var us = mesh.Uv.Select(v => v.X).Distinct().Order().ToArray();
        return (xs, us);
    }

    [Theory]
    // width, border, inner edge in local units, texture border used
    [InlineData(2.0f, 0.2f, 0.4f, 0.3f)]   // wide: the border is 0.2 of 2 units = 0.1 of the quad
    [InlineData(0.5f, 0.2f, 0.1f, 0.3f)]   // narrow: 0.4 of the quad
    [InlineData(0.2f, 0.2f, 0f, 0.15f)]    // narrower than two borders: they meet in the middle, the texture's cut alike
    public void TheBorderKeepsItsWidthInTheParentsUnits(float width, float border, float innerEdge, float textureBorder)
    {
        var mesh = SlicedQuad.Build(width, 1f, border, 0.3f);
        var (xs, us) = Columns(mesh);
        Assert.Equal(-0.5f, xs[0]);
        Assert.Equal(0.5f, xs[^1]);
        Assert.Equal(innerEdge, xs[^2], 3);
        Assert.Equal(1f - textureBorder, us[^2], 3);
        Assert.Equal(9 * 2 * 3, mesh.GetTriangles(0).Length);
    }

    [Fact]
    public void ACreatedFrameReadsItsObjectsScaleAndSharesMeshesOfOneShape()
    {
        GameObject Make(Vector3 scale)
        {
            var o = Primitives.CreateObject(PrimitiveKind.Quad);
            o.Transform.LocalScale = scale;
            o.AddComponent<SlicedQuad>();
            return o;
        }
        var a = Make(new Vector3(2f, 0.5f, 1f)).GetComponent<MeshFilter>()!.SharedMesh!;
        var b = Make(new Vector3(2f, 0.5f, 1f)).GetComponent<MeshFilter>()!.SharedMesh!;
        var c = Make(new Vector3(1f, 0.5f, 1f)).GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(36, a.Vertices.Length);
    }
}

/// <summary>A countdown ring's texture runs clockwise from the top, so a shifted two-tone strip sweeps like a clock hand.</summary>
public sealed class RingMeshTests
{
    [Fact]
    public void TheTextureRunsClockwiseFromTheTopAcrossFromInnerToOuter()
    {
        var mesh = RingMesh.Build(0.6f, 4);
        var outer = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Uv[i].Y == 1f).ToArray();
        // Top, right, bottom, left, top again: u = 0, 0.25, 0.5, 0.75, 1.
        var expected = new[] { new Vector2(0f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, -0.5f), new Vector2(-0.5f, 0f), new Vector2(0f, 0.5f) };
        for (int k = 0; k < expected.Length; k++)
        {
            var v = mesh.Vertices[outer[k]];
            Assert.Equal(expected[k].X, v.X, 4);
            Assert.Equal(expected[k].Y, v.Y, 4);
            Assert.Equal(k / 4f, mesh.Uv[outer[k]].X, 4);
        }
        Assert.Equal(0.3f, new Vector2(mesh.Vertices[0].X, mesh.Vertices[0].Y).Length(), 4);
    }
}
