using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Alloc;

/// <summary>The shipped survival map, as the tests that play in it load it.</summary>
static class SurviveMap
{
    /// <summary>The survival map on a fresh store with the control help gone, <paramref name="settleFrames"/> frames (a second) into the mission.</summary>
    public static (HeadlessHost host, GameManager gm) Load(int settleFrames = 60)
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()));
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene("Survive"));
        host.Step();
        var gm = GameManager.instance!;
        gm.HideControlHelp();
        if (settleFrames > 0) host.Step(settleFrames);
        return (host, gm);
    }
}
