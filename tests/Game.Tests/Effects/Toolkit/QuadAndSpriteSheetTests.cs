/*
 * Checks the geometry of generated quads and the cell order of sprite sheet players. The quad
 * tests call GenerateQuad, or let the first step do it, and read the vertices, texture coordinates
 * and triangles back from the mesh. The player tests build a 4 x 2 sheet through Sheet and Clip
 * and step the world, reading the current cell after each step. Clips have a frame time of 0,
 * which makes a player advance one cell per step, so an expected array is also a frame-by-frame
 * trace.
 */
using System.Numerics;
using Noctaris.Effects.Toolkit;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Toolkit;

public sealed class QuadAndSpriteSheetTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the mesh by calling GenerateQuad directly, so no world step is needed. The vertices
    /// come back as top left, top right, bottom left, bottom right.
    /// </summary>
    private static Vector3[] Quad(KVT_Enums.EWorldAxes axis, KVT_Enums.EMeshAnchor anchor, float w, float h)
    {
        var quad = new GameObject("Quad").AddComponent<KVT_MeshQuad>();
        quad._Axis = axis;
        quad._Anchor = anchor;
        quad._QuadSize = new Vector2(w, h);
        quad.GenerateQuad();
        return quad.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
    }

    /// <summary>
    /// The anchor is the point of the quad that lands on the origin. For Z_MINUS with MIDDLE_LEFT,
    /// a 4 x 2 quad runs from x = 0 to 4 and from y = 1 down to -1.
    /// </summary>
    public static TheoryData<KVT_Enums.EWorldAxes, KVT_Enums.EMeshAnchor, Vector3, Vector3> Corners => new()
    {
        // axis, anchor, vertex 0 (top left), vertex 3 (bottom right), for a 4 x 2 quad
        { KVT_Enums.EWorldAxes.X_PLUS, KVT_Enums.EMeshAnchor.CENTER, new(0f, 1f, -2f), new(0f, -1f, 2f) },
        { KVT_Enums.EWorldAxes.Z_MINUS, KVT_Enums.EMeshAnchor.MIDDLE_LEFT, new(0f, 1f, 0f), new(4f, -1f, 0f) },
        { KVT_Enums.EWorldAxes.Z_MINUS, KVT_Enums.EMeshAnchor.TOP_LEFT, new(0f, 0f, 0f), new(4f, -2f, 0f) },
        { KVT_Enums.EWorldAxes.Z_MINUS, KVT_Enums.EMeshAnchor.BOTTOM_RIGHT, new(-4f, 2f, 0f), new(0f, 0f, 0f) },
        // Lying in the ground plane, its height along +z.
        { KVT_Enums.EWorldAxes.Y_PLUS, KVT_Enums.EMeshAnchor.CENTER, new(-2f, 0f, 1f), new(2f, 0f, -1f) },
        // In the xy plane, its width along -x.
        { KVT_Enums.EWorldAxes.Z_PLUS, KVT_Enums.EMeshAnchor.MIDDLE_LEFT, new(0f, 1f, 0f), new(-4f, -1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void TheQuadFacesItsAxisWithItsAnchorAtTheOrigin(KVT_Enums.EWorldAxes axis, KVT_Enums.EMeshAnchor anchor, Vector3 topLeft, Vector3 bottomRight)
    {
        var v = Quad(axis, anchor, 4f, 2f);
        Assert.Equal(4, v.Length);
        Assert.True(Vector3.Distance(topLeft, v[0]) < 1e-5f, $"top left {v[0]}");
        Assert.True(Vector3.Distance(bottomRight, v[3]) < 1e-5f, $"bottom right {v[3]}");
    }

    [Fact]
    public void ABarRebuildsItsOwnMeshInPlaceAndShowsThePartOfTheTextureAsked()
    {
        var quad = new GameObject("Bar").AddComponent<KVT_MeshQuad>();
        quad._Axis = KVT_Enums.EWorldAxes.Z_MINUS;
        quad._Anchor = KVT_Enums.EMeshAnchor.MIDDLE_LEFT;
        _t.Step(); // builds when it first runs
        var mesh = quad.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(KVT_MeshQuad.MeshName, mesh.Name);

        // Models a bar at a quarter of its length: the quad and the texture part are both 0.25
        // wide, so the texture isn't squeezed as the bar shrinks.
        quad._QuadSize = new Vector2(0.25f, 1f);
        quad._UVs = new Rect(0.75f, 0f, 0.25f, 1f);
        quad._AssignVertexColors = true;
        quad._VertexColor = Color.Red;
        quad.GenerateQuad();
        Assert.Same(mesh, quad.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(0f, mesh.Vertices[0].X); // the bar shrank towards its left end
        Assert.Equal(0.25f, mesh.Vertices[1].X, 5);
        Assert.Equal(new[] { new Vector2(0.75f, 1f), new Vector2(1f, 1f), new Vector2(0.75f, 0f), new Vector2(1f, 0f) }, mesh.Uv);
        // The second set spans the whole quad from 0 to 1, whatever part _UVs selects.
        Assert.Equal(new[] { new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f) }, mesh.Uv2);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, mesh.GetTriangles(0));

        // The version serves as a write counter: if it stays the same, the call has left the mesh
        // alone.
        int version = mesh.Version;
        quad._Axis = (KVT_Enums.EWorldAxes)6;
        quad.GenerateQuad();
        Assert.Equal(version, mesh.Version); // an unknown axis changes nothing
    }

    /// <summary>
    /// Leaving out frames gives an empty array, which is how the empty-clip test makes its clip.
    /// </summary>
    private static KVT_SpriteAnimations.FrameClipData Clip(int min, int max, params int[] frames) =>
        new() { _Frames = frames, _MinLoops = min, _MaxLoops = max, _FrameTime = 0f };

    private (KVT_SpriteAnimations Player, List<int> Shown) Sheet(KVT_SpriteAnimations.EAnimEndAction end, params KVT_SpriteAnimations.FrameClipData[] clips)
    {
        var go = Primitives.CreateObject(PrimitiveKind.Quad, "Sheet");
        var player = go.AddComponent<KVT_SpriteAnimations>();
        player._FramesX = 4;
        player._FramesY = 2;
        player._EndAnimAction = end;
        player._Clips = clips;
        var shown = new List<int>();
        return (player, shown);
    }

    /// <summary>
    /// Adds a cell only while IsStarted is true, so the length of the list also tells for how many
    /// steps the player counted as started.
    /// </summary>
    private void Run(KVT_SpriteAnimations player, List<int> shown, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _t.Step();
            if (player.IsStarted) shown.Add(player._CurrentFrame);
        }
    }

    [Fact]
    public void ClipsRepeatTheirLoopsAndDisableEndsOnTheLastCell()
    {
        // With frames a b c a clip shows a b c for one loop, a b c a for two.
        var (player, shown) = Sheet(KVT_SpriteAnimations.EAnimEndAction.DISABLE, Clip(2, 2, 0, 1, 2), Clip(1, 1, 5, 6));
        Run(player, shown, 9);
        // Clip one gives 0 1 2 0 for its two loops, clip two gives 5 6, and the last cell then
        // stays. All nine steps are recorded, so IsStarted remains true even though the component
        // has been disabled.
        Assert.Equal(new[] { 0, 1, 2, 0, 5, 6, 6, 6, 6 }, shown);
        Assert.False(player.Enabled);
        Assert.Equal(new Vector2(0.5f, 0.5f), player.GetComponent<Renderer>()!.Material.MainTextureOffset); // cell 6: column 2, row 1
    }

    [Fact]
    public void NothingStopsOnTheFirstCellAndLoopStartsAgain()
    {
        var (stop, stopShown) = Sheet(KVT_SpriteAnimations.EAnimEndAction.NOTHING, Clip(1, 1, 3, 4));
        var (loop, loopShown) = Sheet(KVT_SpriteAnimations.EAnimEndAction.LOOP, Clip(1, 1, 3, 4));
        for (int i = 0; i < 6; i++)
        {
            _t.Step();
            stopShown.Add(stop._CurrentFrame);
            loopShown.Add(loop._CurrentFrame);
        }
        // NOTHING goes back to the first cell and waits there with _Autoplay cleared but the
        // component enabled; LOOP keeps alternating between 3 and 4.
        Assert.Equal(new[] { 3, 4, 3, 3, 3, 3 }, stopShown);
        Assert.True(stop.Enabled);
        Assert.False(stop._Autoplay);
        Assert.Equal(new[] { 3, 4, 3, 4, 3, 4 }, loopShown);

        // Cell 3 is already showing, so the first step after Play moves on to 4.
        stop.Play();
        _t.Step();
        Assert.Equal(4, stop._CurrentFrame);
    }

    [Theory]
    [InlineData(5, 0.25f, 0.5f)]
    [InlineData(9, 0.25f, 0f)]  // past the grid: wraps to column 1, row 0
    [InlineData(0, 0f, 0f)]
    public void ACellSitsOnTheSheetByColumnThenRow(int frame, float x, float y)
    {
        // On a 4 x 2 sheet, cell 5 is column 5 % 4 = 1 and row 5 / 4 = 1, giving the offset (1/4,
        // 1/2).
        var (player, _) = Sheet(KVT_SpriteAnimations.EAnimEndAction.LOOP, Clip(1, 1, frame));
        _t.Step();
        Assert.Equal(new Vector2(x, y), player.GetComponent<Renderer>()!.Material.MainTextureOffset);
    }

    [Fact]
    public void LoopCountsAreDrawnBelowTheUpperBound()
    {
        var seen = new HashSet<int>();
        // Many draws make it practically certain that both possible values turn up. Bounds 1 and 3
        // yield 1 or 2, never 3, while equal bounds yield that number itself.
        for (int i = 0; i < 200; i++)
        {
            var clip = Clip(1, 3, 0);
            KVT_SpriteAnimations.DrawLoops(clip);
            seen.Add(clip._Loops);
        }
        Assert.Equal(new[] { 1, 2 }, seen.Order());
        var fixedClip = Clip(2, 2, 0);
        KVT_SpriteAnimations.DrawLoops(fixedClip);
        Assert.Equal(2, fixedClip._Loops);
    }

    [Fact]
    public void AnEmptyClipWarnsAndSwitchesThePlayerOff()
    {
        // The first clip is playable; one empty clip among several is enough to switch the player
        // off on the first step.
        var (player, _) = Sheet(KVT_SpriteAnimations.EAnimEndAction.LOOP, Clip(1, 1, 0), Clip(1, 1));
        _t.Step();
        Assert.False(player.Enabled);
        Assert.True(_t.LogSink.Contains(Noctaris.Engine.Diagnostics.LogLevel.Warning, KVT_SpriteAnimations.EmptyClipsWarning));
    }

    [Fact]
    public void TheQuadPlayerKeepsTheCellsCornersForTheBatch()
    {
        var go = new GameObject("Sprite");
        var player = go.AddComponent<KVT_QuadSpriteAnimations>();
        player._FramesX = 4;
        player._FramesY = 2;
        // Cell 5 is listed twice so that the second step advances the clip without changing the
        // cell.
        player._Clips = [Clip(1, 1, 5, 5, 6)];
        _t.Step();
        // The corners go round the cell: top right, top left, bottom left, bottom right. Cell 5
        // spans 0.25 to 0.5 across and 0.5 to 1 up.
        Assert.Equal(new[] { new Vector2(0.5f, 1f), new Vector2(0.25f, 1f), new Vector2(0.25f, 0.5f), new Vector2(0.5f, 0.5f) }, player.UV);
        // Keeps a reference to the player's array; the later checks through it show that cells are
        // written in place and the array isn't replaced.
        var uv = player.UV;
        player.UV[0] = Vector2.Zero; // marks whether the next frame writes again
        _t.Step(); // cell 5 again: nothing is rewritten
        Assert.Equal(Vector2.Zero, uv[0]);
        _t.Step(); // cell 6
        Assert.Equal(new Vector2(0.75f, 1f), uv[0]);
        Assert.Null(player.GetMesh());
        player.GenerateQuad();
        // Two triangles fanned from corner 0, which suits corners stored in order round the cell.
        // The row-ordered vertices of KVT_MeshQuad need a different index list.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, player.GetMesh()!.triangles);
    }
}
