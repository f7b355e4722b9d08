/*
 * Checks that a triangle list is cut into pieces that each stay within a vertex limit and use
 * 16-bit indices. For each piece the callback gets `sources`, the original vertex numbers, and
 * `indices`, which are positions in `sources`. SplitAndRebuild maps the indices back through
 * `sources`, so a correct split returns the input list in its old order. Most tests compare that
 * list and the number of pieces.
 */
using Noctaris.Engine.Raylib;

namespace Noctaris.Engine.Tests.Raylib;

public class MeshSplitterTests
{
    /// <summary>Splits and checks every piece; returns the triangles rebuilt from the pieces, in order.</summary>
    private static (List<int> Rebuilt, int Pieces) SplitAndRebuild(int[] triangles, int vertexCount, int max)
    {
        var splitter = new MeshSplitter(max);
        var rebuilt = new List<int>();
        int calls = 0;
        int pieces = splitter.Split(triangles, vertexCount, (sources, indices) =>
        {
            calls++;
            // The lower bound of 1 rules out empty pieces.
            Assert.InRange(sources.Length, 1, max);
            Assert.Equal(0, indices.Length % 3);
            // A vertex shared by triangles of one piece must be listed once, or it would use up
            // room under the limit.
            Assert.Equal(sources.Length, sources.ToArray().Distinct().Count());
            foreach (ushort i in indices)
            {
                Assert.InRange(i, 0, sources.Length - 1);
                // With sources 4, 5, 6 and indices 2, 0, 1, this adds 6, 4, 5.
                rebuilt.Add(sources[i]);
            }
        });
        Assert.Equal(calls, pieces);
        return (rebuilt, pieces);
    }

    [Fact]
    public void A_mesh_under_the_limit_is_one_piece()
    {
        int[] tris = [0, 1, 2, 2, 1, 3];
        var (rebuilt, pieces) = SplitAndRebuild(tris, 4, ushort.MaxValue);
        Assert.Equal(1, pieces);
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void A_strip_is_cut_into_whole_triangles_of_at_most_the_limit()
    {
        // 20 triangles of a strip over 22 vertices, at most 5 vertices a piece.
        var tris = new List<int>();
        for (int i = 0; i < 20; i++) tris.AddRange(new[] { i, i + 1, i + 2 });
        var (rebuilt, pieces) = SplitAndRebuild(tris.ToArray(), 22, 5);
        Assert.Equal(tris, rebuilt);
        // Five vertices hold at most three neighbouring strip triangles, such as 0 to 4, so 20
        // triangles need at least seven pieces.
        Assert.True(pieces >= 7, $"only {pieces} pieces");
    }

    [Fact]
    public void Large_meshes_split_at_65535_vertices()
    {
        // 30000 separate triangles: 90000 vertices, so two pieces (21845 triangles fit in the first).
        var tris = new int[90000];
        // No vertex is shared, so each triangle costs three: 65535 / 3 = 21845 fit in the first
        // piece, and the other 8155 take 24465 vertices in the second.
        for (int i = 0; i < tris.Length; i++) tris[i] = i;
        var (rebuilt, pieces) = SplitAndRebuild(tris, tris.Length, ushort.MaxValue);
        Assert.Equal(2, pieces);
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void Degenerate_triangles_count_a_repeated_vertex_once()
    {
        // With room for 3 vertices, (0, 0, 1) and then (1, 2, 0) fit together: three distinct vertices.
        int[] tris = [0, 0, 1, 1, 2, 0];
        // Counting the repeated 0 twice would make the first triangle fill the piece, and vertex 2
        // would then force a second one.
        var (rebuilt, pieces) = SplitAndRebuild(tris, 3, 3);
        Assert.Equal(1, pieces);
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void Shared_vertices_are_copied_into_each_piece_that_uses_them()
    {
        // A fan around vertex 0: every piece needs the centre.
        var tris = new List<int>();
        // The last triangle is (0, 10, 11), hence 12 vertices. The first piece holds 0, 1, 2, 3
        // and the next 0, 3, 4, 5, so the vertex at each cut is copied as well as the centre.
        for (int i = 1; i <= 10; i++) tris.AddRange(new[] { 0, i, i + 1 });
        var (rebuilt, pieces) = SplitAndRebuild(tris.ToArray(), 12, 4);
        Assert.Equal(tris, rebuilt);
        Assert.Equal(5, pieces); // two triangles (four vertices) a piece
    }

    [Fact]
    public void Bad_input_is_refused()
    {
        // A limit of 2 cannot hold a triangle, and 70000 is more than 16-bit indices can address.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshSplitter(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshSplitter(70000));
        var splitter = new MeshSplitter(10);
        // With three vertices the valid indices are 0 to 2, so 5 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => splitter.Split(new[] { 0, 1, 5 }, 3, (_, _) => { }));
        // Two indices make no whole triangle: the result is 0 pieces, and the callback, which
        // would throw, is not called.
        Assert.Equal(0, splitter.Split(new[] { 0, 1 }, 3, (_, _) => throw new InvalidOperationException()));
    }
}
