/*
 * Checks two parts that accompany the ship: DirtyShield, which decides whether a point lies inside
 * its pulsing sphere or swept box and is on only with a fitting copilot, and PlayerFuryGlow, which
 * swaps a renderer's material during fury. The Shield helper builds a shield of either shape with
 * its copilot already selected. Points are given in the shield's local space and turned into world
 * space, as PointInCollider expects.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Players.Copilots;

using Noctaris.Players;
using Noctaris.Progression;
using Noctaris.Shop;

/// <summary>The bullet-clearing shield's shapes and switch, and the fury glow's materials.</summary>
public sealed class ShipCompanionPartsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public ShipCompanionPartsTests()
    {
        // The constructor runs before each test body, so the game's component types are registered
        // before a test adds one.
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
    }

    public void Dispose() => _t.Dispose();

    private sealed class DirtyCopilot : Copilot
    {
        public override bool HasDirtyShield => true;
    }

    private DirtyShield Shield(DirtyShield.EffectType type, Action<GameObject> shape)
    {
        // The object stays inactive while it is put together, so the effect type, the collider and
        // the copilot are set before the shield is switched on. The shape has to be added first,
        // because the collider is looked up right after.
        var go = new GameObject("Shield");
        go.SetActive(false);
        shape(go);
        var shield = go.AddComponent<DirtyShield>();
        shield._EffectType = type;
        shield._Collider = go.GetComponent<Collider>();
        SkinsManager.singleton.SelectedCopilot = new GameObject("Copilot").AddComponent<DirtyCopilot>();
        go.SetActive(true);
        _t.Step();
        return shield;
    }

    [Fact]
    public void ThePulsingSphereTakesBulletsStrictlyInsideItsScaledRadius()
    {
        var shield = Shield(DirtyShield.EffectType.Pulse, go => go.AddComponent<SphereCollider>().Radius = 1f);
        // A flat curve holds the scale at 0.5 whatever the time, so the result does not depend on
        // how far the pulse has run.
        shield._ScaleAnimation = AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f);
        shield._AnimationSpeed = 1f;
        _t.Step();
        Assert.Equal(0.5f, shield.currentScale, 4);
        // In the sphere's local space: its own scale is 0.5 now, so local distances are twice the world's.
        var t = shield.Transform;
        // The limit is the radius 1 times the scale 0.5, measured locally: 0.6 is outside, 0.4
        // inside, and 0.5 lies on the edge, which counts as outside.
        Assert.False(shield.PointInCollider(t.TransformPoint(new Vector3(0.6f, 0f, 0f))));
        Assert.True(shield.PointInCollider(t.TransformPoint(new Vector3(0.4f, 0f, 0f))));
        Assert.False(shield.PointInCollider(t.TransformPoint(new Vector3(0.5f, 0f, 0f))));
    }

    [Theory]
    [InlineData(0.99f, 0f, 1.99f, 0f, true)]
    [InlineData(1f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0.5f, 0f, 0f, false)]
    [InlineData(0.9f, 0.4f, -1.9f, 30f, true)] // the box turns with the ship
    [InlineData(1.1f, 0f, 0f, 30f, false)]
    public void TheSweptBoxTakesPointsStrictlyInsideItsHalfSizes(float x, float y, float z, float yaw, bool inside)
    {
        // The size 2 by 1 by 4 gives half sizes of 1, 0.5 and 2, so 0.99 and 1.99 are inside while
        // exactly 1 or 0.5 is not.
        var shield = Shield(DirtyShield.EffectType.Swipe, go => go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f));
        shield.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        Assert.Equal(inside, shield.PointInCollider(shield.Transform.TransformPoint(new Vector3(x, y, z))));
    }

    [Fact]
    public void TheShieldIsOnOnlyWithItsCopilot()
    {
        var shield = Shield(DirtyShield.EffectType.Pulse, go => go.AddComponent<SphereCollider>());
        Assert.True(shield.GameObject.ActiveSelf);
        // The plain copilot is selected before the event is raised, so a handler that asks for the
        // current copilot finds the new one.
        SkinsManager.singleton.SelectedCopilot = new GameObject("Other").AddComponent<Copilot>();
        SkinsManager.RaiseCopilotSelected(2, true);
        Assert.False(shield.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFuryGlowSwapsInItsFlashMaterialsWhileFuryRunsAndGivesTheOwnOnesBack()
    {
        var part = new GameObject("Hull");
        var renderer = part.AddComponent<MeshRenderer>();
        var own = new Material(Shader.Find("Lit/Flat")!) { Color = Color.Black };
        renderer.SharedMaterial = own;
        var glow = new GameObject("Glow").AddComponent<PlayerFuryGlow>();
        glow.TargetRenderers = new Renderer[] { renderer };
        // Red at both ends makes the colour the same at every point of the gradient, so the red of
        // 0.5 checked below can come only from the fury level of 0.5.
        glow.GlowColor = new Gradient(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Red, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        _t.Step();

        glow.SetFury(0.5f, false);
        Assert.True(glow.flash);
        var flash = renderer.SharedMaterial!;
        Assert.NotSame(own, flash);
        Assert.True(flash.IsKeywordEnabled(PlayerFuryGlow.FlashKeyword));
        Assert.Equal(0.5f, flash.GetColor(PlayerFuryGlow.FlashColorProperty).R, 3);

        glow.SetFury(0f, false);
        Assert.False(glow.flash);
        // The very same material object must come back, not an equal copy, so the renderer shares
        // its own material again.
        Assert.Same(own, renderer.SharedMaterial);
    }
}
