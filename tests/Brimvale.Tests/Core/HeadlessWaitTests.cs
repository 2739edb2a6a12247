/*
 * Checks that a headless host steps frames until a condition holds, and throws a timeout naming
 * what it waited for once its frame budget is spent.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

[Collection("Engine")]
public class HeadlessWaitTests
{
    [Fact]
    public void AWaitThatRunsOutNamesItsLabelOrConditionTheFramesAndTheGameTime()
    {
        var host = new HeadlessHost { dt = 0.1f };
        host.Step(5);
        int frame = Time.frameCount;
        host.WaitUntil(() => Time.frameCount >= frame + 3, 10, "three frames pass");
        Assert.Equal(frame + 3, Time.frameCount); // a wait that holds stops as soon as it does

        var labelled = Assert.Throws<TimeoutException>(() => host.WaitUntil(() => false, 10, "the door opens"));
        // The game time adds up the frames so far at 0.1 s each: 5 stepped, 3 waited for and 10
        // used up, so 1.80 s.
        Assert.Equal("the door opens: still not so after 10 frames (frame " + Time.frameCount + ", game time 1.80 s)", labelled.Message);

        bool doorOpen = false;
        var unlabelled = Assert.Throws<TimeoutException>(() => host.WaitUntil(() => doorOpen, 2));
        Assert.StartsWith("() => doorOpen: still not so after 2 frames", unlabelled.Message);
    }
}
