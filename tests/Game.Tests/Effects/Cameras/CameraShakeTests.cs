/*
 * Exercises the shakes, motion blur, thunder and blasts of CameraFX in a simulated world, along
 * with components that trigger shakes or react to them. The constructor puts a camera under an
 * offset rig and gives it shake definitions with known numbers. A test then steps the world
 * through _t, calls an entry point and reads the outcome from EventCameraShake, ActiveShakes or
 * the camera's local pose. The first step matters: a shake requested before it is dropped, so
 * tests that request one directly and expect it step first.
 */
using System.Numerics;
using Noctaris.Effects;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Players;

namespace Noctaris.Game.Tests.Effects.Cameras;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so a test may change
/// the definitions or the rig freely.
/// </summary>
public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Rest = new(0f, 18f, -6f);
    private static readonly Quaternion RestRotation = Rotations.Euler(65f, 0f, 0f);

    private readonly TestWorld _t = new();
    private readonly CameraFX _fx;
    private readonly Transform _camera;

    public CameraShakeTests()
    {
        var rig = new GameObject("Rig");
        // Away from the origin, so the camera's local and world positions differ and a shake
        // applied in world space would fail the comparisons with Rest.
        rig.Transform.Position = new Vector3(3f, 0f, 40f);
        var cam = new GameObject("Main Camera");
        cam.Transform.SetParent(rig.Transform, false);
        cam.Transform.LocalPosition = Rest;
        cam.Transform.LocalRotation = RestRotation;
        cam.AddComponent<Camera>();
        _camera = cam.Transform;
        _fx = cam.AddComponent<CameraFX>();
        // A scale range of 1 to 1 leaves the amplitudes as written, so tests can compare exact
        // values. Only Big has a radius, and Huge stays undefined because a test needs such a
        // kind.
        _fx.shakeDefinitions =
        [
            new CameraFX_ShakeDef { type = CameraFX.ShakeType.Small, time = 0.5f, amplitude = 1f, speed = 10f, minMaxScale = new Vector2(1f, 1f) },
            new CameraFX_ShakeDef { type = CameraFX.ShakeType.Medium, time = 0.3f, amplitude = 2f, speed = 5f, minMaxScale = new Vector2(1f, 1f) },
            new CameraFX_ShakeDef { type = CameraFX.ShakeType.Big, time = 1f, amplitude = 4f, speed = 8f, radius = 10f, minMaxScale = new Vector2(1f, 1f) },
            new CameraFX_ShakeDef { type = CameraFX.ShakeType.Thunder, time = 0.4f, amplitude = 0.5f, speed = 8f, minMaxScale = new Vector2(1f, 1f) },
        ];
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void BeforeTheManagerStartsAShakeChangesNothing()
    {
        int raised = 0;
        CameraFX.EventCameraShake += (_, _, _) => raised++;
        CameraFX.Shake(CameraFX.ShakeType.Small, Vector3.Zero);
        CameraFX.ShakeCamera(1f, 0f, 1f, 1f, 1f);
        Assert.Equal(0, raised);
        _t.Step();
        Assert.Empty(CameraFX.ActiveShakes);
        Assert.Equal(Rest, _camera.LocalPosition);
    }

    [Fact]
    public void OverlappingShakesAddUpAndTheCameraReturnsExactlyToItsRestPose()
    {
        _t.Step();
        var raised = new List<(float, float, float)>();
        CameraFX.EventCameraShake += (a, t, s) => raised.Add((a, t, s));
        CameraFX.Shake(CameraFX.ShakeType.Small, Vector3.Zero);
        CameraFX.Shake(CameraFX.ShakeType.Medium, Vector3.Zero);
        CameraFX.Shake(CameraFX.ShakeType.None, Vector3.Zero);
        CameraFX.Shake(CameraFX.ShakeType.Huge, Vector3.Zero); // no definition
        Assert.Equal([(1f, 0.5f, 10f), (2f, 0.3f, 5f)], raised);

        _t.Step();
        var shakes = CameraFX.ActiveShakes;
        Assert.Equal(2, shakes.Count);
        // The offsets are added to the rest pose, not to the previous frame's position, so no
        // drift can build up.
        Assert.Equal(Rest + shakes[0].Offset + shakes[1].Offset, _camera.LocalPosition);
        // Each circles on a radius of (timer / time)^2 x amplitude, in the parent's x-z plane.
        float k0 = 0.48f / 0.5f, k1 = 0.28f / 0.3f;
        // One 0.02 s frame has passed. Small has 0.48 s left, giving 0.96^2 x 1 = 0.9216; Medium
        // has 0.28 s left, giving about 0.933^2 x 2 = 1.742.
        Assert.Equal(k0 * k0 * 1f, shakes[0].Offset.Length(), 4);
        Assert.Equal(k1 * k1 * 2f, shakes[1].Offset.Length(), 4);
        Assert.Equal(0f, shakes[0].Offset.Y);

        // At 0.32 s Medium's 0.3 s are over while Small has 0.18 s left, which the next 0.3 s use
        // up.
        _t.StepSeconds(0.3f);
        Assert.Single(CameraFX.ActiveShakes);
        _t.StepSeconds(0.3f);
        Assert.Empty(CameraFX.ActiveShakes);
        Assert.Equal(Rest, _camera.LocalPosition);
        Assert.Equal(RestRotation, _camera.LocalRotation);
    }

    [Fact]
    public void ARotationalShakeKeepsItsFullAngleUntilItsLastFrameThenSnapsBack()
    {
        _t.Step();
        // No movement, 10 degrees of turn, for 0.1 s. That is five frames of 0.02 s: four turned
        // ones, then the one that restores the pose.
        CameraFX.ShakeCamera(0f, 10f, 0.1f, 1f, 20f);
        for (int i = 0; i < 4; i++)
        {
            _t.Step();
            var turn = Quaternion.Inverse(RestRotation) * _camera.LocalRotation;
            // W is the cosine of half the angle. Its absolute value is taken because q and -q are
            // the same rotation, and the clamp keeps a rounding error above 1 from making Acos
            // return NaN.
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Normalize(turn).W), 0f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 9.9f, 14.2f); // about x and y together: never decays
        }
        _t.Step();
        Assert.Equal(RestRotation, _camera.LocalRotation);
        Assert.Equal(Rest, _camera.LocalPosition);
    }

    /// <summary>
    /// With radius 10 and amplitude 4, a distance of 5 gives 4 x (1 - 5/10) = 2. Beyond the radius
    /// the result stays at 0 instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(5f, 2f)]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    public void AShakeWithARadiusWeakensWithTheHorizontalDistanceFromTheShip(float distance, float amplitude)
    {
        var shipGo = new GameObject("Ship");
        var ship = shipGo.AddComponent<Player>();
        ship.Enabled = false;
        Player.singleton = ship;
        shipGo.Transform.Position = new Vector3(1f, 0f, 2f);
        _t.Step();
        float raised = -1f;
        CameraFX.EventCameraShake += (a, _, _) => raised = a;
        // Height does not count: only the horizontal distance.
        CameraFX.Shake(CameraFX.ShakeType.Big, new Vector3(1f + distance, 30f, 2f));
        Assert.Equal(amplitude, raised, 4);
        Assert.Single(CameraFX.ActiveShakes); // a zero-amplitude shake still runs its time
    }

    [Fact]
    public void CallShakesWithoutAShipTakeTheFullAmplitude()
    {
        _t.Step();
        float raised = -1f;
        CameraFX.EventCameraShake += (a, _, _) => raised = a;
        _fx.CallBigShake();
        Assert.Equal(4f, raised);
        Assert.Equal(1, Noctaris.Engine.Members.Messages.Send(_fx.GameObject, "CallSmallShake", Noctaris.Engine.Members.MessageArg.None));
        Assert.Equal(1f, raised);
    }

    [Fact]
    public void TheMotionBlurFadesWithTheSquareOfItsTimeLeft()
    {
        _t.Step();
        _fx.MotionBlur([1f]);
        Assert.False(_fx.MotionBlurEnabled);
        // Both values are needed: strength 1 and duration 2 s. After 1 s half the time is left, so
        // the amount is 0.5^2 x 1 = 0.25.
        _fx.MotionBlur([1f, 2f]);
        _t.StepSeconds(1f);
        Assert.Equal(0.25f, _fx.MotionBlurAmount, 3);
        _t.StepSeconds(1.02f);
        Assert.False(_fx.MotionBlurEnabled);
    }

    [Fact]
    public void ThundersStrikeWithinTheirRangeAndEachIsFollowedByAThunderShake()
    {
        var storm = _fx.GameObject.AddComponent<StormFX>();
        storm._AnimationTime = 0.2f;
        // The storm is added before this step, so the manager has already picked it up when
        // thunders are enabled.
        _t.Step();
        Assert.Same(storm, _fx.Storm);
        var strikes = new List<float>();
        var shakes = new List<float>();
        storm.ThunderSoundPlayed += (_, _, _) => { };
        CameraFX.EventCameraShake += (a, _, _) => shakes.Add(Noctaris.Engine.Time.SinceStart);
        _fx.EnableThunders([0.5f, 1f]);
        float last = -1f;
        for (int i = 0; i < 400; i++)
        {
            _t.Step();
            // With 0.02 s frames this window catches a flash in a single frame. The 0.1 s gap
            // below still merges neighbouring hits, so one flash cannot count as two strikes.
            if (storm.Enabled && storm.Timer <= 0.021f && storm.Timer > 0f)
            {
                float now = Noctaris.Engine.Time.SinceStart;
                if (last < 0f || now - last > 0.1f) strikes.Add(now);
                last = now;
            }
        }
        _fx.DisableThunders();
        // 400 frames are 8 s, and intervals of 0.5 to 1 s fit about 8 to 16 strikes into them. The
        // bounds on the gaps below allow about one frame of rounding.
        Assert.InRange(strikes.Count, 6, 16);
        for (int i = 1; i < strikes.Count; i++) Assert.InRange(strikes[i] - strikes[i - 1], 0.48f, 1.03f);
        // Every strike is shaken 0.6 s later (the last may still be pending).
        Assert.InRange(shakes.Count, strikes.Count - 1, strikes.Count);
        for (int i = 0; i < shakes.Count; i++) Assert.InRange(shakes[i] - strikes[i], 0.56f, 0.64f);
    }

    [Fact]
    public void BlastsNeedTheStormEffect()
    {
        _fx._MegaBombBlastColor = new Color(1f, 0.5f, 0f, 1f);
        _fx._MegaBombBlastBrightness = 0.8f;
        _fx._MegaBombBlastAnimTime = 0.5f;
        _fx._SelfDestructionBlastColor = new Color(0f, 0f, 1f, 1f);
        _t.Step();
        _fx.MegaBombBlast(); // no storm: nothing
        var storm = _fx.GameObject.AddComponent<StormFX>();
        // The storm was added after the manager started, so this call has to come before the blast
        // for it to be used.
        _fx.EvStartGame();
        _fx.SelfDestructionBlast();
        Assert.True(storm.Enabled);
        Assert.Equal(0f, storm.Timer);
        Assert.Equal(0f, storm.CurrentColor.R);
        Assert.Equal(1f, storm.CurrentColor.B);
    }

    /// <summary>
    /// The maximum itself is included: Small yields amplitude 1, and Big yields 1, 2 and 4. A
    /// Thunder shake of 0.5 would be cast to 0 and break the set comparison.
    /// </summary>
    [Theory]
    [InlineData(CameraFX.ShakeType.None, new int[0])]
    [InlineData(CameraFX.ShakeType.Small, new[] { 1 })]
    [InlineData(CameraFX.ShakeType.Big, new[] { 1, 2, 4 })]
    public void RandomShakesStayBelowTheirMaximumKind(CameraFX.ShakeType max, int[] amplitudes)
    {
        var random = new GameObject("Random").AddComponent<RandomCameraShakes>();
        random._MaxShakePower = max;
        random._Duration = 6f;
        random._MinInterval = random._MaxInterval = 0.1f;
        random._Autoplay = true;
        var seen = new HashSet<int>();
        CameraFX.EventCameraShake += (a, _, _) => seen.Add((int)a);
        // Two entries now describe Big. Neither has a positive radius, so 4 is the expected
        // amplitude whichever one is used.
        _fx.shakeDefinitions = [.. _fx.shakeDefinitions,
            new CameraFX_ShakeDef { type = CameraFX.ShakeType.Big, time = 1f, amplitude = 4f, speed = 8f, minMaxScale = new Vector2(1f, 1f) }];
        _fx.shakeDefinitions[2].radius = -1f;
        _t.StepSeconds(7f);
        Assert.Equal(amplitudes.ToHashSet(), seen);
    }

    [Fact]
    public void AnimOnShakePlaysItsClipOnEveryShakeWhileEnabled()
    {
        var go = new GameObject("Siren");
        var player = go.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("Pulse");
        clip.SetCurve("", "m_LocalScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 2f)));
        player.Clips.Add(clip);
        player.DefaultClip = clip;
        var anim = go.AddComponent<AnimOnShake>();
        _t.Step();
        _fx.CallSmallShake();
        Assert.True(player.IsPlaying());
        // Stopped first, so that a clip still playing from the first shake cannot hide whether the
        // disabled component reacted to the second.
        player.Stop();
        anim.Enabled = false;
        _fx.CallSmallShake();
        Assert.False(player.IsPlaying());
    }
}
