/*
 * Checks how materials are shared between renderers and copied on demand, how their properties,
 * keywords and render queue read back, that shaders resolve by exact name, and that global shader
 * state is held per world. The renderer tests turn on one rule: reading Material gives that
 * renderer a private copy and makes it current, while SharedMaterial returns whatever is current
 * without copying. Each test runs in the TestWorld held by its own fixture instance, disposed when
 * the test ends.
 */
using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class MaterialTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void OwnInstanceIsCopiedOncePerRendererWhileTheSharedOneReachesEveryUser()
    {
        var shared = new Material(Shader.Find(Shader.UnlitColor)!) { Color = Color.Green };
        var a = Primitives.CreateObject(PrimitiveKind.Cube, "A").GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveKind.Cube, "B").GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial); // the renderer now draws with its copy
        Assert.Equal(Color.Green, own.Color);

        // The two writes land on different objects: b still uses the shared material and must turn
        // blue, while a keeps its own red.
        own.Color = Color.Red;
        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
        Assert.Equal(Color.Red, a.Material.Color);

        // Assigning a shared material again drops the copy; the next read copies anew.
        a.SharedMaterial = shared;
        var second = a.Material;
        Assert.NotSame(own, second);
        // Blue, not the earlier green, because the copy takes the shared material's state at the
        // moment of this read.
        Assert.Equal(Color.Blue, second.Color);
    }

    [Fact]
    public void ARendererWithoutMaterialCopiesItsDefault()
    {
        var r = Primitives.CreateObject(PrimitiveKind.Cube).GetComponent<MeshRenderer>()!;
        Assert.Null(r.SharedMaterial);
        // With nothing assigned the read copies the default, so the red written next must stay on
        // this copy. The second cube reading white shows that the default itself was not changed.
        var own = r.Material;
        Assert.Equal(Shader.LitFlat, own.Shader.Name);
        own.Color = Color.Red;
        var other = Primitives.CreateObject(PrimitiveKind.Cube).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.White, other.Material.Color);
    }

    [Fact]
    public void CopiesOfAnObjectShareItsSharedMaterials()
    {
        var shared = new Material(Shader.Default);
        var source = Primitives.CreateObject(PrimitiveKind.Cube, "Src");
        source.GetComponent<MeshRenderer>()!.SharedMaterial = shared;
        var copy = EngineObject.Instantiate(source);
        var r = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, r.SharedMaterial);
        // This read gives the clone a copy of its own, so the source is checked afterwards to
        // still hold the shared one.
        Assert.NotSame(shared, r.Material);
        Assert.Same(shared, source.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void PropertiesReadDefaultsAndOnlyDeclaredOnesCount()
    {
        var m = new Material(Shader.Find(Shader.ParticlesAdditive)!);
        Assert.True(m.HasProperty("_TintColor"));
        Assert.False(m.HasProperty("_Color"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), m.GetColor("_TintColor"));

        m.Color = Color.Red; // harmless: stored, still undeclared
        Assert.False(m.HasProperty("_Color"));
        Assert.Equal(Color.Red, m.Color);
        // A float that is neither declared nor set reads as zero instead of throwing.
        Assert.Equal(0f, m.GetFloat("_Missing"));

        Assert.Equal(Vector2.One, m.MainTextureScale);
        m.SetTextureScale("_MainTex", new Vector2(0.25f, 0.5f));
        m.SetTextureOffset("_MainTex", new Vector2(0.75f, 0f));
        // The transform packs scale into X and Y and offset into Z and W.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.75f, 0f), m.GetTextureTransform("_MainTex"));

        Assert.Equal(RenderQueue.Transparent, m.RenderQueue);
        m.RenderQueue = 4500;
        m.EnableKeyword("FLASH_HIT_ON");
        // Copied while the queue override and the keyword are still set, so undoing both on m
        // afterwards shows that the copy keeps its own values.
        var copy = new Material(m);
        // A value of -1 removes the override, and the queue falls back to the shader's own.
        m.RenderQueue = -1;
        m.DisableKeyword("FLASH_HIT_ON");
        Assert.Equal(RenderQueue.Transparent, m.RenderQueue);
        Assert.Equal(4500, copy.RenderQueue);
        Assert.True(copy.IsKeywordEnabled("FLASH_HIT_ON"));
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.GetTextureScale("_MainTex"));
    }

    [Fact]
    public void ShadersAreFoundByTheirNamesOnly()
    {
        foreach (var name in new[] { "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Text", "Sprite", "Particles/Additive", "Lit/Flat" })
            Assert.Equal(name, Shader.Find(name)?.Name);
        // Lookup is case sensitive, and an unknown name gives null rather than an exception.
        Assert.Null(Shader.Find("unlit/color"));
        Assert.Null(Shader.Find("Nope"));
    }

    [Fact]
    public void GlobalsAndRenderSettingsBelongToTheWorld()
    {
        ShaderGlobals.EnableKeyword("CAMERA_GUI");
        ShaderGlobals.SetVector("_BrdfLightDir", new Vector4(1f, 2f, 3f, 0f));
        RenderSettings.Fog = true;
        Assert.True(ShaderGlobals.IsKeywordEnabled("CAMERA_GUI"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), ShaderGlobals.GetVector("_BrdfLightDir"));

        // A nested world starts with cleared globals, although the outer world has just been shown
        // to hold the values.
        using (new TestWorld())
        {
            Assert.False(ShaderGlobals.IsKeywordEnabled("CAMERA_GUI"));
            Assert.False(RenderSettings.Fog);
        }
    }
}
