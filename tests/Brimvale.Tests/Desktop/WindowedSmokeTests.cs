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
    public void DemoSceneDrawsAPictureThatIsNotBlank()
    {
        string shot = Path.Combine(_dir, "demo.png");
        var run = ChildProcess.RunDesktop(
            new[] { "--scene", "Demo", "--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--seed", "1" },
            DisplayFactAttribute.Wrapper());
        Assert.True(run.exitCode == 0, "exit " + run.exitCode + "\n" + run.stderr + "\n" + run.stdout);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var png = PngPicture.Read(shot);
        Assert.Equal(1280, png.width);
        Assert.Equal(720, png.height);
        // A lit, fogged street has shading on every face: hundreds of colours, never one flat fill.
        Assert.True(png.DistinctColors() > 200, "only " + png.DistinctColors() + " colours in the picture");
        // The top of the picture is sky (blue above red), the bottom is road (not the sky colour).
        var sky = png.Mean(560, 0, 160, 40);
        Assert.True(sky.b > sky.r + 20, "the top middle should be sky, mean " + sky);
        var road = png.Mean(560, 640, 160, 60);
        Assert.True(Math.Abs(road.b - sky.b) > 40, "the bottom middle should be road, not sky, mean " + road);
    }
}
