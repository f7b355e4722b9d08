using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Game.Tests.Stages.End;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Game.Tests.Content;

/// <summary>
/// The lookout post, the supply drop, the patrol drone and the soft clouds of the generated stages, played in a
/// shipped scene: their motion helpers, clips and state machines come from content.
/// </summary>
[Collection(StagePlayThrough.Collection)]
public sealed class StageSceneryMotionTests
{
    private static ContentStageWorld Load(string scene) => ContentStageWorld.Playing(scene, StagePlayThrough.FrameTime);

    /// <summary>The object at a path from a scene root, active or not.</summary>
    private static GameObject Under(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(path[..slash]) ?? throw new Xunit.Sdk.XunitException($"no root {path[..slash]}");
        return root.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new Xunit.Sdk.XunitException($"no object at {path}");
    }

    private static float Degrees(Quaternion a, Quaternion b) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 2f * 180f / MathF.PI;

    [Fact]
    public void TheLookoutAndTheSupplyDropComeAliveAsTheCameraPasses()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        var sentry = Under("GroundUnits/LookoutPost/Sentry").GetComponent<Animator>()!;
        var poses = new List<string>();
        sentry.StateEntered += poses.Add;
        var beam = Under("GroundUnits/LookoutPost/Searchlight/Beam");
        var sign = Under("GroundUnits/LookoutPost/WarningSign");
        Assert.False(beam.ActiveSelf);

        ship.FlyUntil(() => GameCamera.singleton.PivotPosition.Z > 56f, StagePlayThrough.MaxFrames);
        ship.Release();

        // The alarm keeps the beam and the sign on; the sign has popped up to its own size.
        Assert.True(beam.ActiveSelf && sign.ActiveSelf);
        Assert.Equal(1.3f, sign.Transform.LossyScale.X, 2);
        // The searchlight keeps turning after the ship.
        var light = Under("GroundUnits/LookoutPost/Searchlight").Transform;
        var toShip = Vector3.Normalize(Player.singleton!.Transform.Position - light.Position);
        Assert.True(Vector3.Dot(light.Forward, toShip) > 0.8f, $"the searchlight looks {light.Forward}, the ship is {toShip}");
        // The radar turns at its own pace while its lamp hangs straight down: the lamp is set upright in the
        // frame's updates, and the arm's clip turns it on by one frame's step afterwards.
        var radar = Under("GroundUnits/LookoutPost/Radar").GetComponent<ClipPlayer>()!;
        Assert.True(radar.IsPlaying("RadarSpin"));
        float speed = radar["RadarSpin"]!.Speed;
        Assert.InRange(speed, 0.6f, 1.5f);
        float step = 360f / 3f * speed * StagePlayThrough.FrameTime;
        Assert.True(Degrees(Under("GroundUnits/LookoutPost/Radar/HangingLamp").Transform.Rotation, Quaternion.Identity) < step + 0.5f);
        // The sentry's idle passes asked for new poses more than once.
        Assert.True(poses.Count(p => p is "Look" or "Wave") >= 2, string.Join(", ", poses));

        // The supplies have come down and settled.
        var crate = Under("GroundUnits/SupplyDrop/Crate");
        Assert.Equal(0f, crate.Transform.Position.Y, 3);
        Assert.False(crate.GetComponent<Noctaris.Effects.Motion.MoveToZeroY>()!.Enabled);
        var tumbler = Under("GroundUnits/SupplyDrop/TumblingCrate").Transform;
        Assert.Equal(0f, tumbler.Position.Y, 3);
        Assert.True(Degrees(tumbler.Rotation, Quaternion.Identity) < 0.5f);
        var sled = Under("GroundUnits/SupplyDrop/Sled").Transform.LocalPosition;
        Assert.Equal(0f, sled.X, 3);
        Assert.Equal(0f, sled.Z, 3);
        Assert.True(Degrees(Under("GroundUnits/SupplyDrop/Crate/Parachute").Transform.LocalRotation, Quaternion.Identity) < 0.5f);
    }

    [Fact]
    public void TheDroneKeepsToOneOfItsBeatsAndIsUrgedOnAndTheCloudsHaveTheirOwnCamera()
    {
        using var w = Load("Stage_3");
        var ship = new ScriptedShip(w.T) { Invincible = true };
        var drone = Under("DronePatrol/PatrolDrone");
        var beats = new[] { Under("DronePatrol/DronePath1"), Under("DronePatrol/DronePath2") }.Select(p => p.GetComponent<KVT_RNS>()).ToList();

        ship.FlyUntil(() => GameCamera.singleton.PivotPosition.Z > 92f, StagePlayThrough.MaxFrames);
        ship.Release();

        Assert.Contains(drone.GetComponent<KVT_RNSRider>()!._Spline, beats);
        var animator = drone.GetComponent<Animator>()!;
        // Two steps past the trigger: the rotor's state machine runs at the last step's speed.
        Assert.Equal(2.2f, animator.Speed, 2);
        Assert.True(animator.GetFloat("Speed") > 0f);

        var main = Camera.Main!;
        Assert.Equal(0, main.CullingMask & (1 << 14));
        Assert.NotNull(Under("CameraRig/Main Camera/CloudsCamera").GetComponent<Camera>()!.TargetTexture);
    }
}
