using System.Collections;

namespace Brimvale.Engine.Core;

/// <summary>A running routine. Yielding it from another routine waits until it finishes.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner;
    /// <summary>The routine running now: the started one, or the innermost one it yielded.</summary>
    internal IEnumerator? current;
    /// <summary>Routines waiting on the one running now (made only when a routine yields another).</summary>
    internal Stack<IEnumerator>? outer;
    internal IEnumerator root;
    internal string? startedByName;
    internal object? waitingOn;     // the current yield value
    internal float resumeAt;        // scaled or unscaled time, by wait kind
    internal int resumeFrame;       // a null wait resumes in a later frame than it was yielded
    internal bool finished;
    /// <summary>The record of a reusable routine: it goes back to the scheduler's pool when the routine is done.</summary>
    internal bool recycled;

    internal Coroutine(Behaviour owner, IEnumerator routine, string? name) => Begin(owner, routine, name);

    /// <summary>A record made ahead for the scheduler's pool of reusable routines' records.</summary>
    internal Coroutine()
    {
        owner = null!;
        root = null!;
        finished = true;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(owner), nameof(root))]
    internal void Begin(Behaviour owner, IEnumerator routine, string? name)
    {
        this.owner = owner;
        root = routine;
        startedByName = name;
        current = routine;
        outer?.Clear();
        waitingOn = null;
        resumeAt = 0f;
        resumeFrame = 0;
        finished = false;
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone => finished;
}

/// <summary>
/// A routine object that can run again: the scheduler tells it when it is done with it (run to its end or stopped),
/// and then keeps its record for the next such routine, so starting one allocates nothing. Its record is only
/// good while it runs; nothing should hold or wait on it.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    void Released();
}

/// <summary>
/// A routine written as a small state machine that runs again once the scheduler is done with it. Its owner keeps
/// a list of them, since several can be under way at once, and starts a free one (see <see cref="Free"/>).
/// </summary>
public abstract class ReusableRoutine(object owner) : IReusableRoutine
{
    /// <summary>The component it belongs to; a copied component's list starts with the original's routines, which it leaves alone.</summary>
    readonly object _owner = owner;
    bool _busy;
    /// <summary>How far the routine has got: 0 before its first step.</summary>
    protected int step;

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    public void Reset()
    {
        step = 0;
        Current = null;
    }

    void IReusableRoutine.Released() => _busy = false;

    /// <summary>A wait of <paramref name="seconds"/> kept in <paramref name="kept"/>, made again only when the seconds change.</summary>
    protected static WaitForSeconds Kept(ref WaitForSeconds? kept, float seconds)
    {
        if (kept == null || kept.seconds != seconds) kept = new WaitForSeconds(seconds);
        return kept;
    }

    /// <summary>
    /// The routines an owner keeps for its routine method <paramref name="methodName"/>, made ahead while a scene
    /// loads, with the method's invoker: even the first start in play allocates nothing.
    /// </summary>
    public static List<T> MadeAhead<T>(Behaviour owner, string methodName, params ReadOnlySpan<T> made) where T : ReusableRoutine
    {
        MethodCache.Warm(owner.GetType(), methodName);
        return [.. made];
    }

    /// <summary>A routine of the list that is not under way, made ready to start, or null when every one is busy.</summary>
    public static T? Free<T>(List<T> routines, object owner) where T : ReusableRoutine
    {
        foreach (var r in routines)
            if (!r._busy && ReferenceEquals(r._owner, owner)) return Started(r);
        return null;
    }

    /// <summary>A routine just made, ready to start; it is added to its owner's list.</summary>
    public static T Added<T>(List<T> routines, T made) where T : ReusableRoutine
    {
        routines.Add(made);
        return Started(made);
    }

    static T Started<T>(T r) where T : ReusableRoutine
    {
        r._busy = true;
        r.Reset();
        return r;
    }
}

/// <summary>
/// A reusable routine of two steps: <see cref="First"/> runs as it starts and gives what to wait on (null ends it
/// there); <see cref="Then"/> runs once that wait is over.
/// </summary>
public abstract class WaitThenRoutine(object owner) : ReusableRoutine(owner)
{
    protected abstract object? First();
    protected abstract void Then();

    public sealed override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 2;
                var wait = First();
                if (wait == null) return false;
                Current = wait;
                step = 1;
                return true;
            case 1:
                step = 2;
                Current = null;
                Then();
                return false;
            default:
                return false;
        }
    }
}
