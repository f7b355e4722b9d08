/*
 * Drives the intro flight, the camera tilt and the EMP field by hand, on objects each test builds
 * itself. A test calls the flight's keyframe operations or raises its events directly, then steps
 * the world at 60 frames a second, so 120 steps are two seconds. Drags enter through the test
 * world's touch input, and the outcome is read back from rotations and from which objects are
 * active or alive. The constructor comes first: it registers the game's components and fixes the
 * screen size that the drags are measured against.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages.Intro;

using Noctaris.Cards;
using Noctaris.Stages;
using IntroFlight = Noctaris.Stages.Intro;

/// <summary>The intro flight's keyframe operations, the camera tilt a drag makes, and the EMP field.</summary>
public sealed class IntroFlightTests : IDisposable
{
    private readonly TestWorld _t = new(1f / 60f);

    public IntroFlightTests()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        // On a 540 by 960 screen, the drags below of 540 across and 960 along the height are one
        // full width and one full height.
        ScreenManager.m_nWidth = 540;
        ScreenManager.m_nHeight = 960;
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheIntroMarksTheIntroStageWhileItExistsAndClosesItWhenTheStageEnds()
    {
        var events = new List<string>();
        IntroFlight.EventIntroStarted += () => events.Add("started");
        IntroFlight.EventIntroFlyInto += () => events.Add("fly-into");
        IntroFlight.EventIntroFlightFinished += () => events.Add("finished");
        var closing = new GameObject("Closing");
        closing.SetActive(false);
        var go = new GameObject("Intro");
        var animator = go.AddComponent<Animator>();
        var intro = go.AddComponent<IntroFlight>();
        intro._Activate = closing;
        // True before any step has run, so adding the component is enough to set the flag.
        Assert.True(Stage._IntroStage);
        _t.Step(2);

        intro.onIntroStarted();
        intro.onIntroFlyInto();
        Assert.True(animator.Enabled);
        intro.onIntroFinished();
        Assert.Equal(new[] { "started", "fly-into", "finished" }, events);
        Assert.False(animator.Enabled);

        // The end of the flight alone does not show the closing object; it waits for the
        // intro-completed event raised next.
        Assert.False(closing.ActiveSelf);
        StageIntro.RaiseIntroCompleted();
        Assert.True(closing.ActiveSelf);

        EngineObject.Destroy(go);
        _t.Step();
        Assert.False(Stage._IntroStage);
    }

    /// <summary>
    /// A unit quaternion's W is the cosine of half the angle, so W = 0.9914 gives about 15 degrees.
    /// The absolute value treats a quaternion and its negation as the same rotation, and the clamp
    /// keeps a rounding error above 1 from giving NaN. The result has no sign, which is why the
    /// drag test also reads the roll.
    /// </summary>
    private static float TiltDegrees(Transform t) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(t.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void ADragTiltsTheViewUntilTheShipFliesInAndTheTiltSpringsBackWhenLifted()
    {
        var cam = new GameObject("IntroCamera").AddComponent<IntroCameraRotation>();
        _t.Step();
        var at = new Vector2(270, 480);

        // Before the flight starts a drag does nothing.
        _t.Input.TouchDown(0, at);
        _t.Step();
        _t.Input.TouchMove(0, at + new Vector2(540, 0));
        _t.Step(30);
        Assert.True(TiltDegrees(cam.Transform) < 0.01f);
        _t.Input.TouchUp(0);
        _t.Step();

        IntroFlight.RaiseIntroStarted();
        _t.Input.TouchDown(0, at);
        _t.Step();
        _t.Input.TouchMove(0, at + new Vector2(540, 0));
        _t.Step(120);
        // A full-width drag to the right asks for a roll of -15 degrees; the blend gets close in 2 s.
        Assert.InRange(TiltDegrees(cam.Transform), 13f, 15.01f);
        float roll = Rotations.ToEuler(cam.Transform.LocalRotation).Z;
        // Brings an angle given as 0 to 360 into the signed range: 346 becomes -14.
        if (roll > 180f) roll -= 360f;
        Assert.InRange(roll, -15.01f, -13f);

        _t.Input.TouchUp(0);
        _t.Step(180);
        Assert.True(TiltDegrees(cam.Transform) < 0.5f, $"tilt {TiltDegrees(cam.Transform)} after lifting");

        // After the fly-in dragging has no effect, and a tilt made returns to none.
        _t.Input.TouchDown(0, at);
        _t.Step();
        _t.Input.TouchMove(0, at + new Vector2(0, -960));
        _t.Step(60);
        float tilted = TiltDegrees(cam.Transform);
        Assert.True(tilted > 2f);
        // The finger is still down here, so the return to no tilt comes from the fly-in and not
        // from a lift.
        IntroFlight.RaiseIntroFlyInto();
        _t.Step(180);
        Assert.True(TiltDegrees(cam.Transform) < 0.5f);
        Assert.True(cam.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEmpFieldGivesWayToItsWaveOnlyWithTheCardThatDisablesIt(bool card)
    {
        // Marked before the field component exists, so the card is already collected whenever the
        // field looks for it.
        if (card) CardsManager.singleton.MarkCollected("CCard11", 0f);
        var wave = new GameObject("WaveEMP");
        wave.SetActive(false);
        var field = new GameObject("EMPField");
        var emp = new GameObject("Emp").AddComponent<StageEmpField>();
        emp._WaveEMP = wave;
        emp._EMPField = field;
        _t.Step(2);

        Assert.Equal(card, wave.ActiveSelf);
        // With the card the field object is destroyed, not just hidden; without it the field lives
        // on and the wave stays off.
        Assert.Equal(!card, field.IsAlive);
    }
}
