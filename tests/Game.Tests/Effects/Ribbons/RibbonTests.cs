/*
 * Checks the geometry of the GUI line and the laser ribbon, and how a railgun trail ends once its
 * missile is gone. The mesh tests feed points to a component and read the vertices back: the GUI
 * line rebuilds inside SetPoints, while the laser ribbon is read after a world step. The trail
 * tests step the world and read the cutoff and texture offset from the renderer's material.
 */
using System.Numerics;
using Noctaris.Effects;
using Noctaris.Effects.Ribbons;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using P = Noctaris.Effects.Ribbons.GUILineRenderer.GUILinePoint;

namespace Noctaris.Game.Tests.Effects.Ribbons;

public sealed class RibbonTests : IDisposable
{
    /// <summary>
    /// A step lasts 0.02 s; the cutoff and offset values expected of the trail follow from it.
    /// </summary>
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AGuiLineHidesBelowTwoPointsAndReusesItsLayoutForTheSameCount()
    {
        var parent = new GameObject("Panel");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var go = new GameObject("Line");
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var line = go.AddComponent<GUILineRenderer>();
        Assert.False(go.ActiveSelf); // hidden until it has a line
        // The line cancels its parent's scale: 1 / 2 = 0.5 on each axis, so widths and points are
        // not doubled.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), go.Transform.LocalScale);

        line._LineWidth = 2f;
        line.SetPoints(new[] { new P(Vector3.Zero, 0.5f), new P(new Vector3(0f, 0f, 4f), 0.25f) });
        Assert.True(go.ActiveSelf);
        var mesh = line.Mesh!;
        Assert.Equal("GUI_LINE", mesh.Name);
        // The vertices run along one edge in point order and then along the other. With line width
        // 2 the half widths are 0.5 * 2 = 1 at the first point and 0.25 * 2 = 0.5 at the second.
        var v = mesh.Vertices;
        // A segment along +z turns to +x: the edges lie at x = ±width x line width.
        Assert.Equal(new Vector3(1f, 0f, 0f), v[0]);
        Assert.Equal(new Vector3(0.5f, 0f, 4f), v[1]);
        Assert.Equal(new Vector3(-1f, 0f, 0f), v[2]);
        Assert.Equal(new Vector3(-0.5f, 0f, 4f), v[3]);
        // Two triangles cover the segment and share the edge between vertices 2 and 1.
        Assert.Equal(new[] { 2, 3, 1, 2, 1, 0 }, mesh.Triangles);

        var triangles = mesh.Triangles;
        line.SetPoints(new[] { new P(Vector3.Zero, 1f), new P(new Vector3(4f, 0f, 0f), 1f) });
        Assert.Same(mesh, line.Mesh);
        Assert.Equal(triangles, mesh.Triangles);
        // A segment along +x has its first edge towards -z, at 1 * 2 = 2 units.
        Assert.Equal(new Vector3(0f, 0f, -2f), mesh.Vertices[0]);

        line.SetPoints(new[] { new P(Vector3.Zero, 1f) });
        Assert.False(go.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ALaserRibbonWithTwoPointsOrFewerShowsNothing(int count)
    {
        // The ribbon first gets three points and a real area, so the shorter list has to collapse
        // vertices that were already spread out. A mesh that was empty from the start would prove
        // less.
        var go = new GameObject("Beam");
        go.AddComponent<MeshFilter>();
        var ribbon = go.AddComponent<LineMeshGenerator>();
        ribbon.widths.Add(1f);
        for (int i = 0; i < 3; i++) ribbon.points.Add(new Vector3(0f, 0f, i));
        _t.Step();
        Assert.Contains(ribbon.Mesh!.Vertices, p => p.X != 0f); // three points: a ribbon

        // Keeps the first count points: for 2 only the last is removed, for 0 all three.
        ribbon.points.RemoveRange(count, 3 - count);
        _t.Step();
        var v = ribbon.Mesh.Vertices;
        Assert.All(v, p => Assert.Equal(v[0], p)); // every vertex on one spot: no area
    }

    [Fact]
    public void ATrailWithoutItsMissileCutsOffOnItsFirstFrame()
    {
        var parent = new GameObject("Missile");
        var go = new GameObject("Trail");
        go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Require(Shader.UnlitColor));
        var trail = go.AddComponent<RailgunTrail>();
        trail._SpiralRenderer = r;
        trail._SpiralShiftSpeed = 1f;
        trail._CutoffFactor = 2f;
        trail._SpeedFactorAfterHit = 3f;
        // SetBulletTransform was not called, so this first frame already counts as the hit: the
        // trail leaves its parent and the cutoff grows by 0.02 s * 2 = 0.04.
        _t.Step();
        Assert.Null(go.Transform.Parent);
        Assert.True(trail.m_BulletKilled);
        Assert.Equal(0.04f, r.Material.GetFloat("_Cutoff"), 4);
        Assert.Equal(3f, trail._SpiralShiftSpeed);
        _t.Step();
        // The first frame still shifts at speed 1 (0.02) and the second at speed 3 (0.06),
        // together 0.08. The speed therefore rises only after the first frame's shift.
        Assert.Equal(0.08f, r.Material.GetTextureOffset("_MainTex").X, 4);
    }

    [Fact]
    public void ATrailFollowsItsMissileUntilThePoolPutsTheMissileAway()
    {
        var missile = new GameObject("Missile");
        var go = new GameObject("Trail");
        go.Transform.SetParent(missile.Transform, keepWorldPose: false);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Require(Shader.UnlitColor));
        var trail = go.AddComponent<RailgunTrail>();
        trail._SpiralRenderer = r;
        trail._CutoffFactor = 1f;
        // The missile must be known before the first step, or the trail would cut off at once as
        // in the test above.
        trail.SetBulletTransform(missile.Transform);
        _t.Step(3);
        Assert.False(trail.m_BulletKilled);

        // A pooled missile is only switched off when it ends, never destroyed.
        missile.SetActive(false);
        _t.Step();
        Assert.True(trail.m_BulletKilled);
        // The cutoff starts in the same frame that notices the missile is inactive.
        Assert.True(r.Material.GetFloat("_Cutoff") > 0f);
    }
}
