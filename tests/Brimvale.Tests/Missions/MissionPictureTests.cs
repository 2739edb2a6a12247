/*
 * Checks mission pictures from three sides: the shipped ones as MissionPictures.For hands them to
 * the menu, the fallback when a row names a picture that cannot be used, and the desktop program's
 * own rendering, run as a child process. The size tells which kind came back, 640 by 360 for a
 * rendered picture and MissionPictures.Width by Height for a drawn one. The tests of the fallback
 * and of the program write beneath one temporary folder, which Dispose removes.
 */
using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Mission;
using Brimvale.Game.Progress;
using Brimvale.Tests.Desktop;

namespace Brimvale.Tests.Missions;

/// <summary>The mission pictures: rendered from each mission's scene by the program, shipped under content/pictures, shown by the menu.</summary>
[Collection("Engine")]
public sealed class MissionPictureTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; xunit builds a new instance for each test case, so the Guid
    /// keeps their folders apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "brimvale-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing has no folder, and the DirectoryNotFoundException this raises
        // is an IOException, so cleanup cannot fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void EveryPlayableMissionShowsItsRenderedPictureAndEachLooksDifferent()
    {
        _ = new HeadlessHost();
        var missions = MissionScenes.Shipped(GameBoot.Install(GameBoot.FindContentFolder()));
        var means = new List<(string scene, float r, float g, float b)>();
        foreach (var row in missions.playable)
        {
            var sprite = MissionPictures.For(row);
            Assert.True(sprite.texture.width == 640 && sprite.texture.height == 360,
                row.scene + " shows a drawn picture, not the one rendered from its scene (content/pictures/" + row.picture + ".png)");
            // Mean colour over the RGBA bytes, 0 to 255 a channel.
            float r = 0, g = 0, b = 0;
            var px = sprite.texture.pixels;
            for (int i = 0; i < px.Length; i += 4) { r += px[i]; g += px[i + 1]; b += px[i + 2]; }
            int n = px.Length / 4;
            means.Add((row.scene, r / n, g / n, b / n));
        }
        // At a glance: no two pictures share their overall colour.
        for (int i = 0; i < means.Count; i++)
            for (int j = i + 1; j < means.Count; j++)
            {
                var (a, c) = (means[i], means[j]);
                // The three channel gaps are added up: means of (100, 90, 80) and (104, 95, 84)
                // differ by 4 + 5 + 4 = 13, which just passes.
                float d = MathF.Abs(a.r - c.r) + MathF.Abs(a.g - c.g) + MathF.Abs(a.b - c.b);
                Assert.True(d > 12f, a.scene + " and " + c.scene + " look alike (mean colours differ by " + d + ")");
            }
        Assert.DoesNotContain(Log.entries, e => e.level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("../scenes/LeveL1", false)]  // outside the pictures folder: never read
    [InlineData("NoSuchPicture", false)]
    [InlineData("Broken", true)]             // not a picture: logged, the drawn one stands in
    public void APictureThatIsMissingUnsafeOrBrokenFallsBackToTheDrawnOne(string name, bool warned)
    {
        _ = new HeadlessHost();
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, MissionPictures.Folder));
        // The file exists under the right name, so this case gets past a missing-file check and
        // fails on the contents.
        File.WriteAllText(Path.Combine(content, MissionPictures.Folder, "Broken.png"), "<html>not found</html>");
        Application.contentPath = content;
        var row = new LevelDetail { number = 4, title = "Fuel Depot", picture = name };
        var sprite = MissionPictures.For(row);
        Assert.Equal((MissionPictures.Width, MissionPictures.Height), (sprite.texture.width, sprite.texture.height));
        // Equality works both ways: the broken file must log a warning, and the other two names
        // must not.
        Assert.Equal(warned, Log.entries.Any(e => e.level == LogLevel.Warning && e.message.Contains("mission picture")));
    }

    [DisplayFact]
    public void TheProgramRendersAMissionPictureFromTheScenesPose()
    {
        var run = ChildProcess.RunDesktop(
            new[] { "--mission-pictures", _dir, "--scene", "LeveL4", "--width", "640", "--height", "360", "--data-dir", Path.Combine(_dir, "data") },
            DisplayFactAttribute.Wrapper());
        Assert.True(run.exitCode == 0, "exit " + run.exitCode + "\n" + run.stderr + "\n" + run.stdout);
        string file = Path.Combine(_dir, "Mission4.png");
        Assert.Contains("LeveL4: " + file, run.stdout);
        var png = PngPicture.Read(file);
        Assert.Equal((640, 360), (png.width, png.height));
        // A blank or flat-coloured frame would have the right size too, so the number of colours
        // shows that a scene was drawn.
        Assert.True(png.DistinctColors() > 200, "only " + png.DistinctColors() + " colours in the picture");
        // The world alone: the HUD's dark status panel (top left in play) is not drawn over the hazy sky there.
        var corner = png.Mean(10, 10, 120, 30);
        Assert.True(corner.r > 120, "the top left should be the depot's orange haze, mean " + corner);
    }
}
