using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Mission;

using Prefs = Brimvale.Engine.Prefs.Prefs;

[Collection("Engine")]
public class MissionLinkTests
{
    [Fact]
    public void TheLinkIsTheStartedLiveManagerElseAMissionThatDoesNothing()
    {
        var host = new HeadlessHost();
        // Clears a manager that an earlier test may have left in the static field.
        GameManager.instance = null;
        Assert.False(MissionLink.running);
        var idle = MissionLink.current;
        Assert.Null(idle.player);
        Assert.False(idle.isLevelComplete || idle.isDeath);
        idle.LoadBlood(Vector3.Zero);
        idle.OnEnemyKilled("Head");
        idle.OnPlayerDie();
        idle.TryActivatingSprint(0.3f);

        Prefs.Use(new MemoryPrefsStore());
        // This manager has no pages wired, so the help is marked as seen before it starts.
        Prefs.SetString("IsControlHelpShowned", "true");
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Assert.False(MissionLink.running); // registered when it starts, like its own singleton
        host.Step();
        Assert.True(MissionLink.running);
        Assert.Same(gm, MissionLink.current);
        gm.isDeath = true;
        Assert.True(MissionLink.current.isDeath);

        EngineObject.Destroy(gm.gameObject);
        host.Step();
        Assert.False(MissionLink.running);
        Assert.NotSame(gm, MissionLink.current);
    }
}
