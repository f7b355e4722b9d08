/*
 * Tests how a destroyed mini boss goes down. Its z position, measured against a window from 70 to
 * 90, decides whether it plays a falling clip before the lighthouse, glides onto a tagged path and
 * follows it, or plays another clip beyond the lighthouse. Path and Wreck build the stage; Path
 * must come first, because Wreck runs the step in which the sequence makes its choice. The tests
 * then step on and check the stage, the pose, the engine sound and the water effects.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Enemies.SetPieces;

using Noctaris.Enemies;
using Stage = Noctaris.Enemies.MiniBossDeathSequence.WreckStage;

public sealed class MiniBossDeathTests : IDisposable
{
    private readonly TestWorld _t = new(0.02f);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The nodes sink from y 5 to y 0 over 20 units of z. The extra last child supplies the final
    /// rotation only: the wreck is expected to stop at the node before it.
    /// </summary>
    private GameObject Path(float z)
    {
        var path = new GameObject("WreckPath") { Tag = MiniBossDeathSequence.PathTag };
        path.Transform.Position = new Vector3(0f, 5f, z);
        foreach (var p in new[] { new Vector3(0f, 5f, z), new Vector3(0f, 3f, z + 10f), new Vector3(0f, 0f, z + 20f) })
        {
            var node = new GameObject("Node");
            node.Transform.SetParent(path.Transform, false);
            // The parent is itself offset, so the node is given its world position after it has
            // been attached.
            node.Transform.Position = p;
        }
        var final = new GameObject("NodeFinal");
        final.Transform.SetParent(path.Transform, false);
        final.Transform.Rotation = Rotations.Euler(0f, 0f, 90f);
        return path;
    }

    /// <summary>
    /// Returns a wreck that has already run one step and chosen its stage. It is built inactive so
    /// that the sequence wakes with its clips, window and water settings in place.
    /// </summary>
    private MiniBossDeathSequence Wreck(float z, float alignmentSpeed = 1f)
    {
        var go = new GameObject("MiniBossWreck");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 5f, z);
        var clips = go.AddComponent<ClipPlayer>();
        clips.PlayAutomatically = false;
        clips.Clips.Add(new AnimationClip("MiniBoss_Fall") { Length = 5f });
        clips.Clips.Add(new AnimationClip("MiniBoss_Stage_1") { Length = 5f });
        clips.DefaultClip = clips.Clips[0];
        var engine = go.AddComponent<AudioSource>();
        engine.Clip = AudioClip.Create("engine", new float[4800], 1, 48000);
        var seq = go.AddComponent<MiniBossDeathSequence>();
        seq._WreckAnimation = clips;
        seq._EngineSound = engine;
        // The window includes 70 and excludes 90.
        seq._LighthouseFallMinZ = 70f;
        seq._LighthouseFallMaxZ = 90f;
        seq._AlignmentSpeed = alignmentSpeed;
        var tip = new GameObject("WingTip");
        tip.Transform.SetParent(go.Transform, false);
        // Puts the tip at y 4 at first, above the water plane at 0.
        tip.Transform.LocalPosition = new Vector3(2f, -1f, 0f);
        seq._RightWingTip = tip.Transform;
        var rings = new GameObject("Rings");
        rings.SetActive(false);
        seq._RightWingWaterRings = rings.Transform;
        var splash = new GameObject("Splash");
        splash.SetActive(false);
        // The splash starts as a child of the wreck, unlike the rings, so that its later
        // detachment can be checked.
        splash.Transform.SetParent(go.Transform, false);
        seq._WaterSplash = splash.Transform;
        seq._WaterPlaneY = 0f;
        seq._WaterSplashDelay = 0.5f;
        go.SetActive(true);
        _t.Step();
        return seq;
    }

    [Theory]
    [InlineData(75f, Stage.AligningToPath)]
    [InlineData(70f, Stage.AligningToPath)] // the window's start belongs to it
    [InlineData(60f, Stage.AnimationBeforeLighthouse)]
    [InlineData(90f, Stage.AnimationAfterLighthouse)] // its end does not
    [InlineData(95f, Stage.AnimationAfterLighthouse)]
    public void WhereTheWreckFallsDependsOnWhereAlongTheStageItWentDown(float z, Stage stage)
    {
        // The path begins ahead of every tested z, so the glide still has a way to go when the
        // stage is read.
        Path(100f);
        var seq = Wreck(z);
        Assert.Equal(stage, seq.m_EStage);
        var clips = seq._WreckAnimation!;
        Assert.Equal(stage == Stage.AnimationBeforeLighthouse, clips.IsPlaying("MiniBoss_Fall"));
        Assert.Equal(stage == Stage.AnimationAfterLighthouse, clips.IsPlaying("MiniBoss_Stage_1"));
        // The engine fades at once for the clips, only after the glide for the path.
        Assert.Equal(stage != Stage.AligningToPath, seq.m_EngineFading);
    }

    [Fact]
    public void InsideTheWindowTheWreckGlidesToThePathThenFollowsItIntoTheFinalPose()
    {
        Path(85f);
        var seq = Wreck(75f, alignmentSpeed: 5f); // (85 - 75) / 5 = 2 s of glide
        // Stops just short of the 2 s glide; the next 0.2 s carry it past the end.
        _t.StepSeconds(1.9f);
        Assert.Equal(Stage.AligningToPath, seq.m_EStage);
        _t.StepSeconds(0.2f);
        Assert.Equal(Stage.FollowingPath, seq.m_EStage);
        Assert.True(seq.m_EngineFading);
        _t.StepSeconds(12f);
        // The last real node: z 85 + 20 = 105, at water height.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 105f), seq.Transform.Position) < 0.1f);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 0f, 90f), seq.Transform.Rotation) < 1f);
    }

    [Fact]
    public void BeforeTheWindowTheWreckSinksAndSplashesOnceWhileTheRingsFollowTheTipUnderWater()
    {
        var seq = Wreck(60f);
        var tip = seq._RightWingTip!;
        _t.StepSeconds(0.1f);
        Assert.False(seq._RightWingWaterRings!.GameObject.ActiveSelf);
        // Dips the tip by hand. The wreck keeps moving its child, so the position is set again
        // right before each step that should see it.
        tip.Position = new Vector3(2f, -0.2f, 60f);
        _t.Step();
        Assert.True(seq.m_WaterSplashInvoked);
        Assert.True(seq._RightWingWaterRings.GameObject.ActiveSelf);
        // Out of the water and in again within the splash's delay of 0.5 s; the pending splash
        // still has to appear.
        tip.Position = new Vector3(2f, 0.5f, 60f);
        _t.Step();
        tip.Position = new Vector3(2f, -0.3f, 61f);
        _t.Step();
        _t.StepSeconds(0.6f);
        Assert.True(seq._WaterSplash!.GameObject.ActiveSelf);
        // Detached, the splash stays where it rose and does not travel on with the wreck.
        Assert.Null(seq._WaterSplash.Parent);
        Assert.True(seq.Transform.Position.Y < 5f); // settling toward -0.8
        Assert.True(seq._EngineSound!.Volume < 1f);
    }

    [Theory]
    [InlineData(false, 75f)] // no path object in the stage
    [InlineData(true, 75f)]  // a path object level with the wreck
    public void AMissingOrLevelPathDoesNotStrandTheWreck(bool withPath, float pathZ)
    {
        if (withPath) Path(pathZ);
        // Inside the window in both cases. Without a path the wreck must fall back to the clip;
        // with a level one the glide takes (75 - 75) / 1 = 0 s, and that zero must not turn into
        // NaN in the position.
        var seq = Wreck(75f);
        _t.Step(2);
        Assert.Equal(withPath ? Stage.FollowingPath : Stage.AnimationBeforeLighthouse, seq.m_EStage);
        Assert.False(float.IsNaN(seq.Transform.Position.Y));
    }
}
