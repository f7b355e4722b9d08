/*
 * Pins down the helpers for colours, materials, transforms and time text. The colour tests build a
 * material that has either a main colour or a tint, call a helper, and read back both what should
 * change and what must stay. The hierarchy tests build small trees through Child, where the order
 * of creation is the order of the siblings. xUnit makes a new instance for each test, so no
 * objects are shared between them.
 */
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Core.Helpers;

public sealed class ExtensionTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static Material ColorMaterial(Color c) => new(Shader.Find(Shader.UnlitColor)!) { Color = c };

    /// <summary>
    /// Gives a material whose colour is held under the tint property, the case in which the helpers
    /// have no main colour to work on.
    /// </summary>
    private static Material TintMaterial(Color c)
    {
        var m = new Material(Shader.Find(Shader.ParticlesAdditive)!);
        m.SetColor(MaterialExtension.TintColorProperty, c);
        return m;
    }

    [Fact]
    public void SpriteColourKeepsItsOwnAlpha()
    {
        var sprite = new GameObject("Icon").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 1f, 1f, 0.5f);

        sprite.SetColorKeepAlpha(Color.Red);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), sprite.Color);

        // The asset's alpha of 1 is dropped and the sprite's 0.5 stays, as in the overload above;
        // SetColor below replaces all four channels, so its 0.25 arrives.
        sprite.SetColorKeepAlpha(new SOColor { _Color = new Color(0f, 0f, 1f, 1f) });
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), sprite.Color);

        sprite.SetColor(new SOColor { _Color = new Color(0f, 1f, 0f, 0.25f) });
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), sprite.Color);
    }

    [Fact]
    public void SpriteMaterialColourIsTheMaterialsNotTheTint()
    {
        var shared = ColorMaterial(new Color(0.2f, 0.4f, 0.6f, 1f));
        var sprite = new GameObject("Icon").AddComponent<SpriteRenderer>();
        sprite.SharedMaterial = shared;

        sprite.SetMaterialAlphaKeepColor(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), sprite.GetColor());
        // The renderer's tint is a separate value from the material's colour, so it stays white
        // while the material's alpha falls to 0.5.
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(1f, shared.Color.A); // the renderer's own instance changed, not the shared material

        sprite.SetMaterialColor(new SOColor { _Color = Color.Green });
        Assert.Equal(Color.Green, sprite.GetColor());
    }

    [Fact]
    public void MaterialColourFollowsColourThenTint()
    {
        var tint = TintMaterial(new Color(0.5f, 0.5f, 0.5f, 0.3f));
        tint.SetColorKeepAlpha(Color.Red);
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), tint.GetColor());
        // Writing the tint must not add a main colour to the material, since the helpers look for
        // that property first.
        Assert.False(tint.HasProperty(Material.ColorProperty));

        var plain = ColorMaterial(Color.White);
        plain.SetAlphaKeepColor(0.25f);
        plain.SetColor(new SOColor { _Color = new Color(0f, 0f, 1f, 0.75f) });
        Assert.Equal(new Color(0f, 0f, 1f, 0.75f), plain.Color);

        // A shader with no properties: the write is ignored without an exception, and the read
        // falls back to white.
        var neither = new Material(new Shader("Probe/NoColour", 2000, ShaderBlend.Opaque, false, []));
        neither.SetColor(Color.Red);
        Assert.Equal(Color.White, neither.GetColor());
    }

    [Fact]
    public void SetMaterialKeepAlphaCarriesAlphaFromTintToColour()
    {
        var renderer = new GameObject("Panel").AddComponent<MeshRenderer>();
        // The alpha of 0.4 sits in the old material's tint and must end up in the new material's
        // main colour, so the result is green at 0.4. The replacement itself keeps its alpha of 1,
        // because the change is made on the renderer's own instance.
        renderer.SharedMaterial = TintMaterial(new Color(1f, 1f, 1f, 0.4f));
        var replacement = ColorMaterial(new Color(0f, 1f, 0f, 1f));

        renderer.SetMaterialKeepAlpha(replacement);

        Assert.Equal(new Color(0f, 1f, 0f, 0.4f), renderer.Material.Color);
        Assert.Equal(1f, replacement.Color.A);

        // A null material, or a null renderer, leaves everything as it was. The cast lets the
        // extension method be called on a null receiver.
        renderer.SetMaterialKeepAlpha(null);
        ((Renderer?)null).SetMaterialKeepAlpha(replacement);
        Assert.Equal(new Color(0f, 1f, 0f, 0.4f), renderer.Material.Color);
    }

    [Fact]
    public void FindChildRecursivelyPrefersDirectChildrenThenEarlierBranches()
    {
        var root = new GameObject("Root").Transform;
        var first = Child(root, "First");
        var second = Child(root, "Second");
        // Both targets created here lie two levels down, so depth cannot decide between them: this
        // one wins because First comes before Second.
        var early = Child(first, "Target");
        Child(second, "Target");
        var deep = Child(Child(second, "Inner"), "Deep");

        Assert.Same(early, root.FindChildRecursively("Target"));
        Assert.Same(deep, root.FindChildRecursively("Deep"));
        Assert.Null(root.FindChildRecursively("Missing"));

        // Created last, yet found ahead of the deeper targets, because a node's direct children
        // are compared before a branch is entered.
        var direct = Child(root, "Target");
        Assert.Same(direct, root.FindChildRecursively("Target"));
    }

    [Fact]
    public void HierarchyPathRunsFromTheRootDown()
    {
        var a = new GameObject("A").Transform;
        var b = Child(a, "B");
        Assert.Equal("A", a.GetHierarhyPath());
        Assert.Equal("A->B", b.GetHierarhyPath());
        Assert.Equal("A->B->C", Child(b, "C").GetHierarhyPath());
    }

    [Theory]
    [InlineData(3725.5f, "0[d] -> 1[h] -> 2[m] -> 5[s] -> 500[ms]")]
    [InlineData(0f, "0[d] -> 0[h] -> 0[m] -> 0[s] -> 0[ms]")]
    [InlineData(90061.25f, "1[d] -> 1[h] -> 1[m] -> 1[s] -> 250[ms]")]
    public void TimedValueText(float seconds, string expected)
    {
        // The remainder is carried from unit to unit: 90061.25 is 86400 + 3600 + 60 + 1.25, giving
        // one of each unit and 250 ms. Units of zero are still printed.
        Assert.Equal(expected, TimedValueAttribute.GetText(seconds));
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }
}
