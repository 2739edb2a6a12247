namespace Brimvale.Tests.Desktop;

/// <summary>The program in a real window (under Xvfb when there is no display): it draws the demo and writes a screenshot.</summary>
public sealed class WindowedSmokeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brimvale-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [DisplayFact]
    public void DemoSceneDrawsAPictureThatIsNotBlank() => AssertDemoStreet(Shoot(90));

    /// <summary>
    /// A scene's first frame (its Start work, first uploads and shader variants) is drawn under a cover, which at the
    /// program's start is black; the next frame, the first a player sees, is the whole picture. The time that first
    /// frame took is no game time: both frames step one physics step (the summary's simulated seconds).
    /// </summary>
    [DisplayFact]
    public void TheFirstFrameOfASceneIsCoveredAndTheNextIsShownWhole()
    {
        var first = Shoot(1);
        Assert.True(first.DistinctColors() == 1 && first.Mean(0, 0, first.width, first.height) == (0, 0, 0),
            "the covered first frame should be all black, " + first.DistinctColors() + " colours");
        var second = Shoot(2, "--autoplay"); // the summary line; the demo street has no bot
        AssertDemoStreet(second);
        var summary = System.Text.Json.JsonDocument.Parse(_lastStdout.Trim().Split('\n')[^1]).RootElement;
        Assert.InRange(summary.GetProperty("simSeconds").GetDouble(), 0.039, 0.041);
    }

    string _lastStdout = "";

    PngPicture Shoot(int frames, params string[] more)
    {
        string shot = Path.Combine(_dir, "demo-" + frames + ".png");
        var args = new List<string> { "--scene", "Demo", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot,
            "--data-dir", Path.Combine(_dir, "data"), "--seed", "1" };
        args.AddRange(more);
        var run = ChildProcess.RunDesktop(args.ToArray(), DisplayFactAttribute.Wrapper());
        Assert.True(run.exitCode == 0, "exit " + run.exitCode + "\n" + run.stderr + "\n" + run.stdout);
        Assert.True(File.Exists(shot), "no screenshot was written");
        _lastStdout = run.stdout;
        return PngPicture.Read(shot);
    }

    static void AssertDemoStreet(PngPicture png)
    {
        Assert.Equal(1280, png.width);
        Assert.Equal(720, png.height);
        // A lit, fogged street has shading on every face: hundreds of colours, never one flat fill.
        Assert.True(png.DistinctColors() > 200, "only " + png.DistinctColors() + " colours in the picture");
        // Sky (blue above red) beside the HUD's status panel (dark) at the top; road (not the sky colour) at the bottom.
        var sky = png.Mean(300, 0, 100, 40);
        Assert.True(sky.b > sky.r + 20, "the top should be sky, mean " + sky);
        var panel = png.Mean(440, 30, 60, 40);
        Assert.True(panel.r < 90 && panel.g < 90 && panel.b < 110, "the HUD's status panel should be drawn at the top middle, mean " + panel);
        var road = png.Mean(560, 640, 160, 60);
        Assert.True(Math.Abs(road.b - sky.b) > 40, "the bottom middle should be road, not sky, mean " + road);
    }
}
