/*
 * Loads the shipped level with simulated ad networks and scripted keys, then drives a restart
 * through its loading ad. xUnit builds a new instance for each test, so the constructor prepares
 * the scene, the ads and the input, and Dispose undoes the static input and server settings. The
 * "Engine" collection keeps these tests from running in parallel with others that use the same
 * static engine state.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using Brimvale.Engine.Prefs;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Ads;
using Brimvale.Game.Mission;
using Brimvale.Game.Platform;

namespace Brimvale.Tests.Ads;

using Prefs = Brimvale.Engine.Prefs.Prefs;
using Input = Brimvale.Engine.Input.Input;

/// <summary>A full-screen ad over the shipped LeveL1 holds its time and its input until it is closed.</summary>
[Collection("Engine")]
public sealed class AdHoldsGameTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly ScriptedInputBackend _keys = new();

    public AdHoldsGameTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new MemoryPrefsStore());
        Prefs.SetString("IsControlHelpShowned", "true");
        GameSettings.makerServer = "none";
        Assert.True(_host.LoadScene("LeveL1"));
        new GameObject("boot").AddComponent<AdsBootstrap>();
        AdNetworks.Configure(AdsRig.AlwaysFill(videoSeconds: 3f, skipAfter: 1f));
        Assert.True(_host.StepUntil(() => JAdController.instance!.configurationReady));
        _host.Step(3);
        // The scripted keys go in only after the level and the ad configuration are up, so the
        // test alone decides what is pressed from here on.
        Input.SetBackend(_keys);
        Input.scheme = InputScheme.KeyboardMouse;
    }

    public void Dispose()
    {
        Input.SetBackend(null);
        GameSettings.makerServer = null;
        // ToArray takes a copy first, since destroying a root can change the list being walked.
        foreach (var root in World.activeScene.roots.ToArray()) EngineObject.DestroyImmediate(root);
    }

    [Fact]
    public void TheLoadingAdOfARestartHoldsTimeAndInputAndTheMissionReloadsOnlyOnceItIsClosed()
    {
        // Kept from before the restart: a reload puts another object in GameManager.instance, so
        // comparing with this one tells whether it has happened.
        var gm = GameManager.instance!;
        gm.RestartAtPause();
        Assert.True(_host.StepUntil(() => AdScreen.current != null, 2), "the restart's loading placement shows an interstitial");
        var ad = AdScreen.current!;
        Assert.True(AdScreen.holdsGame);
        Assert.Equal(0f, Time.timeScale);

        var player = gm.player!;
        var before = player.transform.position;
        _keys.Press(KeyCode.W);
        _keys.PressMouse(0);
        // Longer than the 3 s video set in the constructor, so time running out is not enough to
        // let the restart through; only Close does.
        _host.Advance(5f);
        Assert.Equal("LeveL1", SceneManager.GetActiveScene().name);
        Assert.Same(gm, GameManager.instance); // not reloaded behind the ad
        Assert.Equal(before, player.transform.position);
        Assert.False(gm.inputConrol!.fireHold || gm.inputConrol.forwardHold, "no key or button reaches the record under the ad");
        _keys.Release(KeyCode.W);
        _keys.ReleaseMouse(0);

        _host.WaitUntil(() => ad.canClose, 2000, "the ad can be closed");
        ad.Close();
        _host.Step();
        Assert.False(AdScreen.holdsGame);
        Assert.Equal(1f, Time.timeScale); // the scale from before the ad
        Assert.True(_host.StepUntil(() => GameManager.instance != gm, 4), "the restart goes on once the ad is closed");
    }
}
