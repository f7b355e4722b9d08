using System.Numerics;
using Noctaris.Effects;
using Noctaris.Effects.Destruction;
using Noctaris.Effects.Rendering;
using Noctaris.Effects.Toolkit;
using Noctaris.Enemies.Hazards;
using Noctaris.Engine;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Content;

/// <summary>The render effects the stage generator places on the later stages, played in their shipped scenes.</summary>
[Collection(StagePlayThrough.Collection)]
public sealed class GeneratedRenderEffectsTests
{
    private static ContentStageWorld Load(string scene) => ContentStageWorld.Playing(scene, StagePlayThrough.FrameTime);

    private static void FlyTo(ContentStageWorld w, ScriptedShip ship, float z) =>
        Assert.True(ship.FlyUntil(() => GameCamera.singleton.PivotPosition.Z > z, StagePlayThrough.MaxFrames) >= 0);

    [Fact]
    public void TheWreckSmokeStandsFromTheFirstFrameAndItsFallingPiecesBurstOnGroundOrFloatOnWater()
    {
        using var w = Load("Stage_3");
        var smoke = GameObject.FindFirstOfType<StoreParticles>()!.GetComponent<ParticleSystem>()!;
        w.T.Step();
        // The stored column shows at once, without the system having simulated up to it.
        Assert.False(smoke.Looping);
        Assert.True(smoke.ParticleCount >= 30, $"{smoke.ParticleCount} particles");

        var ground = GameObject.Find("/GroundUnits")!;
        var pieces = ground.GetComponentsInChildren<Debris>(includeInactive: true).ToList();
        Assert.Equal(4, pieces.Count);
        var trails = pieces.Select(p => p.GetComponentInChildren<ParticleEmissionStop>(includeInactive: true)!.GetComponent<ParticleSystem>()!).ToList();
        var flare = ground.GetComponentsInChildren<FxNoEmitDestroy>(includeInactive: true).Single();
        Assert.False(flare.GameObject.ActiveSelf);
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Assert.All(pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(ship.FlyUntil(() => flare.GameObject.ActiveSelf, StagePlayThrough.MaxFrames) >= 0);
        // While they fall, the pieces trail smoke.
        Assert.True(ship.FlyUntil(() => trails.All(t => t.GameObject.ActiveInHierarchy), 200) >= 0);
        Assert.All(pieces, p => Assert.True(p.Transform.Position.Y > 1f));
        ship.FlyUntil(() => false, 5);
        Assert.All(trails, t => Assert.True(t.Emission.Enabled && t.ParticleCount > 0));
        ship.FlyUntil(() => pieces.All(p => !p.IsAlive || p.GetComponent<Rigidbody>() is null), 600);

        // The piece that missed the river burst on the ground and went; the others float in it, no longer smoking.
        var water = GameObject.FindAllOfType<BoxCollider>().Where(c => c.GameObject.Layer == Layers.NameToLayer("Water")).ToList();
        var floating = pieces.Where(p => p.IsAlive).ToList();
        Assert.Equal(3, floating.Count);
        Assert.All(floating, p =>
        {
            Assert.Null(p.GetComponent<Collider>());
            Assert.InRange(p.Transform.Position.Y, -0.4f, 0.2f);
            Assert.Contains(water, c => MathF.Abs(p.Transform.Position.Z - c.Transform.Position.Z) <= c.Size.Z / 2 + 0.3f);
        });
        ship.FlyUntil(() => false, 10);
        Assert.All(floating, p => Assert.False(p.GetComponentInChildren<ParticleSystem>(includeInactive: true)!.Emission.Enabled));
        // The flare went up with them and is gone now that its sparks are spent.
        Assert.False(flare.IsAlive);
    }

    /// <summary>
    /// The vignette is drawn as a frame, not a whole quad: every point of the quad the frame leaves out must sample only
    /// clear texels (the four a bilinear sample reads), and the frame reaches the quad's edges.
    /// </summary>
    private static void AssertTheFrameLeavesOutOnlyClearTexels(GameObject vignette)
    {
        var mesh = vignette.GetComponent<MeshFilter>()!.SharedMesh!;
        var texture = (Texture2D)vignette.GetComponent<Renderer>()!.SharedMaterial!.MainTexture!;
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;
        Assert.Equal(0.5f, mesh.Vertices.Max(v => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y))), 4);
        bool Covered(Vector2 p)
        {
            for (int t = 0; t < triangles.Length; t += 3)
            {
                Vector2 a = uv[triangles[t]], b = uv[triangles[t + 1]], c = uv[triangles[t + 2]];
                float Side(Vector2 p0, Vector2 p1) => (p1.X - p0.X) * (p.Y - p0.Y) - (p1.Y - p0.Y) * (p.X - p0.X);
                float d0 = Side(a, b), d1 = Side(b, c), d2 = Side(c, a);
                bool negative = d0 < 0 || d1 < 0 || d2 < 0, positive = d0 > 0 || d1 > 0 || d2 > 0;
                if (!(negative && positive)) return true;
            }
            return false;
        }
        int w = texture.Width, h = texture.Height, holes = 0;
        for (int j = 0; j <= 128; j++)
            for (int i = 0; i <= 128; i++)
            {
                var p = new Vector2(i / 128f, j / 128f);
                if (Covered(p)) continue;
                holes++;
                int x0 = (int)MathF.Floor(p.X * w - 0.5f), y0 = (int)MathF.Floor(p.Y * h - 0.5f);
                for (int y = y0; y <= y0 + 1; y++)
                    for (int x = x0; x <= x0 + 1; x++)
                        Assert.Equal(0, texture.GetPixel32(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1)).A);
            }
        // The middle is left out: the overlay blends only its rim.
        Assert.True(holes > 129 * 129 / 5, $"{holes} points left out");
    }

    [Fact]
    public void TheWaterCalmsDownAsTheBossNearsAndTheVignetteBelongsToTheGuiCamera()
    {
        using var w = Load("Stage_4");
        var shifter = GameObject.FindFirstOfType<KVT_UniversalShifter>()!;
        var calm = GameObject.Find("/WaterCalmTrigger")!.GetComponent<ScrollTrigger>()!.activateOnEnter.Single()!.GetComponent<ShiftChangeOverTime>()!;
        var start = shifter._Shifts[0]._ShiftSpeed;
        var gui = GameObject.FindFirstOfType<GUICamera>()!;
        Assert.NotNull(gui._Vignette!.GetComponent<OverlayFX>());
        // The vignette is drawn before the other see-through GUI elements.
        Assert.Equal(2990, gui._Vignette.GetComponent<Renderer>()!.SharedMaterial!.RenderQueue);
        AssertTheFrameLeavesOutOnlyClearTexels(gui._Vignette);

        var ship = new ScriptedShip(w.T) { Invincible = true };
        FlyTo(w, ship, 120f);
        Assert.Equal(start, shifter._Shifts[0]._ShiftSpeed);
        ship.FlyUntil(() => !calm.Enabled && calm.GameObject.ActiveSelf, StagePlayThrough.MaxFrames);
        Assert.Equal(calm._TargetShift, shifter._Shifts[0]._ShiftSpeed);
        Assert.NotEqual(start, calm._TargetShift);
    }

    [Fact]
    public void TheLightningGeneratorStrikesAShipOverItsPlateAndStopsWhenItLeaves()
    {
        using var w = Load("Stage_8");
        var generator = GameObject.FindFirstOfType<ShockingPiorunsV2>()!;
        var bolt = generator._Piorun!;
        float z = generator.Transform.Position.Z;
        var player = Noctaris.Players.Player.singleton!;
        bool struck = false;

        // The ship keeps over the plate until it is behind it, then moves aside.
        for (int frame = 0; frame < StagePlayThrough.MaxFrames && GameCamera.singleton.PivotPosition.Z < z + 8f; frame++)
        {
            player._BezStrzelania = true;
            // The shield is topped up each frame, so what a frame takes is the strike's (and any stray shot's).
            player.m_fCurrentShield = player.m_fCurrentMaxShield;
            player.m_vMoveTarget = new Vector3(generator.Transform.Position.X - GameCamera.singleton.PivotPosition.X, 0f, player.m_vMoveTarget.Z);
            w.T.Step();
            struck |= bolt.ActiveSelf && generator.m_PlayersInRange.Count == 1 && player.m_fCurrentShield < player.m_fCurrentMaxShield;
        }
        Assert.True(struck);
        w.T.Step(30);
        Assert.False(bolt.ActiveSelf);
        Assert.Empty(generator.m_PlayersInRange);
    }

    [Fact]
    public void ThePosterHoldsItsPictureOnlyWhileTheCameraSeesIt()
    {
        using var w = Load("Stage_5");
        var poster = GameObject.FindFirstOfType<TextureLoaderOnBecameVisible>()!;
        var ship = new ScriptedShip(w.T) { Invincible = true };
        w.T.Step();
        Assert.False(poster._Texture.IsLoaded);
        ship.FlyUntil(() => poster._Texture.IsLoaded, StagePlayThrough.MaxFrames);
        Assert.NotNull(poster.GetComponent<MeshRenderer>()!.Material.MainTexture);
        ship.FlyUntil(() => !poster._Texture.IsLoaded, StagePlayThrough.MaxFrames);
        Assert.True(GameCamera.singleton.PivotPosition.Z > poster.Transform.Position.Z);
    }

    [Fact]
    public void AnEnemyMissileLaysASpiralThatIsCutOffOnceTheMissileIsGone()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Effects.Ribbons.RailgunTrail? spiral = null;
        Assert.True(ship.FlyUntil(() => (spiral = GameObject.FindFirstOfType<Noctaris.Effects.Ribbons.RailgunTrail>()) is not null, StagePlayThrough.MaxFrames) >= 0);
        var missile = spiral!.m_BulletTransform!;
        Assert.NotNull(missile.GetComponent<Noctaris.Weapons.BulletMissile>());
        // The spiral stays where it was laid while the missile flies on.
        w.T.Step();
        Assert.Null(spiral.Transform.Parent);
        Assert.True(ship.FlyUntil(() => spiral.m_BulletKilled, 1000) >= 0);
        Assert.False(missile.GameObject.ActiveInHierarchy);
        Assert.True(ship.FlyUntil(() => !spiral.IsAlive, 400) >= 0);
    }

    [Fact]
    public void AFuelTankBlackensAsItIsHitAndShowsBurntThroughWhenItBlowsUp()
    {
        using var w = Load("Stage_4");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Players.Player.singleton!._BezStrzelania = true;
        var tank = GameObject.FindAllOfType<Noctaris.Enemies.Enemy>().First(e => e.GameObject.Name == "Tank0");
        var look = tank.GetComponentInChildren<TransitionEnemyTextures>()!;
        var burnt = look.CoRenderer!.SharedMaterial!.GetTexture("_MainTexDest");
        Assert.NotNull(burnt);
        Assert.True(ship.FlyUntil(() => tank.IsStarted && look.IsStarted, StagePlayThrough.MaxFrames) >= 0);

        tank.TakeDamage(tank.health * 0.5f);
        ship.FlyUntil(() => false, 2);
        var own = look.CoRenderer.Material;
        Assert.True(own.IsKeywordEnabled(TransitionEnemyTextures.TransitionKeyword));
        Assert.InRange(own.GetFloat("_Transition"), 0.45f, 0.55f);
        Assert.NotSame(burnt, own.MainTexture);

        tank.TakeDamage(tank.health + 1f);
        ship.FlyUntil(() => false, 2);
        Assert.Same(burnt, own.MainTexture);
        Assert.False(own.IsKeywordEnabled(TransitionEnemyTextures.TransitionKeyword));
    }

    [Fact]
    public void TheBossArmourBurnsAwayAsTheBossLosesHealth()
    {
        using var w = Load("Stage_6");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        Noctaris.Enemies.Boss? boss = null;
        Assert.True(ship.FlyUntil(() => (boss = GameObject.FindFirstOfType<Noctaris.Enemies.Boss>()) is { IsStarted: true }, StagePlayThrough.MaxFrames) >= 0);
        var dissolve = boss!.GetComponent<DissolveMaterialByHealth>()!;
        var armour = dissolve._Renderer!.SharedMaterial!;
        ship.FlyUntil(() => false, 2);
        Assert.Equal(0f, armour.GetFloat("_DissolveAmount"));

        boss.Health = dissolve.m_fMaxHealth * 0.5f;
        ship.FlyUntil(() => false, 2);
        Assert.Equal(0.475f, armour.GetFloat("_DissolveAmount"), 3);
        // Both plates share the boss's own armour material and burn together; no other boss's plates do.
        var plates = boss.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Armour", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, plates.Count);
        Assert.All(plates, r => Assert.Same(armour, r.SharedMaterial));
    }

    [Fact]
    public void TheOutroFlightIsShownBetweenBarsThatDrawBackBeforeTheResults()
    {
        using var w = Load("Stage_7");
        var outro = GameObject.FindFirstOfType<OutroSequence>()!;
        var cutscene = outro._OutroCutscene!;
        var bars = cutscene.GetComponentInChildren<LetterboxGuiFX>(includeInactive: true)!;
        Assert.False(bars.GameObject.ActiveInHierarchy);

        cutscene.SetActive(true);
        w.T.Step(100);
        // Fully in: the top bar's lower edge is inside the GUI camera's view, the bottom bar mirrors it.
        var top = bars.TopMargin!.CoTransform;
        float half = bars._GuiCamera!.OrthographicSize;
        Assert.True(top.GameObject.ActiveSelf);
        Assert.InRange(top.LocalPosition.Y - top.LocalScale.Y / 2f, half * 0.7f, half);
        Assert.Equal(-top.LocalPosition.Y, bars.BottomMargin!.CoTransform.LocalPosition.Y);

        w.T.Step((int)(outro._OutroTime / StagePlayThrough.FrameTime));
        Assert.False(top.GameObject.ActiveSelf);
    }

    [Fact]
    public void AStormStagesBossComesOnUnderThunderStrikesOfAnOverlayWithACameraOfItsOwn()
    {
        using var w = Load("Stage_8");
        var thunders = GameObject.FindFirstOfType<ThundersFX>()!;
        // The effect's camera holds the stage camera's view at its place and never draws by itself, so the strikes'
        // messages reach the overlay alone, not the stage camera's own flash (whose thunder draws game numbers).
        var own = thunders.GetComponent<Camera>()!;
        var main = Camera.Main!;
        Assert.False(own.Enabled);
        Assert.Same(main.Transform, own.Transform.Parent);
        Assert.Equal(Vector3.Zero, own.Transform.LocalPosition);
        Assert.Equal((main.FieldOfView, main.NearClip, main.FarClip, main.CullingMask), (own.FieldOfView, own.NearClip, own.FarClip, own.CullingMask));
        Assert.Null(main.GetComponent<ThundersFX>());
        Assert.Equal(0f, thunders.CurrentColor.A);

        var ship = new ScriptedShip(w.T) { Invincible = true };
        var strikes = GameObject.Find("/BossThunderTrigger")!.GetComponent<ScrollTrigger>()!.activateOnEnter[0]!;
        Assert.True(ship.FlyUntil(() => strikes.ActiveSelf, StagePlayThrough.MaxFrames) >= 0);
        // The first strike waits for the boss's cut-scene to hand back to play, and falls on the stage camera.
        int frames = ship.FlyUntil(() => thunders.CurrentColor.A > 0f, (int)(4f / StagePlayThrough.FrameTime));
        Assert.InRange(frames * StagePlayThrough.FrameTime, 2.5f, 3.2f);
        Assert.True(main.IsActiveAndEnabled);
        Assert.Equal(thunders._FilterColor.R, thunders.CurrentColor.R);
        Assert.Equal(thunders._FilterColor.B, thunders.CurrentColor.B);
        // By then the boss is out.
        Assert.True(Stage.singleton!.FinalBossLevelEnder[0]!.GameObject.ActiveSelf);
    }
}
