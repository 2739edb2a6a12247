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
