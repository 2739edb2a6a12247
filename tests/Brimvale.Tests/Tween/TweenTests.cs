/*
 * Drives tweens frame by frame through a HeadlessHost and checks where the target object stands at
 * chosen moments. A test starts a tween with Tween.MoveTo or Tween.ScaleTo, lets the host advance,
 * then reads the transform, Tween.activeCount or the log. Nothing moves between calls to the host,
 * so the times passed to Advance add up to the tween's clock. Time.timeScale, the tween count and
 * the log are static, which is why the class belongs to the "Engine" collection: xUnit runs the
 * classes of one collection one after another.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Tween;

namespace Brimvale.Tests.Tween;

using Tween = Brimvale.Engine.Tween.Tween;

[Collection("Engine")]
public class TweenTests
{
    /// <summary>
    /// At 0.01 s a step, a linear move of 10 units in 1 s covers 0.1 per frame, which is why
    /// mid-motion checks use ranges instead of exact values.
    /// </summary>
    readonly HeadlessHost _host = new() { dt = 0.01f };

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, "expected " + expected + " but was " + actual);

    [Fact]
    public void MoveWaitsItsDelayThenEasesToTheTargetAndStops()
    {
        var go = new GameObject("piece");
        go.transform.localPosition = new Vector3(-2048, 0, 0);
        Tween.MoveTo(go, Tween.Options("x", 0, "y", 0, "z", 0, "islocal", true, "time", 1f, "delay", 0.5f, "easetype", EaseType.easeInCirc));

        _host.Advance(0.49f);
        AssertNear(new Vector3(-2048, 0, 0), go.transform.localPosition);
        _host.Advance(0.51f); // half way through the motion: circular ease-in has covered 1 - sqrt(0.75) of it
        float k = 1f - MathF.Sqrt(0.75f);
        // k is about 0.134, so x should be near -1774. The piece moves about 12 units per frame
        // here, so a tolerance of 3 absorbs rounding but not a whole frame of error.
        AssertNear(new Vector3(-2048 + 2048 * k, 0, 0), go.transform.localPosition, 3f);
        _host.Advance(0.6f);
        // 1.6 s have passed and the tween needs 1.5 s. The comparison is exact because the end
        // must land on the target itself, not on the last eased value near it.
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.False(Tween.IsTweening(go));
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void AxesLeftOutKeepTheirValueAndWorldMovesUseWorldCoordinates()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var go = new GameObject("piece");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(1, 2, 3);

        Tween.MoveTo(go, Tween.Options("x", 0f, "time", 0.1f)); // world x = 0, y and z stay
        _host.Advance(0.2f);
        AssertNear(new Vector3(0, 2, 3), go.transform.position);
        // The parent stands at x = 100, so world x = 0 is local x = -100. A move that took x as
        // local would end at world x = 100.
        AssertNear(new Vector3(-100, 2, 3), go.transform.localPosition);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheDelayAndTheMotion()
    {
        var go = new GameObject("piece");
        // The curve is given by name here and as an EaseType value in other tests; both forms must
        // work.
        Tween.ScaleTo(go, Tween.Options("x", 0, "y", 0, "z", 0, "time", 0.4f, "delay", 0.2f, "easetype", "easeInCirc"));
        Time.timeScale = 0f;
        _host.Advance(5f);
        Assert.Equal(Vector3.One, go.transform.localScale); // held, delay included
        Time.timeScale = 1f;
        // The 0.2 s delay starts only now, so this ends 0.1 s into the 0.4 s motion, with the
        // scale at about 0.97.
        _host.Advance(0.3f);
        Assert.True(go.transform.localScale.X < 1f && go.transform.localScale.X > 0f);
        Time.timeScale = 0f;
        var held = go.transform.localScale;
        _host.Advance(1f);
        Assert.Equal(held, go.transform.localScale);
        Time.timeScale = 1f;
        // 0.3 s of motion remain after the second hold, so 0.4 s is enough to finish.
        _host.Advance(0.4f);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }

    [Fact]
    public void AnotherTweenOfTheSamePropertyReplacesTheRunningOneButNotTheOtherProperty()
    {
        var go = new GameObject("piece");
        Tween.MoveTo(go, Tween.Options("x", 10, "time", 1f, "easetype", EaseType.linear));
        Tween.ScaleTo(go, Tween.Options("x", 3, "y", 3, "z", 3, "time", 1f, "easetype", EaseType.linear));
        _host.Advance(0.5f);
        float xAtSwitch = go.transform.position.X;
        Assert.InRange(xAtSwitch, 4.5f, 5.5f);

        Tween.MoveTo(go, Tween.Options("x", 0, "y", 5, "time", 1f, "easetype", EaseType.linear));
        // Two, not three: the new move took the place of the old one, and the scale tween still
        // runs.
        Assert.Equal(2, Tween.activeCount);
        float maxX = 0f;
        // 110 steps are 1.1 s, enough for both tweens to end. The peak is tracked on every frame
        // because a surviving old move could push x towards 10 and still leave the final position
        // right.
        for (int i = 0; i < 110; i++) { _host.Step(); maxX = MathF.Max(maxX, go.transform.position.X); }
        Assert.True(maxX <= xAtSwitch + 1e-3f, "the replaced move went on: x reached " + maxX);
        AssertNear(new Vector3(0, 5, 0), go.transform.position);
        AssertNear(new Vector3(3, 3, 3), go.transform.localScale);
    }

    [Fact]
    public void StartValueIsTakenWhenTheDelayEnds()
    {
        var go = new GameObject("piece");
        Tween.MoveTo(go, Tween.Options("x", 10, "time", 1f, "delay", 1f, "easetype", EaseType.linear));
        _host.Advance(0.5f);
        go.transform.position = new Vector3(8, 0, 0);
        _host.Advance(1f); // 0.5 s into the motion from 8 to 10
        // Halfway from 8 to 10 is 9. Had the start been read when MoveTo was called, x would be
        // near 5, halfway from 0 to 10.
        Assert.InRange(go.transform.position.X, 8.9f, 9.1f);
    }

    [Fact]
    public void ZeroTimeJumpsAfterTheDelayAndSwitchedOffObjectsStillArrive()
    {
        var go = new GameObject("piece");
        // Switched off before the tween starts, so the scale can only arrive if tweens run apart
        // from the object's active state.
        go.SetActive(false);
        Tween.ScaleTo(go, Tween.Options("x", 0, "y", 0, "z", 0, "time", 0f, "delay", 0.3f));
        _host.Advance(0.25f);
        Assert.Equal(Vector3.One, go.transform.localScale);
        _host.Advance(0.1f);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
    }

    [Fact]
    public void DestroyedTargetEndsItsTween()
    {
        var go = new GameObject("piece");
        Tween.MoveTo(go, Tween.Options("x", 10, "time", 1f));
        EngineObject.Destroy(go);
        // Three steps are 0.03 s of a 1 s move, so a count of zero means the tween was dropped,
        // not finished.
        _host.Step(3);
        Assert.Equal(0, Tween.activeCount);
    }

    [Fact]
    public void BadOptionsAreLoggedAndFallBackToDefaults()
    {
        var go = new GameObject("piece");
        // Only y is usable. The last "z" has no value after it, which makes the number of entries
        // odd.
        Tween.MoveTo(go, Tween.Options("x", "far", "y", 2, "time", -1f, "delay", double.NaN, "easetype", "wobbly", "colour", 3, "z"));
        Assert.True(Log.Contains("option 'x' needs a finite number", LogLevel.Warning));
        Assert.True(Log.Contains("option 'time' is negative", LogLevel.Warning));
        Assert.True(Log.Contains("option 'delay' needs a finite number", LogLevel.Warning));
        Assert.True(Log.Contains("unknown easetype 'wobbly'", LogLevel.Warning));
        Assert.True(Log.Contains("unknown option 'colour'", LogLevel.Warning));
        Assert.True(Log.Contains("odd number of entries", LogLevel.Warning));
        _host.Step(); // time 0 after the fallback: arrives at once; x was unusable and stays
        Assert.Equal(new Vector3(0, 2, 0), go.transform.position);

        // A missing target must give a warning and return, not throw.
        Tween.MoveTo(null, Tween.Options("x", 1));
        Assert.True(Log.Contains("no target object", LogLevel.Warning));
    }

    [Fact]
    public void EveryCurveRunsFrom0To1AndCircularEaseInStartsSlowly()
    {
        foreach (var e in Enum.GetValues<EaseType>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            // Just before the end a curve must already be near 1, so one that reaches 1 only
            // through a special case for t = 1 fails. The upper bound leaves room for a small
            // overshoot.
            Assert.InRange(Easing.Evaluate(e, 0.999f), 0.9f, 1.1f);
        }
        Assert.Equal(1f - MathF.Sqrt(0.75f), Easing.Evaluate(EaseType.easeInCirc, 0.5f), 5);
        // 1 - sqrt(1 - 0.01) is about 0.005, so a tenth of the time covers half a percent of the
        // way.
        Assert.True(Easing.Evaluate(EaseType.easeInCirc, 0.1f) < 0.01f);
    }
}
