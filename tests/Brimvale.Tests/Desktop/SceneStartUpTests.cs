using Brimvale.Desktop;
using Brimvale.Engine.Core;
using Brimvale.Game.Ads;
using Brimvale.Game.Platform;
using Brimvale.Tests.Ads;

namespace Brimvale.Tests.Desktop;

/// <summary>
/// A run opened straight into a scene starts it where a player's run would, with the ad layer's start-up (the
/// configuration, the house ads, the catalogue's pictures) behind it, however slowly the server answers.
/// </summary>
[Collection("Engine")]
public sealed class SceneStartUpTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "brimvale-startup-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void TheScenesFirstFrameFindsTheAdLayerStartedWhateverTheServersPace(int answerDelayMs)
    {
        using var server = new MakerServerHost(new MakerServerOptions
        {
            configPath = Path.Combine(AdsRig.ContentPath(), "ads", "config.txt"),
            appId = JAds.appId,
            answerDelay = TimeSpan.FromMilliseconds(answerDelayMs),
        });
        server.Start();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(new[]
        {
            "--headless", "--scene", "LeveL1", "--seed", "1", "--frames", "1",
            "--maker-server", server.baseUrl, "--data-dir", _dataDir, "--reset-progress",
        }, stdout, stderr);

        Assert.True(code == GameLauncher.ExitOk, stderr.ToString());
        var controller = JAdController.instance!;
        Assert.True(controller.configurationReady, "the configuration should have been applied before the scene");
        Assert.Equal(1, controller.adsHelper!.sno); // the served text, not the default one
        var catalogue = JMoreGameList.instance!;
        Assert.True(catalogue.isFeaturePicReady && catalogue.isMoreGameReady, "the catalogue's pictures should be in before the scene");
        // The scene's clocks start from zero: one frame of it has passed.
        Assert.Equal(1f / 60f, Time.time, 4);
        Assert.Equal(1f / 60f, Time.timeSinceLevelLoad, 4);
        Assert.DoesNotContain("no answer from the maker server", stderr.ToString());
    }
}
