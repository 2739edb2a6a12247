/*
 * Checks where log lines end up by writing them through the static Log and reading back the
 * captured console and the file. The log's settings and the console writer are shared by the whole
 * process, so the tests put back what they change, and they close the file before reading it.
 */
using Brimvale.Engine.Core;

namespace Brimvale.Tests.Core;

/// <summary>The console carries warnings and errors only; the log file carries everything and rolls over at its limit.</summary>
[Collection("Engine")]
public class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own and meets no files
    /// of another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brimvale-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails early may leave the file open, and an open file can keep its folder
        // from being deleted. If deleting fails with an IOException even so, the folder stays and
        // the test result is not affected.
        Log.CloseFile();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void ConsoleGetsWarningsAndErrorsAndTheFileGetsEveryLine()
    {
        string path = Path.Combine(_folder, "brimvale.log");
        var console = new StringWriter();
        var before = Console.Out;
        bool wasOn = Log.toStdout;
        Console.SetOut(console);
        Log.toStdout = true;
        try
        {
            Log.OpenFile(path);
            Log.Debug("Player Die");
            Log.Info("Scene loaded: X");
            Log.Warning("careful");
            Log.Error("broken");
            Log.CloseFile();
        }
        finally
        {
            Console.SetOut(before);
            Log.toStdout = wasOn;
        }
        // The writer ends lines the platform's way, so a carriage return may be left after the
        // split and is trimmed off.
        Assert.Equal(new[] { "[warning] careful", "[error] broken" }, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        Assert.Equal(new[] { "[debug] Player Die", "Scene loaded: X", "[warning] careful", "[error] broken" }, File.ReadAllLines(path));
    }

    [Fact]
    public void TheFileRollsOverAtItsLimitKeepingOneOlderFile()
    {
        string path = Path.Combine(_folder, "brimvale.log");
        bool wasOn = Log.toStdout;
        Log.toStdout = false;
        try
        {
            Log.OpenFile(path);
            string line = new('x', 999);
            // With the prefix of 8 characters and the line end, each line takes at least 1,008
            // bytes.
            for (int i = 0; i < 2600; i++) Log.Debug(line); // about 2.6 MB: two roll-overs
            Log.Debug("last line");
            Log.CloseFile();
        }
        finally { Log.toStdout = wasOn; }
        Assert.True(new FileInfo(path).Length < Log.MaxFileBytes, "the current file stays under the limit");
        // The older file has reached the limit, so the line that crosses it is still written
        // there; the 2000 bytes leave room for that line.
        Assert.InRange(new FileInfo(path + ".1").Length, Log.MaxFileBytes, Log.MaxFileBytes + 2000);
        Assert.Equal("[debug] last line", File.ReadLines(path).Last());
        // Two roll-overs leave one older file, so the second replaces the first. Sorted because
        // the order of a directory listing is not guaranteed.
        Assert.Equal(new[] { "brimvale.log", "brimvale.log.1" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }
}
