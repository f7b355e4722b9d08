/*
 * Tests the code that prepares materials and shaders: blend mode set-up, shader warming and
 * preloading, a float driven on a material copy, and the choice of object and material per
 * platform. Blend modes go through a plain static call. The component tests share one pattern:
 * build on an inactive object, fill in the fields, then activate, so that the component first runs
 * with its fields in place. Most of them then step _t to let it work, but the platform test reads
 * its results straight after activation.
 */
using System.Numerics;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Rendering;

public sealed class MaterialSetupTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(RenderingMode.BlendMode.Opaque, "", 1, 0, 1, null, 2000)]
    [InlineData(RenderingMode.BlendMode.Cutout, "TransparentCutout", 1, 0, 1, RenderingMode.AlphaTestKeyword, 2450)]
    [InlineData(RenderingMode.BlendMode.Fade, "Transparent", 5, 10, 0, RenderingMode.AlphaBlendKeyword, 3000)]
    [InlineData(RenderingMode.BlendMode.Transparent, "Transparent", 1, 10, 0, RenderingMode.AlphaPremultiplyKeyword, 3000)]
    public void ABlendModeSetsTagFactorsKeywordAndQueue(RenderingMode.BlendMode mode, string tag, int src, int dst, int zwrite, string? keyword, int queue)
    {
        // The odd queue and the enabled keyword are leftovers that the set-up has to overwrite; on
        // a fresh material, a mode that forgot to clear them could still pass.
        var m = new Material(Shader.Find("Standard")!) { RenderQueue = 3100 };
        m.EnableKeyword(RenderingMode.AlphaTestKeyword);
        RenderingMode.SetupMaterialWithBlendMode(m, mode);
        Assert.Equal(tag, m.GetTag("RenderType", false));
        Assert.Equal(src, m.GetInt("_SrcBlend"));
        Assert.Equal(dst, m.GetInt("_DstBlend"));
        Assert.Equal(zwrite, m.GetInt("_ZWrite"));
        // Opaque passes a null keyword, which equals none of the three, so all of them must be
        // off.
        foreach (var k in new[] { RenderingMode.AlphaTestKeyword, RenderingMode.AlphaBlendKeyword, RenderingMode.AlphaPremultiplyKeyword })
            Assert.Equal(k == keyword, m.IsKeywordEnabled(k));
        // Opaque gives the queue back to the shader (-1): the Standard shader's is 2000.
        Assert.Equal(queue, m.RenderQueue);

        // 7 is not a defined mode. The call must neither throw nor change the RenderType tag that
        // the copy took over from m.
        var untouched = new Material(m);
        RenderingMode.SetupMaterialWithBlendMode(untouched, (RenderingMode.BlendMode)7);
        Assert.Equal(m.GetTag("RenderType", false), untouched.GetTag("RenderType", false));
    }

    [Fact]
    public void TheWarmerShowsTwoQuadsPerMaterialForASecond()
    {
        var template = Primitives.CreateObject(PrimitiveKind.Quad, "QuadTemplate");
        template.SetActive(false);
        var go = new GameObject("Warmer");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        go.SetActive(false);
        var warmer = go.AddComponent<ShaderWarmer>();
        warmer.quadPrefab = template;
        var lit = new Material(Shader.Find("BRDF/Lit")!);
        warmer.materialList = [lit, new Material(Shader.Find("FX/Water")!), new Material(Shader.Find("BRDF/Rocks")!)];
        go.SetActive(true);
        _t.Step();

        // Water is left out: four quads for the two other materials.
        Assert.Equal(4, warmer.objects.Count);
        // The quads are named after their shaders, and the two of a material follow one another in
        // the list.
        Assert.Equal(new[] { "BRDF/Lit", "BRDF/Lit", "BRDF/Rocks", "BRDF/Rocks" }, warmer.objects.Select(o => o.Name));
        Assert.Equal(new Vector3(1f, 2f, 3f), warmer.objects[0].Transform.Position);
        // Within a pair the second quad sits 0.005 lower, and the next pair is 0.01 to the right.
        // Water is second in the material list but leaves no gap: Rocks comes directly after Lit.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f - 0.005f, 3f), warmer.objects[1].Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1.01f, 2f, 3f), warmer.objects[2].Transform.Position) < 1e-5f);
        Assert.Same(warmer.Transform, warmer.objects[0].Transform.Parent);
        var first = warmer.objects[0].GetComponent<MeshRenderer>()!;
        Assert.Same(lit, first.SharedMaterial);
        // The two quads of a pair differ in shadow casting, so the material is shown both with and
        // without it.
        Assert.False(first.CastShadows);
        Assert.True(warmer.objects[1].GetComponent<MeshRenderer>()!.CastShadows);

        // Copied out first, because the warmer and its object are destroyed after about a second
        // and the quads still have to be checked then.
        var quads = warmer.objects.ToArray();
        _t.StepSeconds(1.05f);
        Assert.False(go.IsAlive);
        Assert.All(quads, q => Assert.False(q.IsAlive));
    }

    [Fact]
    public void ThePreloadCameraDrawsEachShaderOnceOrSwitchesOffWhereItCannot()
    {
        var cameraObject = new GameObject("Preload");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        var preload = cameraObject.AddComponent<PreloadShaders>();
        // The null entry keeps its place: three material slots come out, the middle one null, and
        // only the other two shaders queue an image pass.
        preload._Shaders = [Shader.Find("BRDF/Lit")!, null!, Shader.Find("FX/Foam")!];
        cameraObject.SetActive(true);
        _t.Step();
        Assert.True(preload.m_bCached);
        Assert.Equal(3, preload.m_ShaderCacheMaterials.Length);
        Assert.Null(preload.m_ShaderCacheMaterials[1]);
        Assert.Equal(2, RenderSystem.Current.PendingRequestCount); // two image passes wait for the next draw phase
        // Caching and drawing take separate steps. The object may go inactive only once the queued
        // passes have had their draw phase, hence the second step.
        _t.Step();
        Assert.False(cameraObject.ActiveSelf);
        Assert.False(camera.Enabled);

        // Without image effects there is nothing to wait for, so a single step is enough to switch
        // off both the object and its camera.
        RenderSystem.Current.SupportsImageEffects = false;
        var other = new GameObject("NoEffects");
        other.SetActive(false);
        other.AddComponent<Camera>();
        other.AddComponent<PreloadShaders>();
        other.SetActive(true);
        _t.Step();
        Assert.False(other.ActiveSelf);
        Assert.False(other.GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void AFloatOfAMaterialCopyFollowsTheComponentsValue()
    {
        var shared = new Material(Shader.Find("BRDF/Dissolve")!);
        var a = Primitives.CreateObject(PrimitiveKind.Cube, "A").GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveKind.Cube, "B").GetComponent<MeshRenderer>()!;
        var go = new GameObject("Driver");
        go.SetActive(false);
        var change = go.AddComponent<ShaderFloatChange>();
        change._Material = shared;
        change._PropertyName = "_DissolveAmount";
        change._Renderers = [a, b];
        change._Value = 0.25f;
        go.SetActive(true);
        _t.Step();
        var copy = change.m_MaterialCopy!;
        // Both renderers get the same copy, so one write per step reaches both. The shared
        // material must keep its own value of 0, or whatever else uses it would change too.
        Assert.NotSame(shared, copy);
        Assert.Same(copy, a.SharedMaterial);
        Assert.Same(copy, b.SharedMaterial);
        Assert.Equal(0.25f, copy.GetFloat("_DissolveAmount"));
        change._Value = 0.75f;
        _t.Step();
        Assert.Equal(0.75f, copy.GetFloat("_DissolveAmount"));
        Assert.Equal(0f, shared.GetFloat("_DissolveAmount"));
    }

    [Fact]
    public void TheDesktopShowsItsOwnObjectAndTakesTheAndroidMaterial()
    {
        var ios = new GameObject("iOS");
        var android = new GameObject("Android");
        var standalone = new GameObject("Standalone");
        // Standalone starts off and the other two start on, so all three have to change for the
        // checks to pass.
        standalone.SetActive(false);
        var holder = Primitives.CreateObject(PrimitiveKind.Cube, "Holder");
        holder.SetActive(false);
        var choice = holder.AddComponent<PlatformGameObject>();
        choice._iOS = ios;
        choice._Android = android;
        choice._Standalone = standalone;
        var scrolled = new Material(Shader.Find("FX/Water")!) { MainTextureOffset = new Vector2(0.3f, 0.7f) };
        holder.GetComponent<MeshRenderer>()!.SharedMaterial = scrolled;
        // Has to act while the renderer still holds the scrolled material; once PlatformMaterial
        // has swapped it, the renderer no longer leads to the offset that needs clearing.
        holder.AddComponent<SharedMaterialReset>();
        var material = holder.AddComponent<PlatformMaterial>();
        var androidMaterial = new Material(Shader.Find("BRDF/Lit")!);
        material._Android = androidMaterial;
        material._iOS = new Material(Shader.Find("BRDF/Rocks")!);
        holder.SetActive(true);

        Assert.False(ios.ActiveSelf);
        Assert.False(android.ActiveSelf);
        Assert.True(standalone.ActiveSelf);
        Assert.Same(androidMaterial, holder.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(Vector2.Zero, scrolled.MainTextureOffset); // reset before the material was replaced
    }
}
