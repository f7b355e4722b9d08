/*
 * Checks that a Freezer gives its ice a private copy of the material, with a cube map drawn from
 * the block's origin by a child camera, and hides the frozen object only while that camera draws.
 * Build assembles the block, the ice, the frozen sphere and a main camera. The tests then step the
 * world and inspect the resulting rig; one also destroys the freezer to see that it releases the
 * cube map and the material copy it made.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;

public sealed class FreezerTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Source is the material handed to the freezer, kept so that a test can tell it from the copy
    /// and see that it was left untouched.
    /// </summary>
    private sealed record Rig(Freezer Freezer, MeshRenderer Ice, MeshRenderer Frozen, Material Source);

    /// <summary>
    /// The block stays inactive until the freezer's fields are set, so that it wakes with its
    /// renderers, pivot and material in place. The main camera is part of the rig because the ice
    /// has to be seen before its cube map is drawn.
    /// </summary>
    private Rig Build()
    {
        var block = new GameObject("Ice Block");
        block.SetActive(false);
        block.Transform.Position = new Vector3(2f, 0f, 30f);
        var ice = Primitives.CreateObject(PrimitiveKind.Cube, "Ice");
        ice.Transform.SetParent(block.Transform, false);
        var pivot = new GameObject("Frozen");
        // The freezer is given only this pivot; the sphere below it is what it has to find and
        // hide.
        pivot.Transform.SetParent(block.Transform, false);
        var frozen = Primitives.CreateObject(PrimitiveKind.Sphere, "Frozen Ship");
        frozen.Transform.SetParent(pivot.Transform, false);
        var source = new Material(Shader.Find(Shader.UnlitColor)!) { Name = "Ice" };
        var freezer = block.AddComponent<Freezer>();
        freezer._FreezeObjects = new Renderer[] { ice.GetComponent<MeshRenderer>()! };
        freezer._FreezedObjectPivot = pivot.Transform;
        freezer._FreezeMaterial = source;
        freezer._CullingMask = 1 << 3;
        freezer._Refraction = 1.25f;
        freezer._FresnelPow = 3f;
        block.SetActive(true);
        new GameObject("Main").AddComponent<Camera>();
        return new Rig(freezer, ice.GetComponent<MeshRenderer>()!, frozen.GetComponent<MeshRenderer>()!, source);
    }

    [Fact]
    public void TheIceSamplesItsOwnCubeMapDrawnEachFrameByAHiddenCameraAtItsOrigin()
    {
        var rig = Build();
        // The first frame only finds the ice seen by the main camera; from the second the cube map is drawn.
        _t.Step(2);

        var copy = rig.Ice.SharedMaterial!;
        Assert.NotSame(rig.Source, copy);
        Assert.Null(rig.Source.GetTexture("_CubeMap"));
        var cube = Assert.IsType<Cubemap>(copy.GetTexture("_CubeMap"));
        Assert.Equal(32, cube.Width);
        // The material receives the reciprocal of the freezer's setting: 1 / 1.25 = 0.8. The
        // Fresnel power goes over unchanged.
        Assert.Equal(0.8f, copy.GetFloat("_Refraction"), 4);
        Assert.Equal(3f, copy.GetFloat("_Fresnel"));

        var camera = rig.Freezer.m_coCamera!;
        Assert.Equal("camera", camera.GameObject.Name);
        Assert.Same(rig.Freezer.Transform, camera.Transform.Parent);
        Assert.Equal(rig.Freezer.Transform.Position, camera.Transform.Position);
        // Being disabled keeps the camera out of the normal frame; it draws only when asked to.
        Assert.False(camera.Enabled);
        Assert.Equal((0.1f, 15f, 1 << 3), (camera.NearClip, camera.FarClip, camera.CullingMask));

        // The frozen object is out of the cube map only: the other cameras still see it, every frame.
        var frozenSeen = new List<(string, bool)>();
        // The state is recorded at the moment a camera is about to draw, because after the step
        // the frozen renderer is already enabled again.
        RenderSystem.Current.CameraPreRender += c => frozenSeen.Add((c.GameObject.Name, rig.Frozen.Enabled));
        _t.Step(2);
        // A frame has seven draws, six cube faces and the main view, so two frames give 14: 12
        // with the object hidden and 2 with it shown.
        Assert.Equal(2 * 7, frozenSeen.Count);
        Assert.Equal(12, frozenSeen.Count(s => s == ("camera", false)));
        Assert.Equal(2, frozenSeen.Count(s => s == ("Main", true)));
        Assert.True(rig.Frozen.Enabled);

        // The cube map and the material copy belong to the freezer and must go with it. The step
        // lets the destruction take effect.
        EngineObject.Destroy(rig.Freezer);
        _t.Step();
        Assert.True(cube.IsDestroyed);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void WithoutAPivotTheFreezerSaysWhatIsMissingAndStillMirrorsItsSurroundings()
    {
        var rig = Build();
        rig.Freezer._FreezedObjectPivot = null;
        // Repeats the search with the pivot gone. It must log the message and return, not throw,
        // and leave the cube map working.
        rig.Freezer.FindRenderers();
        Assert.Contains(_t.LogSink.Lines, l => l.Message == "Setup Pivot first");
        _t.Step();
        Assert.IsType<Cubemap>(rig.Ice.SharedMaterial!.GetTexture("_CubeMap"));
        Assert.True(rig.Frozen.Enabled);
    }
}
