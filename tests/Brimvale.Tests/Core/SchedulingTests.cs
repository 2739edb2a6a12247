/*
 * Pins down when coroutines, delayed calls and delayed destruction run against the engine's
 * clocks. Each test builds a HeadlessHost first, then a behaviour whose routines and methods
 * append to a list, and moves time on only by calling Step, which advances dt seconds a frame. The
 * list is then the evidence. Time, World and Log are static, which is why the class sits in the
 * Engine collection: xUnit does not run classes of one collection in parallel.
 */
using System.Collections;
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class SchedulingTests
{
    sealed class Timed : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Ping and Tick are private and reached by name through Invoke, so renaming either breaks
        /// the strings in the tests.
        /// </summary>
        void Ping() => log.Add("Ping@" + Time.time.ToString("0.00"));
        void Tick() => log.Add("Tick");

        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); log.Add("scaled"); }
        public IEnumerator Realtime(float s) { yield return new WaitForSecondsRealtime(s); log.Add("realtime"); }

        public IEnumerator Outer()
        {
            log.Add("outer begins");
            StartCoroutine(Inner());
            log.Add("outer after start");
            yield return null;
            log.Add("outer resumes");
        }

        IEnumerator Inner()
        {
            log.Add("inner runs at once");
            yield return new WaitForSeconds(1f);
            log.Add("inner done");
        }

        public IEnumerator Waiter()
        {
            // Yielding the started routine, unlike only starting it, holds this one until Inner
            // has ended.
            yield return StartCoroutine(Inner());
            log.Add("waited for inner");
        }

        IEnumerator Named() { while (true) { log.Add("named"); yield return null; } }
        public IEnumerator Anonymous() { while (true) { log.Add("anon"); yield return null; } }
        public void StartNamed() => StartCoroutine("Named");
    }

    static Timed Make() => new GameObject("t").AddComponent<Timed>();

    [Fact]
    public void RestartedClocksKeepWhatWaitsOnThemTheTimeItStillHadToWait()
    {
        var host = new HeadlessHost { dt = 0.1f };
        var t = Make();
        var doomed = new GameObject("doomed");
        // Half a second passes first, so everything below is due at 1.5 on the old clock. A
        // restart that only zeroed the clock would leave 1.5 s to wait instead of the 0.5 s that
        // remain.
        host.Step(5); // 0.5 s
        t.Invoke("Tick", 1f);
        t.StartCoroutine(t.Scaled(1f));
        t.StartCoroutine(t.Realtime(1f));
        EngineObject.Destroy(doomed, 1f);
        host.Step(5); // 1.0 s: each has half a second left
        int framesBefore = Time.frameCount;

        World.RestartClocks();
        Assert.Equal(0f, Time.time);
        Assert.Equal(0f, Time.unscaledTime);
        Assert.Equal(0f, Time.timeSinceLevelLoad);
        Assert.Equal(framesBefore, Time.frameCount);

        host.Step(4); // 0.4 s
        Assert.Empty(t.log);
        Assert.False(doomed.destroyed);
        host.Step(2); // 0.6 s
        // Sorting leaves the order among the three open.
        Assert.Equal(new[] { "Tick", "scaled", "realtime" }, t.log.OrderBy(e => e == "Tick" ? 0 : e == "scaled" ? 1 : 2));
        Assert.True(doomed.destroyed);
    }

    [Fact]
    public void TimeScaleZeroHoldsDelayedCallsAndScaledWaitsButNotRealtimeWaits()
    {
        var host = new HeadlessHost { dt = 0.1f };
        var t = Make();
        t.Invoke("Ping", 0.5f);
        t.StartCoroutine(t.Scaled(0.5f));
        t.StartCoroutine(t.Realtime(0.5f));
        host.Step(2); // 0.2 s
        // From here the scaled clock stands at 0.2 while real time reaches 1.2, so only the
        // realtime wait passes its 0.5 s.
        Time.timeScale = 0f;
        host.Step(10); // a whole second of real time passes
        Assert.Equal(new[] { "realtime" }, t.log);
        Assert.True(t.IsInvoking("Ping"));
        Time.timeScale = 1f;
        // 0.3 s of scaled waiting is left, which four frames of 0.1 s cover with one to spare.
        host.Step(4);
        Assert.Contains("scaled", t.log);
        Assert.Contains(t.log, s => s.StartsWith("Ping@"));
        Assert.False(t.IsInvoking("Ping"));
    }

    [Fact]
    public void InvokeRepeatingAndCancel()
    {
        var host = new HeadlessHost { dt = 0.1f };
        var t = Make();
        t.InvokeRepeating("Tick", 0.1f, 0.2f);
        host.Step(10); // 1.0 s: ticks at 0.1, 0.3, 0.5, 0.7, 0.9
        Assert.Equal(5, t.log.Count);
        t.CancelInvoke("Tick");
        host.Step(10);
        Assert.Equal(5, t.log.Count);
        // An unknown name must end up in the log as an error; an exception from this call would
        // fail the test.
        t.Invoke("NoSuchMethod", 0f);
        Assert.True(Log.Contains("NoSuchMethod", LogLevel.Error));
    }

    [Fact]
    public void ARoutineStartedFromAnotherRunsToItsFirstWaitAtOnce()
    {
        var host = new HeadlessHost();
        var t = Make();
        t.StartCoroutine(t.Outer());
        Assert.Equal(new[] { "outer begins", "inner runs at once", "outer after start" }, t.log);
        host.Step();
        Assert.Equal("outer resumes", t.log[^1]);
    }

    [Fact]
    public void YieldingARoutineWaitsForItsEnd()
    {
        var host = new HeadlessHost { dt = 0.25f };
        var t = Make();
        t.StartCoroutine(t.Waiter());
        // Three frames make 0.75 s, short of Inner's one second; five make 1.25 s, which also
        // leaves a frame for Waiter to resume.
        host.Step(3);
        Assert.DoesNotContain("waited for inner", t.log);
        host.Step(2);
        Assert.Equal(new[] { "inner runs at once", "inner done", "waited for inner" }, t.log);
    }

    [Fact]
    public void StopByNameStopsOnlyRoutinesStartedByThatName()
    {
        var host = new HeadlessHost();
        var t = Make();
        t.StartNamed();
        t.StartCoroutine(t.Anonymous());
        host.Step();
        t.StopCoroutine("Named");
        t.StopCoroutine("Anonymous"); // started by routine, so not stopped by name
        t.log.Clear();
        host.Step();
        Assert.Equal(new[] { "anon" }, t.log);
    }

    [Fact]
    public void DeactivationStopsRoutinesButDelayedCallsStillFire()
    {
        var host = new HeadlessHost { dt = 0.1f };
        var t = Make();
        t.StartCoroutine(t.Anonymous());
        // 0.15 s falls between the frames at 0.1 and 0.2, so the call is still pending when the
        // object is deactivated and comes due within the three frames below.
        t.Invoke("Tick", 0.15f);
        t.gameObject.SetActive(false);
        t.log.Clear();
        host.Step(3);
        Assert.Equal(new[] { "Tick" }, t.log);
    }

    [Fact]
    public void WaitForEndOfFrameRunsAfterLateUpdate()
    {
        var host = new HeadlessHost();
        var go = new GameObject("e");
        var e = go.AddComponent<EndOfFrameProbe>();
        host.Step();
        Assert.Equal(new[] { "Late", "EndOfFrame" }, e.order);
    }

    sealed class EndOfFrameProbe : Behaviour
    {
        public readonly List<string> order = new();
        public override void Start() => StartCoroutine(Run());
        IEnumerator Run() { yield return new WaitForEndOfFrame(); order.Add("EndOfFrame"); }
        /// <summary>
        /// Late is added only to an empty list, so if the end-of-frame wait came first the list
        /// would hold just EndOfFrame and the test would fail.
        /// </summary>
        public override void LateUpdate() { if (order.Count == 0) order.Add("Late"); }
    }
}
