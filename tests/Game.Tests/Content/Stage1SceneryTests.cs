/*
 * Runs the shipped Stage_1 in a simulated world and checks that its scenery reacts as play goes
 * on. The constructor loads the scene and takes one step, and xUnit builds a new instance for each
 * test, so every test starts from a fresh stage and Dispose ends it. The tests then find scene
 * objects by type or path, provoke them with a flight, a blast, a wreck or a moved beam, step the
 * world and read the result.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Assets;

namespace Noctaris.Game.Tests.Content;

using Noctaris.Effects.Destruction;
using Noctaris.Effects.Wind;
using Noctaris.Enemies;
using Noctaris.Enemies.Hazards;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;

/// <summary>The shipped "Stage_1"'s scenery: trees in the wind, lanterns that falling wrecks crush, a laser fence.</summary>
public sealed class Stage1SceneryTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public Stage1SceneryTests()
    {
        Assert.True(_w.T.World.LoadSceneNow("Stage_1"), string.Join("\n", _w.T.LogSink.Lines));
        _w.T.Step();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AHumanFarUpTheMapIsHiddenUntilTheCameraComesNear()
    {
        // Templates are left out so that only placed humans remain, and ToDictionary would throw
        // if two of them had the same name.
        var humans = GameObject.FindAllOfType<Noctaris.Stages.Human>().Where(h => !h.GameObject.IsTemplate).ToDictionary(h => h.GameObject.Name);
        var near = humans["HumanA"];
        var far = humans["HumanC"];
        var ship = new ScriptedShip(_w.T) { Invincible = true };
        // Flying stops as soon as the near human is visible, so the next check reads the far one
        // at that very moment. A result of zero or less counts as never having seen the first
        // human within the limit of 3000.
        Assert.True(ship.FlyUntil(() => near.IsVisible, 3000) > 0, "the first human never came into view");
        Assert.False(far.IsVisible);
        Assert.NotNull(far.CoCullingNode);
    }

    [Fact]
    public void TheTreesSwayAndABlastPushesTheOnesAroundIt()
    {
        var manager = GameObject.FindFirstOfType<WindManager>();
        Assert.NotNull(manager);
        var trees = GameObject.FindAllOfType<WindNode>().Where(n => !n.GameObject.IsTemplate).ToArray();
        Assert.True(trees.Length > 100, $"{trees.Length} trees in the wind");
        Assert.All(trees, t => Assert.True(t._IdleAnimation));

        var centre = trees[0].Transform.Position;
        manager!.ApplyWind(centre, WindManager.eWindType.SphericalHigh);
        // A tree counts as pushed when it holds at least one spring. The distance check below uses
        // only X and Z, so height does not matter.
        var pushed = trees.Where(t => t.m_Springs.Count > 0).ToArray();
        Assert.Contains(trees[0], pushed);
        Assert.All(pushed, t => Assert.True(Vector2.Distance(new(t.Transform.Position.X, t.Transform.Position.Z), new(centre.X, centre.Z)) < manager._SphericalHigh._Radius));
    }

    [Fact]
    public void AFallingWreckCrushesALanternOnItsWay()
    {
        var lantern = GameObject.Find("/Hazards/LanternB")!.GetComponent<Enemy>()!;
        var crushed = new List<Enemy>();
        BulletFallingWreck.EventDestroyedEnvObj += crushed.Add;

        var gunship = Resources.Load<GameObject>("Enemies/Gunship")!;
        var wreck = EngineObject.Instantiate(gunship.Transform.Find("Wreck")!.GameObject);
        // The wreck starts 1.2 units above the lantern and slightly off in Z, so it has to fall
        // onto it within the three steps that follow.
        wreck.Transform.Position = lantern.Transform.Position + new Vector3(0f, 1.2f, -0.3f);
        wreck.SetActive(true);
        _w.T.Step(3);

        Assert.Equal(new[] { lantern }, crushed);
        Assert.True(lantern.IsDestroyed);
        Assert.False(GameObject.Find("/Hazards/LanternA")!.GetComponent<Enemy>()!.IsDestroyed);
    }

    /// <summary>Keeps the fence's beam on the ship, which scrolls on with the camera.</summary>
    private sealed class OnShip : Behaviour
    {
        /// <summary>
        /// The beam is put back on the ship at each fixed update, because placing it once would
        /// leave it behind as the ship moves on.
        /// </summary>
        protected override void OnFixedUpdate()
        {
            if (Player.singleton is { } ship) Transform.Position = ship.Position;
        }
    }

    [Fact]
    public void TheLaserFenceBurnsTheShipThatFliesThroughIt()
    {
        _w.T.StepUntil(() => Player.singleton is { IsFlying: true }, 2000);
        var ship = Player.singleton!;
        // Damage has to reach the shield for the loss to be measured, so invincibility is switched
        // off before the beam arrives.
        ship.invincibility = false;
        var beam = GameObject.FindFirstOfType<ConstantLaserDamage>()!;
        float before = ship.m_fCurrentShield;
        beam.GameObject.AddComponent<OnShip>();
        _w.T.StepSeconds(0.5f);
        Assert.InRange(before - ship.m_fCurrentShield, 1.5f, 2.1f); // 4 a second for about half a second
    }

    [Fact]
    public void TheStageWarmsItsShadersOnTheMainCameraAndTheWarmerGoesASecondLater()
    {
        _w.T.Step(2);
        var warmer = GameObject.FindAllOfType<Noctaris.Effects.Rendering.ShaderWarmer>().SingleOrDefault(w => !w.GameObject.IsTemplate);
        Assert.NotNull(warmer);
        var main = GameObject.FindFirstOfType<Noctaris.Stages.Stage>()!.CoGameCamera!.MainCameraTransform;
        Assert.Same(main, warmer!.Transform.Parent);
        // Two quads for each material but the water's, each drawn with its material.
        Assert.Equal(2 * warmer.materialList.Length, warmer.objects.Count);
        Assert.All(warmer.objects, q => Assert.Contains(q.GetComponent<Noctaris.Engine.Rendering.Renderer>()!.SharedMaterial, warmer.materialList));
        // The warmer must be alive after the first steps and gone after these 75, so both ends of
        // its life are covered.
        _w.T.Step(75);
        Assert.False(Noctaris.Engine.EngineObject.Exists(warmer));
    }
}
