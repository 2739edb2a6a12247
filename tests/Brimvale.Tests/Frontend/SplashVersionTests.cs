/*
 * Boots the shipped content on a headless host, loads the Splash scene and checks that within two
 * steps the text at Canvas/Version reads "version " followed by Application.version.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;

namespace Brimvale.Tests.Frontend;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped splash shows the game's version.</summary>
[Collection("Engine")]
public class SplashVersionTests
{
    [Fact]
    public void TheSplashShowsTheVersion()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.02f };
        // An in-memory store goes in before the scene loads, so nothing saved on the machine can
        // steer it.
        Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene("Splash"));
        host.Step(2);
        var label = GameObject.Find("Canvas/Version")!.GetComponent<Text>()!;
        Assert.Equal("version " + Application.version, label.text);
    }
}
