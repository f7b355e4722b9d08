/*
 * Checks AnimationCurve as a function of time and as an editable list of keys. The evaluation
 * tests work from hand-computed values for Hermite spans, stepped tangents and times outside the
 * keys. The editing tests follow the indices that AddKey and MoveKey return, since both may
 * reorder the list. The last test confirms that evaluating allocates nothing.
 */
using Noctaris.Engine.Animation;

namespace Noctaris.Engine.Tests.Animation;

public class CurveTests
{
    [Fact]
    public void No_keys_give_zero_and_one_key_its_value()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        // A single key spans no time, so there is nothing to loop over and its tangents have no
        // neighbour to lead to. Its value must come back at any time, whatever the wrap mode.
        var one = new AnimationCurve(new Keyframe(2f, 7f, 5f, 5f)) { PostWrapMode = WrapMode.Loop };
        Assert.Equal(7f, one.Evaluate(-100f));
        Assert.Equal(7f, one.Evaluate(2f));
        Assert.Equal(7f, one.Evaluate(100f));
    }

    /// <summary>
    /// With flat tangents the curve is 3s² - 2s³, so s = 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]  // flat tangents: the smoothstep shape
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Hermite_between_flat_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Hermite_uses_left_out_and_right_in_tangents_scaled_by_the_span()
    {
        // The in-tangent of the left key and the out-tangent of the right key must not matter.
        var curve = new AnimationCurve(
            new Keyframe(0f, 0f, 100f, 2f),
            new Keyframe(2f, 0f, -2f, -100f));
        // h10 * 2 * dt + h11 * (-2) * dt at s = 0.5: 0.125 * 4 + 0.125 * 4
        Assert.Equal(1f, curve.Evaluate(1f), 5);

        // Slope tangents reproduce a straight line over a span longer than 1.
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3.5f, line.Evaluate(1.75f), 5);
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value()
    {
        // The step ends exactly at the next key: 0.99 still gives the left value, while 1 gives
        // the right key's own.
        var outStep = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, outStep.Evaluate(0.99f));
        Assert.Equal(5f, outStep.Evaluate(1f));

        // An infinite in-tangent on the right key has the same effect as an infinite out-tangent
        // on the left one, and the sign does not matter.
        var inStep = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 5f, float.NegativeInfinity, 0f), new Keyframe(2f, 0f));
        Assert.Equal(1f, inStep.Evaluate(0.5f));
        Assert.True(inStep.Evaluate(1.5f) is > 0f and < 5f); // the next span is smooth again
    }

    /// <summary>
    /// The keys span 2 units from 1. Looping 3.5 is 2.5 past the start, which wraps to 0.5 and
    /// gives 1.5; looping 0.5 is -0.5, which wraps to 1.5 and gives 2.5. PingPong repeats every 4
    /// units, so 3.5 runs 0.5 back from the end to 2.5, and 5.5 is 0.5 into the next cycle, at 1.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, 5f, 3f)]
    [InlineData(WrapMode.ClampForever, 5f, 3f)]
    [InlineData(WrapMode.Clamp, -5f, 1f)]
    [InlineData(WrapMode.Loop, 3.5f, 1.5f)]
    [InlineData(WrapMode.Loop, 5.25f, 1.25f)]
    [InlineData(WrapMode.Loop, 0.5f, 2.5f)]     // before the first key, looping backwards
    [InlineData(WrapMode.PingPong, 3.5f, 2.5f)]
    [InlineData(WrapMode.PingPong, 5.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 0.5f, 1.5f)]
    public void Wrap_modes_outside_the_keys(WrapMode mode, float time, float expected)
    {
        // value = time on keys 1..3, a span not starting at 0.
        var curve = AnimationCurve.Linear(1f, 1f, 3f, 3f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_stay_sorted_through_edits()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(1f, 99f)); // a key already sits there
        Assert.Equal(3, curve.Length);
        Assert.Equal(10f, curve.Evaluate(1f));

        // Moving the first key to 5 puts it behind the others, so the call returns its new index,
        // 2, and the old index now names another key.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(5f, 50f)));
        Assert.Equal(new[] { 1f, 2f, 5f }, curve.Keys.Select(k => k.Time));

        // Moving onto an occupied time keeps the old time but takes the new value.
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(2f, -1f)));
        Assert.Equal(1f, curve[0].Time);
        Assert.Equal(-1f, curve[0].Value);

        curve.RemoveKey(1);
        Assert.Equal(new[] { 1f, 5f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.FirstKeyTime);
        Assert.Equal(5f, curve.LastKeyTime);
        // Two keys are left, so index 2 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));

        var copy = curve.Keys;
        copy[0].Value = 1000f;
        Assert.Equal(-1f, curve[0].Value); // Keys hands out a copy
    }

    [Fact]
    public void SmoothTangents_follows_the_neighbours()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 2f));
        // A weight of 0 takes the slope between the two neighbours and a weight of 1 makes the
        // tangent flat. An end key has one neighbour, so key 0 takes the slope of its only span,
        // (5 - 0) / (1 - 0).
        curve.SmoothTangents(1, 0f);
        Assert.Equal(1f, curve[1].InTangent, 5);   // (2 - 0) / (2 - 0)
        Assert.Equal(1f, curve[1].OutTangent, 5);
        curve.SmoothTangents(1, 1f);
        Assert.Equal(0f, curve[1].OutTangent);
        curve.SmoothTangents(0, 0f);
        Assert.Equal(5f, curve[0].OutTangent, 5);
    }

    [Fact]
    public void Factories()
    {
        var line = AnimationCurve.DefaultLine();
        Assert.Equal(0.3f, line.Evaluate(0.3f), 5);
        Assert.Equal(1f, line.Evaluate(7f));
        // Curves can be edited, so a shared default would let one caller's change reach the
        // others.
        Assert.NotSame(line, AnimationCurve.DefaultLine());

        var constant = AnimationCurve.Constant(0f, 4f, 2.5f);
        Assert.Equal(2.5f, constant.Evaluate(1.3f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        // Times run from 0 to 9.99 over keys that end at 1, so the loop covers both spans and the
        // PingPong wrap.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f)) { PostWrapMode = WrapMode.PingPong };
        float sum = 0f;
        // The same loop once before measuring: every branch is compiled and its types loaded by then.
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.01f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }
}
