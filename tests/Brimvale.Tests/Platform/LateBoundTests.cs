using Brimvale.Engine.Core;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Platform;

/// <summary>Stands in for a service that is not built yet.</summary>
public sealed class FutureService : Behaviour
{
    public readonly List<string> calls = new();
    public string label = "ready";
    public void Scale(float factor) => calls.Add("Scale " + factor);
    public void Count(int n) => calls.Add("Count " + n);
    public bool IsReady() => true;
    public void Explode() => throw new InvalidOperationException("boom");
}

[Collection("Engine")]
public class LateBoundTests
{
    [Fact]
    public void A_stand_in_takes_calls_with_numbers_converted_and_refuses_arguments_that_do_not_fit()
    {
        new HeadlessHost();
        var service = new GameObject("s").AddComponent<FutureService>();
        LateBound.StandIn("JFutureService", service);

        Assert.True(LateBound.Call("JFutureService", "Scale", 2));       // an int reaches a float parameter
        Assert.True(LateBound.Call("JFutureService", "Count", 3f));      // and a float an int one
        Assert.False(LateBound.Call("JFutureService", "Count", "three")); // text does not fit a number
        Assert.False(LateBound.Call("JFutureService", "Missing"));
        Assert.Equal(["Scale 2", "Count 3"], service.calls);
        Assert.True(LateBound.Query("JFutureService", "IsReady", false));
        Assert.Equal("ready", LateBound.Read<string>("JFutureService", "label"));

        // Nothing unregisters the name by hand. Once the object behind it is destroyed the name
        // counts as absent, so the lookups below answer false or null instead of reaching a dead
        // component.
        EngineObject.DestroyImmediate(service.gameObject);
        Assert.False(LateBound.Exists("JFutureService"));
        Assert.False(LateBound.Call("JFutureService", "Scale", 1f));
        Assert.False(LateBound.Query("JFutureService", "IsReady", false));
        Assert.Null(LateBound.Read<string>("JFutureService", "label"));
    }

    [Fact, ExpectsHookExceptions]
    public void A_fault_inside_the_target_is_logged_as_an_error_and_not_thrown_at_the_caller()
    {
        new HeadlessHost();
        var service = new GameObject("s").AddComponent<FutureService>();
        // True says that the method was found and invoked, not that it succeeded. The exception
        // itself shows up in the log and in the hook exception count.
        Assert.True(LateBound.CallOn(service, "Explode"));
        Assert.True(Log.Contains("exception in FutureService.Explode", LogLevel.Error));
        Assert.Equal(1, HookExceptions.count);
    }

    [Fact]
    public void A_class_of_the_build_answers_through_its_instance_and_a_reset_drops_stand_ins()
    {
        var host = new HeadlessHost();
        // The memory store goes in before the manager is added, so preferences used from then on
        // do not come from the machine's own store.
        Brimvale.Engine.Prefs.Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
        Assert.Null(LateBound.Singleton("GameManager"));
        var manager = new GameObject("m").AddComponent<GameManager>();
        host.Step(); // starts: registers as the running mission's manager
        Assert.Same(manager, LateBound.Singleton("GameManager"));
        EngineObject.DestroyImmediate(manager.gameObject);
        Assert.Null(LateBound.Singleton("GameManager"));

        LateBound.StandIn("JFutureService", new GameObject("s").AddComponent<FutureService>());
        new HeadlessHost();
        Assert.False(LateBound.Exists("JFutureService"));
    }
}
