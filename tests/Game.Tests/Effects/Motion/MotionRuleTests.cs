/*
 * Runs the small motion components through one theory, one named case each. On creates the object
 * and configures the component before it wakes, the case steps the TestWorld for a known time, and
 * the pose and the Enabled flag are compared with values worked out by hand. Frames last 0.02 s,
 * and several cases step one frame beyond the nominal end because summed frame times may fall just
 * short of it.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Motion;

using Noctaris.Effects.Motion;

/// <summary>The one-rule motion components, one case each: what they do, and where they stop.</summary>
public sealed class MotionRuleTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// A fixed seed makes the cases with random points or rotations repeatable.
    /// </summary>
    public MotionRuleTests() => GameRandom.InitState(9);

    public void Dispose() => _t.Dispose();

    /// <summary>An object at <paramref name="position"/> with <typeparamref name="T"/>, set up before it wakes.</summary>
    private static T On<T>(Vector3 position, Action<T>? setup = null) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Inactive while the component is added and set up, so its waking code already sees the
        // configured values.
        go.SetActive(false);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Turns an angle into its signed difference from 0, so 359.99 compares as -0.01 and not as
    /// almost a full turn.
    /// </summary>
    private static float Near(float angle) => Maths.DeltaAngle(0f, angle);

    /// <summary>
    /// Allows a thousandth of a unit for the rounding of summed frame times.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>Moves its object along x by 1 a second, as another component would.</summary>
    private sealed class DriftX : Behaviour
    {
        protected override void OnUpdate() => Transform.Position += new Vector3(Noctaris.Engine.Time.DeltaTime, 0f, 0f);
    }

    public static TheoryData<string> Cases => new()
    {
        "MoveToZeroY brings y 10 to 0 in 2 s, leaves x to others and stops",
        "MoveToLocalZeroXZ keeps local y",
        "AlignOverTime settles on y 0, the target x and no turn",
        "AlignLocalEuler.Setup blends each angle without the shortest way round",
        "RotateLocalEuler.SetSpeedLerp of 0.01 s is at once, of 0.5 s blends",
        "RotateLocalEuler with one random rotation stops after it",
        "StickToTarget without a target stays, with one follows",
        "MoveToRandomPoints on points of one position keeps going",
        "QuickAnimation stops at a clamped curve's end, never on a looping one",
        "GlobalPositionPrzechyl banks at most MaxPrzechyl and starts where it is",
        "FreezeGlobalRotation keeps the object unturned",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachMotionFollowsItsRule(string rule)
    {
        // The first word of the case text picks the branch and the rest is only its readable name.
        // A new text therefore needs a matching label below, and two rules for one component need
        // different first words.
        switch (rule.Split(' ')[0])
        {
            case "MoveToZeroY":
            {
                var m = On<MoveToZeroY>(new Vector3(0f, 10f, 0f), c =>
                {
                    c._Time = 2f;
                    c._Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
                });
                // A second component moves x at the same time; had the motion written back the
                // whole position, x would not reach 1.9.
                m.GameObject.AddComponent<DriftX>();
                _t.StepSeconds(1f);
                Assert.Equal(5f, m.Transform.Position.Y, 2);
                _t.StepSeconds(1f);
                _t.Step(); // the frame the phase passes 1 in the face of rounding
                Assert.Equal(0f, m.Transform.Position.Y, 4);
                Assert.False(m.Enabled);
                Assert.True(m.Transform.Position.X > 1.9f, "x is not overwritten");
                break;
            }
            case "MoveToLocalZeroXZ":
            {
                // Without a parent, local and world position are the same. Half the time halves x
                // and z, 4 to 2 and -2 to -1, while y stays 3.
                var m = On<MoveToLocalZeroXZ>(new Vector3(4f, 3f, -2f), c => c._Time = 1f);
                _t.StepSeconds(0.5f);
                Close(new Vector3(2f, 3f, -1f), m.Transform.LocalPosition);
                _t.StepSeconds(0.5f);
                _t.Step();
                Assert.Equal(new Vector3(0f, 3f, 0f), m.Transform.LocalPosition);
                Assert.False(m.Enabled);
                break;
            }
            case "AlignOverTime":
            {
                // Starts off in height, x and turn at once. No override is set for z, so its 3
                // must survive.
                var m = On<AlignOverTime>(new Vector3(2f, 5f, 3f), c =>
                {
                    c._AlignmentTime = 1f;
                    c._OverrideX = true;
                    c._TargetX = -1f;
                    c.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
                });
                _t.StepSeconds(1f);
                _t.Step();
                Assert.Equal(new Vector3(-1f, 0f, 3f), m.Transform.LocalPosition);
                Assert.True(Rotations.Angle(Quaternion.Identity, m.Transform.LocalRotation) < 0.01f);
                Assert.False(m.Enabled);
                break;
            }
            case "AlignLocalEuler.Setup":
            {
                var m = On<AlignLocalEuler>(Vector3.Zero, c => c._Time = 0f);
                _t.Step();
                m.Transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
                // The array holds three target angles and then the duration, here 1 s. Setup must
                // leave the component enabled, whatever its earlier run did.
                m.Setup(new[] { 0f, 0f, 0f, 1f });
                Assert.True(m.Enabled);
                _t.StepSeconds(0.5f);
                Assert.Equal(175f, m.Transform.LocalEulerAngles.Y, 1); // halfway from 350 down to 0, not via 355
                _t.StepSeconds(0.5f);
                _t.Step();
                Assert.Equal(0f, Near(m.Transform.LocalEulerAngles.Y), 2);
                Assert.False(m.Enabled);
                break;
            }
            case "RotateLocalEuler.SetSpeedLerp":
            {
                var m = On<RotateLocalEuler>(Vector3.Zero);
                // 0.01 s is shorter than one frame, so the first update already has the full
                // speed.
                m.SetSpeedLerp(Vector3.Zero, new Vector3(0f, 100f, 0f), 0.01f);
                _t.Step();
                Assert.Equal(100f, m.m_vSpeed.Y);
                m.SetSpeedLerp(Vector3.Zero, new Vector3(0f, 200f, 0f), 0.5f);
                // 0.26 s of 0.5 s is 0.52 of the way, and 0.52 of 200 is 104.
                _t.StepSeconds(0.26f);
                Assert.Equal(104f, m.m_vSpeed.Y, 1);
                _t.StepSeconds(0.5f);
                Assert.Equal(200f, m.m_vSpeed.Y);
                Assert.Equal(100f, m._RotationSpeed.Y); // the blend leaves the setting alone
                break;
            }
            case "RotateLocalEuler":
            {
                var m = On<RotateLocalEuler>(Vector3.Zero, c =>
                {
                    c._OneRandomRotation = true;
                    c._RotationSpeed = new Vector3(0f, 90f, 0f);
                });
                _t.Step();
                // Taken after the single random rotation. At 90 degrees a second, five more frames
                // would add 9 degrees if it were still turning.
                var pose = m.Transform.LocalEulerAngles;
                _t.Step(5);
                Assert.False(m.Enabled);
                Assert.Equal(pose, m.Transform.LocalEulerAngles);
                break;
            }
            case "StickToTarget":
            {
                // No target is set yet, so the frames before one is assigned must leave the
                // position alone.
                var m = On<StickToTarget>(new Vector3(1f, 2f, 3f));
                _t.Step(3);
                Assert.Equal(new Vector3(1f, 2f, 3f), m.Transform.Position);
                m._Target = new GameObject("Target").Transform;
                m._Target.Position = new Vector3(7f, 0f, 0f);
                _t.Step();
                Assert.Equal(new Vector3(7f, 0f, 0f), m.Transform.Position);
                break;
            }
            case "MoveToRandomPoints":
            {
                var points = Enumerable.Range(0, 3).Select(i => new GameObject("P" + i).Transform).ToArray();
                // All points lie where the object already stands, so every leg has length zero and
                // there is no distance to measure progress by.
                foreach (var p in points) p.LocalPosition = new Vector3(2f, 0f, 2f);
                var m = On<MoveToRandomPoints>(new Vector3(2f, 0f, 2f), c =>
                {
                    c._Points = points;
                    c._Speed = 1f;
                    c._WaitTime = new Vector2(0.1f, 0.1f);
                });
                int waits = 0;
                for (int i = 0; i < 100; i++)
                {
                    // Counts the moments when the wait timer goes from idle to running. 100 frames
                    // are 2 s, and with waits of 0.1 s at least five must begin; a motion stuck on
                    // an empty leg would show one at most.
                    bool waiting = m.m_fWaitTimer > 0f;
                    _t.Step();
                    if (!waiting && m.m_fWaitTimer > 0f) waits++;
                }
                Assert.True(waits >= 5, $"legs of no length end at once ({waits} waits in 2 s)");
                break;
            }
            case "QuickAnimation":
            {
                // The curve ends at 0.5 s with the value 2, so after 0.6 s the scale must rest at
                // exactly 2 and the component be off.
                var once = On<QuickAnimation>(Vector3.Zero, c =>
                {
                    c.Affect = QuickAnimation.EAnimatedProperty.ScaleUniform;
                    c.Curve = AnimationCurve.Linear(0f, 1f, 0.5f, 2f);
                });
                var loop = On<QuickAnimation>(Vector3.Zero, c =>
                {
                    c.Affect = QuickAnimation.EAnimatedProperty.LocalPositionY;
                    c.Curve = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
                    c.Curve.PostWrapMode = WrapMode.Loop;
                });
                _t.StepSeconds(0.6f);
                Assert.False(once.Enabled);
                Assert.Equal(new Vector3(2f, 2f, 2f), once.Transform.LocalScale);
                // 3.6 s in all is more than seven rounds of the 0.5 s curve, so passing its end
                // must not stop the looping one.
                _t.StepSeconds(3f);
                Assert.True(loop.Enabled);
                break;
            }
            case "GlobalPositionPrzechyl":
            {
                // Starts far from the origin: a previous position taken as zero would make the
                // first frame look like a jump of 100 units and bank the object.
                var m = On<GlobalPositionPrzechyl>(new Vector3(100f, 0f, 0f));
                _t.Step(2);
                Assert.Equal(0f, Near(m.Transform.LocalEulerAngles.Z), 3); // no jump from the origin
                float most = 0f;
                for (int i = 0; i < 100; i++)
                {
                    m.Transform.Position += new Vector3(1f, 0f, 0f); // 50 units a second towards +x
                    _t.Step();
                    // Moving towards +x banks to negative z angles, so the strongest bank is the
                    // minimum. It must reach the limit of 15 degrees and not pass it.
                    most = MathF.Min(most, Near(m.Transform.LocalEulerAngles.Z));
                }
                Assert.Equal(-15f, most, 2);
                break;
            }
            case "FreezeGlobalRotation":
            {
                var parent = new GameObject("Parent");
                parent.Transform.Rotation = Rotations.Euler(30f, 40f, 50f);
                // The parent is attached before waking and the world pose is not kept, so the
                // child would take on the parent's turn if nothing held it upright.
                var m = On<FreezeGlobalRotation>(Vector3.Zero, c => c.Transform.SetParent(parent.Transform, keepWorldPose: false));
                _t.Step();
                Assert.True(Rotations.Angle(Quaternion.Identity, m.Transform.Rotation) < 0.01f);
                break;
            }
            default:
                // A case text without a branch fails here and does not pass unnoticed.
                throw new InvalidOperationException(rule);
        }
    }
}
