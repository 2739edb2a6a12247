using System.Diagnostics;
using Brimvale.Engine.Core;
using Brimvale.Engine.Prefs;

namespace Brimvale.Tests.Prefs;

/// <summary>
/// A write the store has acknowledged survives the process being killed, and a write group is never found half
/// written. The writer is a separate program (tests/PrefsChild) ended with SIGKILL.
/// </summary>
[Collection("Engine")]
public class SqlitePrefsKillTests : IDisposable
{
    const int WritesBeforeKill = 300;
    static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(60);

    readonly PrefsTempFolder _folder = new();

    public SqlitePrefsKillTests() => Log.Clear();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("counter")]
    [InlineData("group")]
    public void AcknowledgedWritesSurviveSigkill(string mode)
    {
        string file = _folder.PathOf("prefs.db");
        var start = PrefsChildProgram.StartInfo(mode, file);

        int lastAcknowledged = 0;
        int lines = 0;
        using var enough = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !int.TryParse(e.Data, out int n)) return;
            Volatile.Write(ref lastAcknowledged, n);
            if (Interlocked.Increment(ref lines) >= WritesBeforeKill) enough.Set();
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            bool wrote = enough.Wait(WriteTimeout);
            Assert.True(wrote, "the child acknowledged " + Volatile.Read(ref lines) + " writes in time; stderr: " + errors);
            Assert.False(child.HasExited, "the child stopped on its own; stderr: " + errors);
        }
        finally
        {
            if (!child.HasExited) child.Kill(); // SIGKILL on Linux: no handlers, no flushing
            child.WaitForExit(); // also drains lines printed before the kill
        }
        int acknowledged = Volatile.Read(ref lastAcknowledged);
        Assert.True(acknowledged >= WritesBeforeKill);

        using var reopened = new SqlitePrefsStore(file);
        int counter = reopened.GetInt("counter", 0);
        string label = reopened.GetString("label", "");
        Assert.StartsWith("n", label);
        int labelled = int.Parse(label.AsSpan(1));
        // The child may have committed one write more than it managed to print, never fewer.
        Assert.InRange(counter, acknowledged, acknowledged + 1);
        Assert.InRange(labelled, acknowledged, acknowledged + 1);
        Assert.True(labelled <= counter);
        if (mode == "group") Assert.Equal(counter, labelled); // both keys of a group or neither
        Assert.False(Log.Contains(file, LogLevel.Error));
        Assert.Empty(Directory.GetFiles(_folder.FolderPath, "prefs.db.corrupt-*"));
    }
}
