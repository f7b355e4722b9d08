/*
 * Flies an invincible scripted ship through Stage_5 to the frozen tank and counts the pre-render
 * callbacks of the tank's own camera, to check when its cube map is drawn. The steps depend on
 * their order: the ice must be in view before a frame is measured, and the material's textures are
 * compared with the cube map's faces after that frame. The last part flies on until the ice is out
 * of view and expects no more draws.
 */
using Noctaris.Engine;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Content;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

/// <summary>The snow stage's frozen tank: its ice shows a cube map drawn round it, without the tank, while it is seen.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class FrozenTankTests
{
    [Fact]
    public void TheIceSamplesACubeMapDrawnWithoutTheTankOnlyWhileTheIceIsSeen()
    {
        using var w = ContentStageWorld.Playing("Stage_5", StagePlayThrough.FrameTime);
        var freezer = Assert.Single(GameObject.FindAllOfType<Freezer>());
        var ship = new ScriptedShip(w.T) { Invincible = true };
        var ice = freezer._FreezeObjects;
        Assert.NotEmpty(ice);
        Assert.True(ship.FlyUntil(() => ice.Any(r => r.IsVisible), StagePlayThrough.MaxFrames) >= 0, "the ice never came into view");

        int views = 0;
        bool tankShown = false;
        // The tank's renderers are off only while its camera draws, so they have to be read inside
        // this callback; after the frame they are enabled again. Other cameras raise the event
        // too.
        RenderSystem.Current.CameraPreRender += camera =>
        {
            if (camera != freezer.m_coCamera) return;
            views++;
            tankShown |= freezer.m_vAllRenderers!.Any(r => r.Enabled);
        };
        // The condition never holds, so exactly one frame is flown: six draws, one for each side
        // of the cube.
        ship.FlyUntil(() => false, 1);
        Assert.Equal(6, views);
        Assert.False(tankShown);
        Assert.All(freezer.m_vAllRenderers!, r => Assert.True(r.Enabled));

        var material = freezer.m_FreezeMaterial!;
        Assert.Equal("FX/Ice", material.Shader.Name);
        Assert.All(ice, r => Assert.Same(material, r.SharedMaterial));
        for (int i = 0; i < 6; i++)
        {
            var face = (CubemapFace)i;
            Assert.Same(freezer.m_Cubemap!.Face(face), material.GetTexture(Cubemap.FaceProperty(Freezer.CubeMapProperty, face)));
        }
        // The shader reads every side it is given.
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(material.Shader.HasProperty(Cubemap.FaceProperty(Freezer.CubeMapProperty, (CubemapFace)i))));

        // Once the stage has scrolled past, the hidden camera stops drawing.
        Assert.True(ship.FlyUntil(() => !ice.Any(r => r.IsVisible), StagePlayThrough.MaxFrames) >= 0);
        // Draws in these two frames are not counted, since the counter is cleared after them.
        ship.FlyUntil(() => false, 2);
        views = 0;
        ship.FlyUntil(() => false, 10);
        Assert.Equal(0, views);
    }
}
