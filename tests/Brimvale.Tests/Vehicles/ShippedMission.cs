using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Game;

namespace Brimvale.Tests.Vehicles;

/// <summary>Loads a shipped mission scene on a fresh headless host, past its first-mission help and tutorial.</summary>
public static class ShippedMission
{
    public static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()));
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Brimvale.Engine.Prefs.Prefs.SetString("IsControlHelpShowned", "true");
        Brimvale.Engine.Prefs.Prefs.SetString("AutoShootTutorial", "true");
        Assert.True(host.LoadScene(scene), string.Join("\n", Log.entries.Where(e => e.level == LogLevel.Error).Select(e => e.message)));
        host.Step();
        return host;
    }
}
