namespace Brimvale.Engine.Core;

/// <summary>
/// Levels of the engine log. Debug: the game's diagnostic texts ("Player Die", per-shot and per-event notes);
/// Info: what the program did (a scene loaded, a file opened); Warning and Error: problems worth a player's or a
/// maintainer's attention.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// One kept line. A line written in parts (see <see cref="Log.Debug(string, string, string, string, string)"/>)
/// keeps its parts and joins them only when <see cref="message"/> is read (by tests and tools, not in play).
/// </summary>
public readonly struct LogEntry
{
    public readonly LogLevel level;
    public readonly double realTime;
    readonly string _a;
    readonly string? _b, _c, _d, _e;

    public LogEntry(LogLevel level, string message, double realTime) : this(level, realTime, message, null, null, null, null) { }

    internal LogEntry(LogLevel level, double realTime, string a, string? b, string? c, string? d, string? e)
    {
        this.level = level;
        this.realTime = realTime;
        _a = a; _b = b; _c = c; _d = d; _e = e;
    }

    public string message => _b == null ? _a : string.Concat(_a, _b, _c, _d) + _e;
}

/// <summary>
/// The engine log. Every line goes to the log file once one is opened, and to an in-memory list that tests read;
/// warnings and errors also go to stdout (unless muted), so the console carries only what the player should see.
/// The file rolls over at <see cref="MaxFileBytes"/>: the full file becomes "&lt;file&gt;.1" (replacing an older
/// one) and a new file starts, so the log keeps at most two files' worth.
/// </summary>
[KeptOnReset("the program's log: its file and console choice outlive world resets (tests read the entries, which the host clears)")]
public static class Log
{
    const int MaxKeptEntries = 20000; // bound memory in long runs; tests read far fewer

    /// <summary>Size at which the log file rolls over; one older file is kept beside it.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // Room for every kept line up front: a line written in play never grows the list.
    static readonly List<LogEntry> _entries = new(MaxKeptEntries);
    static readonly object _gate = new(); // the file sink may be written from web-request threads
    static StreamWriter? _file;
    static string? _filePath;
    static long _fileBytes;

    /// <summary>Mirror warnings and errors to stdout. The headless summary run turns this off so its JSON line stands alone.</summary>
    public static bool toStdout = true;

    public static IReadOnlyList<LogEntry> entries => _entries;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>
    /// A diagnostic line made of parts (an object's name, fixed texts, counts from <see cref="NumberTexts"/>),
    /// written part by part and kept as parts, so an event in play writes its line without building a text.
    /// </summary>
    public static void Debug(string a, string b, string c, string d = "", string e = "") =>
        Write(LogLevel.Debug, a ?? "", b ?? "", c ?? "", d ?? "", e ?? "");

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Write(level, message, null, null, null, null);

    static void Write(LogLevel level, string a, string? b, string? c, string? d, string? e)
    {
        lock (_gate)
        {
            if (_entries.Count >= MaxKeptEntries) _entries.RemoveRange(0, MaxKeptEntries / 2);
            var entry = new LogEntry(level, Time.realtimeSinceStartup, a, b, c, d, e);
            _entries.Add(entry);
            string prefix = level switch
            {
                LogLevel.Debug => "[debug] ",
                LogLevel.Info => "",
                LogLevel.Warning => "[warning] ",
                _ => "[error] ",
            };
#pragma warning disable RS0030 // the log is where the player's console lines are written
            if (toStdout && level >= LogLevel.Warning) Console.WriteLine(prefix + entry.message);
#pragma warning restore RS0030
            if (_file != null) WriteToFile(prefix, a, b, c, d, e);
        }
    }

    /// <summary>Writes one line as its prefix and parts (not joined first) and flushes it.</summary>
    static void WriteToFile(string prefix, string a, string? b, string? c, string? d, string? e)
    {
        try
        {
            var f = _file!;
            f.Write(prefix);
            f.Write(a);
            if (b != null) { f.Write(b); f.Write(c); f.Write(d); f.Write(e); }
            f.WriteLine();
            f.Flush();
            // Close enough for a size limit: most lines are ASCII.
            _fileBytes += prefix.Length + a.Length + (b?.Length ?? 0) + (c?.Length ?? 0) + (d?.Length ?? 0) + (e?.Length ?? 0) + 1;
            if (_fileBytes >= MaxFileBytes) RollOver();
        }
        catch (IOException)
        {
            // A full disk must not stop the game; the in-memory lines and the console still work.
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
    }

    /// <summary>Moves the full file to "&lt;file&gt;.1" and starts a new one.</summary>
    static void RollOver()
    {
        _file!.Dispose();
        _file = null;
        string path = _filePath!;
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Cannot rename (another program holds it): start the file over rather than grow without bound.
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Open(path, rollOver: false);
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
            _file?.Dispose();
            _file = null;
            Open(path, rollOver: true);
        }
    }

    static void Open(string path, bool rollOver)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream);
            _filePath = full;
            _fileBytes = stream.Length;
            if (rollOver && _fileBytes >= MaxFileBytes) RollOver();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file = null;
#pragma warning disable RS0030 // the log cannot log its own failure to open: straight to the console
            var console = toStdout ? Console.Out : Console.Error;
#pragma warning restore RS0030
            console.WriteLine("[warning] cannot open log file " + path + ": " + ex.Message);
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
