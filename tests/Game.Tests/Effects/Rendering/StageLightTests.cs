/*
 * Checks how stage lights decide on shadows, how the light manager sets the specular keyword and
 * switches the boss light, which directions reach the shader globals, and how a directional light
 * is summed into coefficients. Each test builds its objects in a fresh TestWorld and reads the
 * result either straight after activation or after a step. The keywords, the direction vectors and
 * the selected quality option are static state, so a test sets or reads them globally and not
 * through the objects it made.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects.Rendering;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.UI;

namespace Noctaris.Game.Tests.Effects.Rendering;

public sealed class StageLightTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object stays switched off until _BossLight is set, so the StageLight already knows its
    /// kind when it becomes active. Shadows start on, so a light found without them must have lost
    /// them to the component.
    /// </summary>
    private static Light StageLightObject(bool boss)
    {
        var go = new GameObject(boss ? "BossLight" : "Sun");
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.Shadows = true;
        go.AddComponent<StageLight>()._BossLight = boss;
        go.SetActive(true);
        return light;
    }

    [Fact]
    public void OnlyTheBossLightCastsShadowsAndOnlyWhereTheQualityAllows()
    {
        // No step runs before these checks: the shadow decision has to fall while SetActive(true)
        // runs.
        Assert.False(StageLightObject(boss: false).Shadows);
        Assert.True(StageLightObject(boss: true).Shadows); // no option chosen
        Assert.Equal(0, GraphicsQualityState.ShadowCascades);
        QualityManager._Selected = new QualityOption { _RenderShadows = false };
        Assert.False(StageLightObject(boss: true).Shadows);
        QualityManager._Selected = new QualityOption { _RenderShadows = true };
        Assert.True(StageLightObject(boss: true).Shadows);
    }

    /// <summary>
    /// The last case casts 7, which is none of the three filters above it, and expects the blue
    /// keyword as the fallback.
    /// </summary>
    [Theory]
    [InlineData(StageLightManager.eBRDFLmapSpecFilter.Red, StageLightManager.RedKeyword)]
    [InlineData(StageLightManager.eBRDFLmapSpecFilter.Green, StageLightManager.GreenKeyword)]
    [InlineData(StageLightManager.eBRDFLmapSpecFilter.Blue, StageLightManager.BlueKeyword)]
    [InlineData((StageLightManager.eBRDFLmapSpecFilter)7, StageLightManager.BlueKeyword)]
    public void TheSpecularFilterTurnsOnOneGlobalKeyword(StageLightManager.eBRDFLmapSpecFilter filter, string keyword)
    {
        // Red and green are already on, so the manager must also clear what does not match. For
        // the blue filter both have to go off.
        ShaderGlobals.EnableKeyword(StageLightManager.RedKeyword);
        ShaderGlobals.EnableKeyword(StageLightManager.GreenKeyword);
        var manager = new GameObject("Lights").AddComponent<StageLightManager>();
        manager._BRDFLmapSpecFilter = filter;
        _t.Step();
        foreach (var k in new[] { StageLightManager.RedKeyword, StageLightManager.GreenKeyword, StageLightManager.BlueKeyword })
            Assert.Equal(k == keyword, ShaderGlobals.IsKeywordEnabled(k));
    }

    [Fact]
    public void TheBossLightComesOnForTheMainBossAndGoesOffWithTheResults()
    {
        var bossLight = StageLightObject(boss: true);
        bossLight.GameObject.SetActive(false);
        var manager = new GameObject("Lights").AddComponent<StageLightManager>();
        manager._BossLight = bossLight;
        _t.Step();

        // A boss that is not the main one leaves the light as it was, off.
        manager.EvBossEnteredStage(isMainBoss: false);
        Assert.False(bossLight.GameObject.ActiveSelf);
        manager.EvBossEnteredStage(isMainBoss: true);
        Assert.True(bossLight.GameObject.ActiveSelf);

        // The event is raised without naming the manager, so the manager must have subscribed to
        // it by the end of the first step.
        ScreenMoments.RaiseResultsStarted();
        Assert.False(bossLight.GameObject.ActiveSelf);
        manager.EvBossEnteredStage(isMainBoss: true); // once only
        Assert.False(bossLight.GameObject.ActiveSelf);
    }

    [Fact]
    public void LightDirectionsPointTowardsTheLightAndAStaticOneIsSetOnce()
    {
        var sun = new GameObject("SunDir");
        // A turn of 90 degrees about x takes forward from +z to -y. The global holds the opposite,
        // towards the light: (0, 1, 0) with w = 0.
        sun.Transform.Rotation = Rotations.Euler(90f, 0f, 0f); // shines straight down
        sun.AddComponent<BrdfLightDir>();
        var glass = new GameObject("GlassDir");
        var moving = glass.AddComponent<BrdfLightDir>();
        moving._LightType = BrdfLightDir.eLightType._BrdfGlassLightDir;
        moving._StaticLight = false;
        var rocks = new GameObject("RocksDir");
        rocks.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // shines along +x
        rocks.AddComponent<BrdfRocksLightDir>();
        _t.Step();

        Assert.True(Vector4.Distance(new Vector4(0f, 1f, 0f, 0f), ShaderGlobals.GetVector("_BrdfLightDir")) < 1e-5f);
        Assert.True(Vector4.Distance(new Vector4(-1f, 0f, 0f, 0f), ShaderGlobals.GetVector("_BrdfRocksLightDir")) < 1e-5f);
        // The glass object is not rotated: it shines along +z, so its vector is (0, 0, -1).
        Assert.True(Vector4.Distance(new Vector4(0f, 0f, -1f, 0f), ShaderGlobals.GetVector("_BrdfGlassLightDir")) < 1e-5f);

        // Both objects turn after the first step. Read again, the sun would now give (0, 0, -1),
        // so the old value proves that it was set once.
        sun.Transform.Rotation = Quaternion.Identity;
        glass.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        _t.Step();
        Assert.True(Vector4.Distance(new Vector4(0f, 1f, 0f, 0f), ShaderGlobals.GetVector("_BrdfLightDir")) < 1e-5f); // static: unchanged
        Assert.True(Vector4.Distance(new Vector4(0f, 1f, 0f, 0f), ShaderGlobals.GetVector("_BrdfGlassLightDir")) < 1e-5f);
    }

    [Fact]
    public void ADirectionalLightAddsToTheNineCoefficientsOfEachChannel()
    {
        // Coefficient b of channel ch lies at 3 + 3 * b + ch, where the leading 3 is the start
        // offset passed below. Nine coefficients of three channels end at index 29, hence 30
        // floats.
        var c = new float[30];
        BRDF2Probe.AddSHDirectionalLight(new Color(1f, 0.5f, 0f), new Vector3(0f, 0f, 1f), 1f, c, 3);
        float k = 2f * BRDF2Probe.DirectionalNormalisation;
        // Floats before the start offset stay untouched.
        Assert.Equal(0f, c[0]);
        Assert.Equal(k * 0.2820948f, c[3], 5);             // band 0, red
        Assert.Equal(k * 0.5f * 0.2820948f, c[4], 5);      // band 0, green
        Assert.Equal(0f, c[5]);                            // no blue light
        Assert.Equal(k * 0.48860252f, c[3 + 3 * 2], 5);    // b2 = 0.4886 z
        // Coefficient 6 follows z² - 1/3, which is 2/3 for a light direction with z = 1.
        Assert.Equal(k * 0.9461747f * (2f / 3f), c[3 + 3 * 6], 5);
        Assert.Equal(0f, c[3 + 3 * 1]);                    // b1 = -0.4886 y
    }
}
