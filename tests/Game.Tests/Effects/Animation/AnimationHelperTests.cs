/*
 * Tests four small animation helpers: a scale driven by a curve, a resize, stepped animator speeds
 * and an animator speed matched to the camera scroll. Each test builds one object, steps the world
 * and compares scale or speed with a value worked out from the settings. A frame is 0.05 s, so 20
 * frames make a second.
 */
using System.Numerics;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Effects.Animation;
using Noctaris.Engine;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Effects.Animation;

public sealed class AnimationHelperTests : IDisposable
{
    private readonly TestWorld _t = new(0.05f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ACurveScaleRunsOnceAndPlayAfterwardsDoesNotReplayIt()
    {
        var go = new GameObject("Star");
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var anim = go.AddComponent<AnimCurve>();
        anim._Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        anim._PlayOnAwake = true;
        go.SetActive(true);
        _t.Step(10);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3); // half-way: base x 0.5
        // Brings the total to 1.5 s, past the end of the 1 s curve.
        _t.Step(20);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        // Overwrites the final scale so that the effect of the next Play can be seen.
        go.Transform.LocalScale = Vector3.One;
        anim.Play();
        _t.Step(5);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3); // only the end value again
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void AResizePlaysOnCreationAndEndsExactlyAtItsEndSize()
    {
        var go = new GameObject("Shine");
        var resize = go.AddComponent<ResizeAnim>();
        resize._MinSize = Vector3.Zero;
        resize._MaxSize = new Vector3(2f, 2f, 2f);
        resize._AnimationTime = 0.3f;
        resize._ResizeAnimation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The object was active from the start and its fields were set afterwards, so the run with
        // these values is started by hand.
        resize.Play();
        // 0.3 s is six frames: three reach the middle, and the four after them go one frame past
        // the end, which leaves room for rounding.
        _t.Step(3);
        Assert.True(resize.IsPlaying);
        _t.Step(4);
        Assert.False(resize.IsPlaying);
        Assert.False(resize.Enabled);
        // Compared without tolerance, so the last frame must write the end size itself and not a
        // nearly finished value.
        Assert.Equal(new Vector3(2f, 2f, 2f), go.Transform.LocalScale);
        resize.Reset();
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
    }

    [Fact]
    public void SpeedStepsApproachEachStepAndStopAtTheLast()
    {
        var go = new GameObject("Fan");
        var animator = go.AddComponent<Animator>();
        go.SetActive(false);
        var steps = go.AddComponent<AnimatorSpeedSteps>();
        steps.Anim = animator;
        steps.SpeedSteps.AddRange(new[] { 1f, 3f });
        steps.SmoothTime = 0.5f;
        go.SetActive(true);
        // Activation alone applies the first entry; no frame has run yet.
        Assert.Equal(1f, animator.Speed);
        steps.NextStep();
        // 12 frames are 0.6 s, slightly more than the smoothing time. By then the speed must be
        // exactly 3 and the component must have switched itself off.
        _t.Step(12);
        Assert.Equal(3f, animator.Speed);
        Assert.False(steps.Enabled);
        steps.NextStep(); // the last step: nothing
        // With two entries, index 1 is the last, so the extra call neither advances the step nor
        // enables the component again.
        Assert.Equal((1, false), (steps.Step, steps.Enabled));
    }

    [Fact]
    public void TheAnimatorKeepsPaceWithTheScrollOfAHarderDifficulty()
    {
        var data = new GameObject("GlobalGameData").AddComponent<GlobalGameData>();
        // With normal at 1, hard's 1.2 is the speed the animator must end up with.
        data.difficultyHard.scrollMultiplier = 1.2f;
        data.difficultyNormal.scrollMultiplier = 1f;
        GameSettings.m_eSelectedDifficulty = EGameDifficulty.Hard;
        var go = new GameObject("Tank");
        var animator = go.AddComponent<Animator>();
        go.AddComponent<AdjustAnimatorSpeedToCameraScroll>();
        _t.Step();
        Assert.Equal(1.2f, animator.Speed, 4);
    }
}
