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

    internal Coroutine(Behaviour owner, IEnumerator routine, string? name)
    {
        this.owner = owner;
        root = routine;
        startedByName = name;
        current = routine;
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone => finished;
}
