/*
 * Holds delayed calls and routines in two lists, in the order they were added, which RunInvokes
 * and RunRoutines walk by index up to the count taken at the start. Code run during a walk may
 * therefore add entries, and they wait for a later pass. Stopping or cancelling only marks an
 * entry; the sweep in RunInvokes and Compact take marked entries out afterwards, so indexes stay
 * valid while user code runs. Removed call entries go back to a pool, and so do the records of
 * routines that are IReusableRoutine.
 */
using System.Collections;

namespace Brimvale.Engine.Core;

/// <summary>
/// Delayed calls by method name and resumable routines. Both run on the main thread after Update;
/// scaled waits and delayed calls hold while the time scale is 0.
/// </summary>
internal static class Scheduler
{
    sealed class InvokeEntry
    {
        public Behaviour owner = null!;
        public string method = "";
        /// <summary>
        /// A point on the Time.time clock, not a remaining delay, which is why ShiftClocks has to
        /// move it when that clock restarts.
        /// </summary>
        public float due;
        public float repeat; // below 0: one-shot
        public bool cancelled;
    }

    /// <summary>Delayed calls and routines a mission has under way at once, with room made up front.</summary>
    const int Room = 64;

    static readonly List<InvokeEntry> _invokes = new(Room);
    static readonly List<Coroutine?> _routines = new(Room);
    static readonly Stack<InvokeEntry> _invokePool = new(Room);
    static readonly Stack<Coroutine> _recordPool = new(Room);
    /// <summary>
    /// Set when a routine ends or is stopped, so RunRoutines compacts the list only when there is
    /// something to take out.
    /// </summary>
    static bool _routinesDirty;

    static Scheduler()
    {
        for (int i = 0; i < Room; i++)
        {
            _invokePool.Push(new InvokeEntry());
            _recordPool.Push(new Coroutine());
        }
    }

    /// <summary>
    /// Ended routines stay in the list until the next Compact, so they are skipped here rather than
    /// trusting the list's count.
    /// </summary>
    public static int activeRoutineCount
    {
        get
        {
            int n = 0;
            foreach (var r in _routines) if (r != null && !r.finished) n++;
            return n;
        }
    }

    /// <summary>Routines of a component started by that name and still under way.</summary>
    public static int RunningRoutines(Behaviour owner, string name)
    {
        int n = 0;
        foreach (var r in _routines)
            if (r != null && !r.finished && ReferenceEquals(r.owner, owner) && r.startedByName == name) n++;
        return n;
    }

    /// <summary>
    /// Moves every scaled wait and delayed call back by <paramref name="scaled"/> seconds, and real-time waits by
    /// <paramref name="realtime"/>, as the clocks they wait on start again from zero (see <see cref="World.RestartClocks"/>).
    /// </summary>
    internal static void ShiftClocks(float scaled, float realtime)
    {
        // With the clock at 100 and a call due at 103, a shift of 100 leaves it due at 3, still
        // three seconds ahead of the restarted clock.
        foreach (var e in _invokes) e.due -= scaled;
        foreach (var c in _routines)
        {
            if (c == null || c.finished) continue;
            if (c.waitingOn is WaitForSeconds) c.resumeAt -= scaled;
            else if (c.waitingOn is WaitForSecondsRealtime) c.resumeAt -= realtime;
        }
    }

    public static void Reset()
    {
        // The entries go back to the pool (emptied), so a new world starts with them made.
        foreach (var e in _invokes) { e.owner = null!; _invokePool.Push(e); }
        _invokes.Clear();
        foreach (var c in _routines) if (c != null) Release(c);
        _routines.Clear();
        _routinesDirty = false;
    }

    // ---- delayed calls ----

    public static void AddInvoke(Behaviour owner, string method, float delay, float repeat)
    {
        if (owner == null) return;
        // Only a parameterless method will do: a name that exists just with one parameter is
        // logged and refused here.
        if (MethodCache.FindNoArg(owner.GetType(), method) == null)
        {
            Log.Error("Trying to Invoke method: " + owner.GetType().Name + "." + method + " couldn't be called.");
            return;
        }
        MethodCache.Warm(owner.GetType(), method); // its invoker is made now, not when the call comes due
        var e = _invokePool.Count > 0 ? _invokePool.Pop() : new InvokeEntry();
        e.owner = owner;
        e.method = method;
        e.due = Time.time + MathF.Max(0f, delay);
        e.repeat = repeat;
        e.cancelled = false;
        _invokes.Add(e);
    }

    public static void CancelInvokes(Behaviour owner, string? method)
    {
        // A null method matches every call of the owner. Marking works in the middle of RunInvokes
        // too: an entry later in the same pass is then skipped.
        foreach (var e in _invokes)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (method == null || e.method == method)) e.cancelled = true;
    }

    /// <summary>
    /// A one-shot call is marked before its method runs, so from inside that method this no longer
    /// counts it.
    /// </summary>
    public static bool IsInvoking(Behaviour owner, string? method)
    {
        foreach (var e in _invokes)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (method == null || e.method == method)) return true;
        return false;
    }

    public static void RunInvokes()
    {
        int count = _invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _invokes[i];
            if (e.cancelled || e.due > Time.time) continue;
            if (!EngineObject.IsAlive(e.owner)) { e.cancelled = true; continue; }
            // Settled before the call, so the method can cancel its own repeat or schedule itself
            // anew. A repeat of 0 also means one-shot. The next time counts from the due time, not
            // from now, so lateness doesn't add up: due at 1.0 with repeat 0.5 and run at 1.2, it
            // is next due at 1.5. A pass makes at most one call per entry, so missed repeats are
            // caught up one per pass.
            if (e.repeat > 0f) e.due += e.repeat; else e.cancelled = true;
            // TryCall reports an exception instead of throwing it on, so one failing method
            // doesn't keep the later entries from running.
            MethodCache.TryCall(e.owner, e.method, null);
        }
        // Drop finished entries, keeping order of the rest.
        int w = 0;
        for (int r = 0; r < _invokes.Count; r++)
        {
            var e = _invokes[r];
            if (e.cancelled) { e.owner = null!; _invokePool.Push(e); continue; }
            _invokes[w++] = e;
        }
        if (w < _invokes.Count) _invokes.RemoveRange(w, _invokes.Count - w);
    }

    // ---- routines ----

    public static Coroutine StartRoutine(Behaviour owner, IEnumerator routine, string? name)
    {
        Coroutine c;
        if (routine is IReusableRoutine && _recordPool.Count > 0) { c = _recordPool.Pop(); c.Begin(owner, routine, name); }
        else c = new Coroutine(owner, routine, name);
        c.recycled = routine is IReusableRoutine;
        if (!owner.gameObjectOrNull!.activeInHierarchy)
        {
            Log.Error("Coroutine couldn't be started because the game object '" + owner.gameObject.name + "' is inactive!");
            // No step of the routine has run; the caller gets a record that is already finished.
            c.finished = true;
            Release(c);
            return c;
        }
        _routines.Add(c);
        // The first step runs before StartRoutine returns. The record is listed beforehand, so the
        // routine can already be stopped by owner or name during that step.
        Advance(c);
        return c;
    }

    public static void StopRoutine(Coroutine? c)
    {
        if (c == null || c.finished) return;
        c.finished = true;
        _routinesDirty = true;
    }

    public static void StopRoutine(Behaviour owner, IEnumerator? routine)
    {
        if (routine == null) return;
        // Nested enumerators change c.current, not c.root, so passing an inner one stops nothing.
        foreach (var c in _routines)
            if (c != null && !c.finished && ReferenceEquals(c.owner, owner) && ReferenceEquals(c.root, routine)) StopRoutine(c);
    }

    public static void StopRoutines(Behaviour owner, string? name)
    {
        foreach (var c in _routines)
            if (c != null && !c.finished && ReferenceEquals(c.owner, owner) && (name == null || c.startedByName == name)) StopRoutine(c);
    }

    /// <summary>Runs a routine until it yields something to wait on, or ends.</summary>
    static void Advance(Coroutine c)
    {
        while (!c.finished)
        {
            var top = c.current;
            if (top == null) { Finish(c); return; }
            bool more;
            // An exception in a nested enumerator isn't handed to the outer ones; it ends the
            // whole routine.
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                HookExceptions.Report("routine of " + c.owner.GetType().Name, ex, c.owner.gameObjectOrNull?.name);
                Finish(c);
                return;
            }
            if (c.finished) return; // stopped itself while running
            if (!more) { c.current = c.outer is { Count: > 0 } o ? o.Pop() : null; continue; }
            object? y = top.Current;
            // The outer enumerator is parked on the stack and the loop goes on with the inner one
            // at once; when that ends, the outer is popped and continued. Entering and leaving a
            // nested routine thus costs no frame.
            if (y is IEnumerator nested) { (c.outer ??= new Stack<IEnumerator>(2)).Push(top); c.current = nested; continue; }
            SetWait(c, y);
            return;
        }
    }

    static void Finish(Coroutine c)
    {
        c.finished = true;
        c.current = null;
        c.outer?.Clear();
        _routinesDirty = true;
    }

    static void SetWait(Coroutine c, object? y)
    {
        c.waitingOn = y;
        // A wait that ends in the Update phase lasts at least until the next frame: WaitForSeconds
        // of 0 set in frame 10 resumes in frame 11 at the earliest.
        c.resumeFrame = Time.frameCount + 1;
        switch (y)
        {
            case WaitForSeconds w: c.resumeAt = Time.time + w.seconds; break;
            case WaitForSecondsRealtime w: c.resumeAt = Time.realtimeSinceStartup + w.seconds; break;
        }
    }

    static bool Ready(Coroutine c, Phase phase)
    {
        // These two waits are answered by their phase alone, without the resumeFrame check.
        // Everything else resumes only in the Update phase, and a yielded value of an unknown type
        // waits one frame, as null does.
        switch (c.waitingOn)
        {
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate: return phase == Phase.Fixed;
        }
        if (phase != Phase.Update) return false;
        if (Time.frameCount < c.resumeFrame) return false;
        return c.waitingOn switch
        {
            null => true,
            WaitForSeconds => Time.time >= c.resumeAt,
            WaitForSecondsRealtime => Time.realtimeSinceStartup >= c.resumeAt,
            Coroutine other => other.finished,
            CustomYieldInstruction custom => !custom.keepWaiting,
            _ => true,
        };
    }

    internal enum Phase { Fixed, Update, EndOfFrame }

    public static void RunRoutines(Phase phase)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _routines[i];
            if (c == null || c.finished) continue;
            // An inactive object ends its routines for good, they don't pause; this is checked in
            // every phase, whether or not the wait is over.
            if (!EngineObject.IsAlive(c.owner) || !c.owner.gameObject.activeInHierarchy) { Finish(c); continue; }
            bool ready;
            // keepWaiting is user code and may throw; that ends this routine only.
            try { ready = Ready(c, phase); }
            catch (Exception ex)
            {
                HookExceptions.Report("routine wait of " + c.owner.GetType().Name, ex, c.owner.gameObjectOrNull?.name);
                Finish(c);
                continue;
            }
            if (ready) Advance(c);
        }
        if (_routinesDirty) Compact();
    }

    /// <summary>
    /// Slides the kept records down in order: with A, finished B and C, C moves to index 1 and the
    /// last slot is cut off.
    /// </summary>
    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < _routines.Count; r++)
        {
            var c = _routines[r];
            if (c == null) continue;
            if (c.finished) { Release(c); continue; }
            _routines[w++] = c;
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
        _routinesDirty = false;
    }

    /// <summary>Hands a reusable routine back to its owner and keeps its record for the next one.</summary>
    static void Release(Coroutine c)
    {
        if (!c.recycled) return;
        // Cleared first, so a second Release of the same record can't put it in the pool twice.
        c.recycled = false;
        var routine = (IReusableRoutine)c.root;
        c.owner = null!;
        c.current = null;
        c.waitingOn = null;
        _recordPool.Push(c);
        routine.Released();
    }

    /// <summary>Forgets every delayed call and routine of a component that is being destroyed.</summary>
    public static void Forget(Behaviour owner)
    {
        CancelInvokes(owner, null);
        StopRoutines(owner, null);
    }
}
