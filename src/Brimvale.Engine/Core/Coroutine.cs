using System.Collections;

namespace Brimvale.Engine.Core;

/// <summary>A running routine. Yielding it from another routine waits until it finishes.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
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
        stack.Push(routine);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone => finished;
}
