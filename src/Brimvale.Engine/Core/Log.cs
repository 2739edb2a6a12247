namespace Brimvale.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel level, string message, double realTime);

/// <summary>
/// The engine log. Every line goes to stdout (unless muted), to the log file once one is opened, and
/// to an in-memory list that tests read. Lines are plain texts; a few game lines are written at error level.
/// </summary>
public static class Log
{
    const int MaxKeptEntries = 20000; // bound memory in long runs; tests read far fewer

    static readonly List<LogEntry> _entries = new();
    static readonly object _gate = new(); // the file sink may be written from web-request threads
    static StreamWriter? _file;

    /// <summary>Mirror lines to stdout. The headless summary run turns this off so its JSON line stands alone.</summary>
    public static bool toStdout = true;

    public static IReadOnlyList<LogEntry> entries => _entries;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_entries.Count >= MaxKeptEntries) _entries.RemoveRange(0, MaxKeptEntries / 2);
            _entries.Add(new LogEntry(level, message, Time.realtimeSinceStartup));
            string line = level == LogLevel.Info ? message : (level == LogLevel.Warning ? "[warning] " : "[error] ") + message;
            if (toStdout) Console.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    /// <summary>True when some line at the given level (any level when null) contains the text.</summary>
    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if ((level == null || e.level == level) && e.message.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public static int Count(string exactMessage, LogLevel? level = null)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var e in _entries)
                if ((level == null || e.level == level) && e.message == exactMessage) n++;
            return n;
        }
    }

    /// <summary>Starts appending to a log file (the data folder's brimvale.log). Failure to open is logged, not thrown.</summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex)
            {
                _file = null;
                if (toStdout) Console.WriteLine("[warning] cannot open log file " + path + ": " + ex.Message);
                else Console.Error.WriteLine("[warning] cannot open log file " + path + ": " + ex.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>Forgets the kept lines (between tests).</summary>
    public static void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
