/*
 * Checks that one animated alpha drives meshes, texts and sprites together, each scaled by the
 * alpha it had at the start. The test first steps without a clip, then plays a clip that holds the
 * alpha at 0.5, and last sets the alpha from code.
 */
using Noctaris.Effects.ShowHide;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.ShowHide;

public sealed class AnimatorObjectFadeInOutTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    private static Material Unlit() => new(Shader.Require(Shader.UnlitColor)) { Color = Color.White };

    [Fact]
    public void TheTargetsFollowTheAnimatedAlphaUpToTheirOwn()
    {
        var go = new GameObject("Glow");
        // Inactive until the target lists are filled, so the component finds every target when it
        // starts.
        go.SetActive(false);
        var mesh = new GameObject("Mesh").AddComponent<MeshRenderer>();
        mesh.SharedMaterials = new Material?[] { Unlit(), Unlit() };
        var text = new GameObject("Text").AddComponent<TextMesh>();
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        // The only target with an alpha of its own below 1; it shows that fading multiplies and
        // does not overwrite.
        sprite.Color = new Color(1f, 1f, 1f, 0.6f);
        var image = new GameObject("Image").AddComponent<SpriteRenderer>();
        var fade = go.AddComponent<AnimatorObjectFadeInOut>();
        fade._Renderers.Add(mesh);
        fade._TextRenderers.Add(text);
        fade._SpriteRenderers.Add(sprite);
        fade._ImageRenderers.Add(image);
        var player = go.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("Hold") { WrapMode = WrapMode.ClampForever };
        // The empty path means the player's own object, and the curve finds the field by component
        // and field name. Renaming either one breaks the binding.
        clip.SetCurve("", "AnimatorObjectFadeInOut._CurrentAlpha", AnimationCurve.Constant(0f, 1f, 0.5f));
        player.AddClip(clip);
        player.DefaultClip = clip;
        player.PlayAutomatically = false;
        go.SetActive(true);

        Assert.Equal(0f, sprite.Color.A); // transparent until the first frame
        _t.Step();
        Assert.Equal(1f, text.Color.A);
        Assert.True(fade.IsActive);

        player.Play("Hold");
        _t.Step(3);
        Assert.Equal(0.5f, fade.Alpha);
        // 0.5 * 0.6 = 0.3, while the targets that start opaque end at 0.5.
        Assert.Equal(0.3f, sprite.Color.A, 3);
        Assert.Equal(0.5f, text.Color.A, 3);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(0.5f, mesh.GetMaterial(0).Color.A, 3);
        Assert.Equal(0.5f, mesh.GetMaterial(1).Color.A, 3);

        // The setter clamps 1.7 to 1 and applies it without a step, so the sprite returns to its
        // own 0.6 and no higher.
        fade.Alpha = 1.7f;
        Assert.Equal(1f, fade.Alpha);
        Assert.Equal(0.6f, sprite.Color.A, 3);
    }
}
