/*
 * Tests AnimationCurve by evaluating small curves at times whose values can be worked out by hand.
 * The cases cover wrapping before the first and after the last key, key sorting, the linear,
 * smooth, eased and constant shapes, and curves with no usable span. The curves are evaluated
 * directly, with no host, rig or log, so the class stays outside the "Engine" collection.
 */
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// A triangle of 0, 10, 0 at times 0, 1, 2. The mode after the end comes first in the
    /// parameters, the mode before the start second.
    /// </summary>
    static AnimationCurve Ramp(WrapMode post = WrapMode.ClampForever, WrapMode pre = WrapMode.ClampForever) =>
        new(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f)) { preWrapMode = pre, postWrapMode = post };

    /// <summary>
    /// Each time is folded into [0, 2] first: looping takes 2.5 to 0.5 and -0.5 to 1.5, both worth
    /// 5, while ping-pong mirrors 3.5 to 0.5 and -1 to 1.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.ClampForever, 0.5f, 5f)]
    [InlineData(WrapMode.ClampForever, 1.5f, 5f)]
    [InlineData(WrapMode.ClampForever, 3f, 0f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    [InlineData(WrapMode.Once, 5f, 0f)]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.Loop, 3f, 10f)]
    [InlineData(WrapMode.Loop, -0.5f, 5f)]
    [InlineData(WrapMode.PingPong, 3f, 10f)]   // 2 -> back to 1
    [InlineData(WrapMode.PingPong, 3.5f, 5f)]
    [InlineData(WrapMode.PingPong, 4f, 0f)]
    [InlineData(WrapMode.PingPong, -1f, 10f)]
    public void LinearCurveWrapsOutsideItsKeys(WrapMode wrap, float time, float expected)
    {
        var c = Ramp(wrap, wrap);
        Assert.Equal(expected, c.Evaluate(time), 3);
    }

    [Fact]
    public void CurveKeysAreSortedAndCurveStartingLateWrapsFromItsFirstKey()
    {
        // Keys are passed in reverse, so the start time of 1 depends on sorting. The loop's period
        // is 3 - 1 = 2, counted from the first key and not from zero.
        var c = new AnimationCurve(new Keyframe(3f, 30f), new Keyframe(1f, 10f)) { postWrapMode = WrapMode.Loop, preWrapMode = WrapMode.Loop };
        Assert.Equal(1f, c.startTime);
        Assert.Equal(20f, c.Evaluate(2f), 3);
        Assert.Equal(20f, c.Evaluate(4f), 3);   // 4 -> 2 in a loop of [1, 3]
        Assert.Equal(20f, c.Evaluate(0f), 3);   // 0 -> 2
    }

    [Fact]
    public void SmoothCurvePassesThroughItsKeysAndDiffersFromLinearBetween()
    {
        var smooth = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 0f), (3f, 1f));
        var linear = AnimationCurve.Lines((0f, 0f), (1f, 1f), (2f, 0f), (3f, 1f));
        // Whole times are the keys themselves, where both shapes must agree.
        for (int i = 0; i <= 3; i++) Assert.Equal(linear.Evaluate(i), smooth.Evaluate(i), 4);
        // The Catmull-Rom slope at key 1 is (0 - 0) / 2 = 0: the curve bulges above the straight line before it.
        Assert.True(smooth.Evaluate(0.75f) > linear.Evaluate(0.75f));
        // Continuous across a key.
        Assert.Equal(smooth.Evaluate(1f - 1e-3f), smooth.Evaluate(1f + 1e-3f), 2);
    }

    [Fact]
    public void EaseInOutIsFlatAtBothEndsAndHalfWayInTheMiddle()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 2f, 4f);
        Assert.Equal(2f, c.Evaluate(1f), 4);
        // The straight line rises 4 over 2 s, a slope of 2, so 0.1 s from either end it is 0.2
        // away from the end value.
        Assert.True(c.Evaluate(0.1f) < 0.1f * 2f);          // slower than the straight line at the start
        Assert.True(4f - c.Evaluate(1.9f) < 0.1f * 2f);
    }

    [Fact]
    public void ConstantHoldsEachKeyUntilTheNext()
    {
        var c = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 2f), new Keyframe(2f, 3f)) { interpolation = CurveInterpolation.Constant };
        Assert.Equal(1f, c.Evaluate(0.99f));
        // A key's value counts from its exact time onwards, and the last one holds past the end.
        Assert.Equal(2f, c.Evaluate(1f));
        Assert.Equal(2f, c.Evaluate(1.5f));
        Assert.Equal(3f, c.Evaluate(2.5f));
    }

    [Fact]
    public void DegenerateCurvesGiveSafeValues()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-5f));
        var same = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(1f, 5f)) { postWrapMode = WrapMode.Loop };
        Assert.Equal(1, same.length);                       // the later key at the same time wins
        Assert.Equal(5f, same.Evaluate(3f));
        // NaN or infinity times zero is NaN, which is not equal to 0, so this passes for a finite
        // result of whatever size.
        Assert.Equal(0f, AnimationCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN) * 0f);
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Adding a key at a time already taken replaces that key: the line now runs from 0 to 3,
        // giving 1.5 half-way.
        c.AddKey(1f, 3f);
        Assert.Equal(2, c.length);
        Assert.Equal(1.5f, c.Evaluate(0.5f), 4);
    }
}
