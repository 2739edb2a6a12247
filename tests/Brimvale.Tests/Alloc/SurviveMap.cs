using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Alloc;

/// <summary>The shipped survival map the allocation tests measure in.</summary>
static class SurviveMap
{
    /// <summary>The survival map on a fresh store, a second into the mission with the control help gone.</summary>
    public static (HeadlessHost host, GameManager gm) Load()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()));
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene("Survive"));
        host.Step();
        var gm = GameManager.instance!;
        gm.HideControlHelp();
        host.Step(60);
        return (host, gm);
    }
}
