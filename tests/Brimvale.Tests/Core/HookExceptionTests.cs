/*
 * Drives behaviours that throw on purpose through a headless host and checks what the engine keeps
 * of it. Each throw adds to one static tally, which also remembers the first message, while the
 * log gets error lines only up to a limit. The exact counts hold only if the tally is empty when a
 * test begins.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

/// <summary>Exceptions from game code the engine calls: caught, counted apart from error lines, logged a few times per place.</summary>
[Collection("Engine")]
public class HookExceptionTests
{
    sealed class Faulty : Behaviour
    {
        public int updates;
        public override void Update()
        {
            // Counted before the throw, so the field shows how often the engine called in although
            // no call returned normally.
            updates++;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
        public void Explode() => throw new InvalidOperationException("invoked and broken");
    }

    [Fact, ExpectsHookExceptions]
    public void AnUpdateThatThrowsEveryFrameIsCountedEachTimeLoggedAFewTimesAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        var faulty = new GameObject("F").AddComponent<Faulty>();
        var other = new GameObject("O").AddComponent<Counter>();
        host.Step(20);

        Assert.Equal(20, faulty.updates);
        Assert.Equal(20, other.updates);
        Assert.Equal(20, HookExceptions.count);
        Assert.StartsWith("Faulty.Update on 'F': InvalidOperationException: broken on purpose", HookExceptions.first);
        var logged = Log.entries.Where(e => e.message.StartsWith("exception in Faulty.Update on 'F'", StringComparison.Ordinal)).ToList();
        Assert.Equal(HookExceptions.RepeatLimit, logged.Count);
        Assert.All(logged, e => Assert.Equal(LogLevel.Error, e.level));
        Assert.Contains("at ", logged[0].message); // the stack trace
        // The last line let through announces that later throws from this place will only be
        // counted.
        Assert.Contains("further ones in Faulty.Update are counted, not logged", logged[^1].message);
    }

    [Fact, ExpectsHookExceptions]
    public void InvokedMethodsAndRoutinesCountInTheSameTally()
    {
        var host = new HeadlessHost();
        var c = new GameObject("C").AddComponent<Counter>();
        // The two throws reach the engine by different ways, a call by name without delay and a
        // routine. Three steps leave room for both, and each adds one to the tally.
        c.Invoke("Explode", 0f);
        c.StartCoroutine(Broken());
        host.Step(3);
        Assert.Equal(2, HookExceptions.count);
        Assert.True(Log.Contains("exception in Counter.Explode", LogLevel.Error));
        Assert.True(Log.Contains("exception in routine of Counter on 'C'", LogLevel.Error));

        HookExceptions.Clear();
        Assert.Equal((0, ""), (HookExceptions.count, HookExceptions.first));
    }

    /// <summary>
    /// Yields once before throwing, so the exception comes when the routine is resumed, not when it
    /// is first advanced.
    /// </summary>
    static System.Collections.IEnumerator Broken()
    {
        yield return null;
        throw new InvalidOperationException("routine broken");
    }
}
