/*
 * Checks how LaunchOptions.Parse turns a command line into settings, without starting the game.
 * Cases are written as one string, which Split cuts into arguments. Good lines go through the
 * Parse helper, which fails with the parser's own message, while bad lines call
 * LaunchOptions.Parse directly because they expect a null result and an error text. No state is
 * shared between the cases.
 */
using Brimvale.Desktop;

namespace Brimvale.Tests.Desktop;

public class LaunchOptionsTests
{
    /// <summary>
    /// Asserts that the result is not null before returning it, so callers can read the options
    /// directly, and a refused line shows the parser's reason in the test output.
    /// </summary>
    static LaunchOptions Parse(string line)
    {
        var o = LaunchOptions.Parse(Split(line), out string error);
        Assert.True(o != null, "expected '" + line + "' to parse, got: " + error);
        return o!;
    }

    /// <summary>
    /// Splitting an empty string would give one empty argument instead of none, so that case is
    /// handled apart. Only single spaces separate arguments and quotes mean nothing, so a value in
    /// a test line cannot contain a space.
    /// </summary>
    static string[] Split(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');

    [Fact]
    public void GoodCommandLinesSetEveryOption()
    {
        var o = Parse("--scene LeveL3 --data-dir /tmp/x --reset-progress --headless --frames 120 --seconds 2.5 --dt 0.02 " +
                      "--autoplay --strict --seed -7 --maker-server http://127.0.0.1:8080/ --width 800 --height 600 --fullscreen");
        Assert.Equal("LeveL3", o.scene);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.True(o.resetProgress && o.headless && o.autoplay && o.strict && o.fullscreen);
        Assert.Equal(120, o.frames);
        Assert.Equal(2.5, o.seconds);
        Assert.Equal(0.02, o.dt);
        Assert.Equal(-7, o.seed);
        // The slash at the end of the address is dropped.
        Assert.Equal("http://127.0.0.1:8080", o.makerServer);
        Assert.Equal(800, o.width);
        Assert.Equal(600, o.height);
        Assert.True(o.printsSummary);

        // The first option uses the --name=value form, and NONE shows that this word is accepted
        // in capitals and stored in lower case.
        var w = Parse("--scene=Demo --screenshot out/a.png --screenshot-at 1.5 --screenshot-aim --maker-server NONE");
        Assert.Equal("Demo", w.scene);
        Assert.True(w.screenshotAim);
        Assert.Equal("out/a.png", w.screenshot);
        Assert.Equal(1.5, w.screenshotAt);
        Assert.Equal("none", w.makerServer);
        Assert.False(w.printsSummary);

        var d = Parse("");
        Assert.Null(d.scene);
        Assert.Null(d.makerServer);
        Assert.Equal(1280, d.width);
        Assert.Equal(720, d.height);
        Assert.Equal(1.0 / 60.0, d.dt);
    }

    /// <summary>
    /// Seconds become frames by dividing by the step: 2 / (1/60) = 120 and 1 / 0.1 = 10. In the
    /// window case 0.05 s would be 3 frames, yet the limit stays at 5 because seconds do not enter
    /// frameLimit there.
    /// </summary>
    [Theory]
    [InlineData("--headless", 600L)]                         // a headless run always ends
    [InlineData("--headless --frames 90", 90L)]
    [InlineData("--headless --seconds 2", 120L)]             // 2 s at the default 1/60 step
    [InlineData("--headless --seconds 1 --dt 0.1", 10L)]
    [InlineData("--headless --frames 30 --seconds 10", 30L)] // the tighter limit wins
    [InlineData("--frames 5 --seconds 0.05", 5L)]            // a window counts seconds on its own clock
    [InlineData("", long.MaxValue)]                          // a windowed run without limits runs until closed
    public void FrameLimitIsTheTighterOfFramesAndSeconds(string line, long expected) =>
        Assert.Equal(expected, Parse(line).frameLimit);

    /// <summary>
    /// The second column is only the beginning of the message. An argument starting with two dashes
    /// is not taken as a value, so "--scene --headless" lacks one, while "-3" is taken as a value
    /// and then refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("Demo", "unexpected argument 'Demo'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--frames 2.5", "--frames needs a whole number")]
    [InlineData("--seconds 0", "--seconds needs a number")]
    [InlineData("--seconds nan", "--seconds needs a number")]
    [InlineData("--dt 2", "--dt needs a step")]
    [InlineData("--dt -0.1", "--dt needs a step")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--width 10", "--width needs a size")]
    [InlineData("--height huge", "--height needs a size")]
    [InlineData("--maker-server ftp://x", "--maker-server needs an http")]
    [InlineData("--maker-server localhost", "--maker-server needs an http")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot-at 2", "--screenshot-at needs --screenshot")]
    [InlineData("--screenshot-aim", "--screenshot-aim needs --screenshot")]
    [InlineData("--screenshot-at -1 --screenshot a.png", "--screenshot-at needs a time")]
    [InlineData("--headless --record run.tape", "--record needs --scene")]
    [InlineData("--scene LeveL1 --record run.tape --replay run.tape", "--record and --replay cannot be used together")]
    [InlineData("--replay run.tape --scene LeveL1", "--replay takes the scene")]
    [InlineData("--replay run.tape --seed 4", "--replay takes the scene")]
    [InlineData("--replay run.tape --autoplay", "--replay takes the scene")]
    [InlineData("--replay", "--replay needs a value")]
    public void BadCommandLinesAreRefusedWithAClearMessage(string line, string expectedStart)
    {
        var o = LaunchOptions.Parse(Split(line), out string error);
        Assert.Null(o);
        Assert.StartsWith(expectedStart, error);
    }
}
