using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brimvale.Engine.Core;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// The preference store of an installation: one SQLite file in write-ahead-log mode holding the table
/// prefs(key TEXT PRIMARY KEY, type INTEGER, value). All values are loaded into memory when the store opens and
/// every read is served from there.
///
/// Contracts:
/// - A Set, DeleteKey or DeleteAll has been committed to the file when it returns (synchronous=NORMAL under WAL:
///   it survives the process being killed; a power cut may lose the last moments).
/// - A write group (<see cref="BeginGroup"/> .. <see cref="EndGroup"/>) is one transaction: its writes reach the
///   file together or not at all, and it starts by taking the file's write lock and picking up what another copy
///   of the game committed, so a read-modify-write inside it (a balance plus a reward) never works on a stale value.
/// - Another copy's commits are picked up by every <see cref="Flush"/> (called once a frame) and at the start of
///   each group, through SQLite's data_version counter; changes of this copy that are still held back stay on top.
/// - No call waits more than about 40 ms for another program (another copy of the game) holding the file. When
///   the file stays locked, the change is kept in memory, a warning is logged once, and held-back changes are
///   written by a later Set or Flush (a Set retries at most every 200 ms so a burst of writes does not stall
///   frame after frame). Outside a group the last writer of a key wins.
/// - A file that is not a SQLite database, has another table layout or fails its integrity check is renamed to
///   "&lt;file&gt;.corrupt-&lt;UTC timestamp&gt;" with an error line; every entry that can still be read from it is
///   copied into the new file first (see <see cref="StoreSalvage"/>). A write-ahead log that belongs to another
///   store file is set aside unread (see <see cref="WalOwnership"/>).
/// - A file that can be read but not written (read-only file or folder) is loaded; a file that cannot be opened
///   at all (no permission, the path is a folder) leaves an empty store. Either way the store runs from memory for
///   this run and <see cref="SaveProblem"/> says why, for the player's eyes.
/// - Changes still held back when the store closes are kept in the side file "&lt;file&gt;.pending" and applied at
///   the next start (see <see cref="HeldBackFile"/>).
/// - Nothing here throws for a storage problem. Calls may come from any thread; they are serialised.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    const int BusyTimeoutMs = 40;            // longest one statement waits for another program's lock: every call stays under 50 ms
    const int OpenBusyBudgetMs = 2000;       // opening runs once at start-up and must see the real values, so it may wait longer
    const int CloseBusyBudgetMs = 1000;      // last chance to store held-back changes when the game quits
    const int GroupBusyBudgetMs = 2000;      // a write group (a reward, a purchase) is rare and must not lose coins, so it may wait this long for the lock
    const int DefaultRetryIntervalMs = 200;  // while the file stays locked, Sets retry at most this often
    const int CommitsPerCheckpoint = 1000;   // the log is folded into the file this often (SQLite's own automatic checkpoints are off)

    const string CreateTableSql = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value) WITHOUT ROWID";

    readonly object _gate = new();
    readonly PrefCache _cache = new();
    // Keys whose file row must be brought to the cached state; room for a write group's keys made up front.
    readonly HashSet<string> _pending = new(64, StringComparer.Ordinal);
    bool _pendingDeleteAll;                                         // the file's rows must all go before the pending keys are written

    SqliteConnection? _connection;
    sqlite3? _db;
    sqlite3_stmt? _upsert, _delete, _deleteAll, _begin, _commit, _rollback, _dataVersion;

    long _seenDataVersion;    // the file's data_version when this copy last read it
    int _groupDepth;          // nested BeginGroup calls still open
    bool _groupInTransaction; // the open group holds the file's write lock

    long _nextRetryAt;        // Stopwatch timestamp before which a Set does not retry held-back changes
    bool _failureReported;    // one log line per spell of failed writes
    int _commitsSinceCheckpoint;
    string _saveProblem = "";
    bool _lastFailureBusy;
    string _lastError = "";
    bool _disposed;
    bool _warnedClosed;

    /// <summary>How often a Set retries held-back changes while the file stays locked (tests set 0).</summary>
    internal int RetryIntervalMs { get; set; } = DefaultRetryIntervalMs;

    public string FilePath { get; }

    /// <summary>False when no file could be opened (or the store is disposed): values then live in memory only.</summary>
    public bool IsFileBacked
    {
        get { lock (_gate) return _db != null; }
    }

    /// <summary>Keys the store holds (in memory, which the file follows).</summary>
    public int KeyCount
    {
        get { lock (_gate) return _cache.Count; }
    }

    /// <summary>
    /// Why progress is not being saved, for the player's eyes ("" while every change reaches the file): the file
    /// could not be opened or cannot be written. A lock held by another copy of the game is not such a problem.
    /// </summary>
    public string SaveProblem
    {
        get { lock (_gate) return _saveProblem; }
    }

    /// <summary>Changes kept in memory that the file does not hold yet (a pending DeleteAll counts as one).</summary>
    public int PendingWriteCount
    {
        get { lock (_gate) return _pending.Count + (_pendingDeleteAll ? 1 : 0); }
    }

    /// <summary>Opens (or creates) the store file. Never throws for a bad or locked file; see the class contracts.</summary>
    public SqlitePrefsStore(string filePath)
    {
        string full;
        try
        {
            full = Path.GetFullPath(filePath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            FilePath = filePath ?? "";
            Log.Error("prefs: \"" + FilePath + "\" is not a usable file path (" + ex.Message + "); preferences are kept in memory only for this run");
            _saveProblem = "the store path is not usable";
            return;
        }
        FilePath = full;
        lock (_gate) Open();
    }

    // ---- reads: always from memory ----

    // Read without the lock: one whole int, only ever compared for change.
    public int changes => _cache.changes;

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate) return _cache.CheckKey(key) ? _cache.GetInt(key, defaultValue) : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        lock (_gate) return _cache.CheckKey(key) ? _cache.GetFloat(key, defaultValue) : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_gate) return _cache.CheckKey(key) ? _cache.GetString(key, defaultValue) : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _cache.CheckKey(key) && _cache.Has(key);
    }

    // ---- writes: memory first, then the file ----

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (!_cache.CheckKey(key)) return;
            _cache.Set(key, PrefValue.OfInt(value));
            Persist(key);
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            if (!_cache.CheckKey(key)) return;
            _cache.Set(key, PrefValue.OfFloat(value));
            Persist(key);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            if (!_cache.CheckKey(key)) return;
            _cache.Set(key, PrefValue.OfString(_cache.CheckText(key, value)));
            Persist(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_cache.CheckKey(key)) return;
            _cache.Remove(key);
            Persist(key);
        }
    }

    public void Export(Action<string, int> onInt, Action<string, float> onFloat, Action<string, string> onText)
    {
        lock (_gate) _cache.Export(onInt, onFloat, onText);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _cache.Clear();
            if (!CanWrite(null)) return;
            bool wasHolding = HasPending;
            _pending.Clear();
            _pendingDeleteAll = true;
            if (_groupDepth > 0) return;
            if (!wasHolding || Stopwatch.GetTimestamp() >= _nextRetryAt) TryWritePending();
        }
    }

    /// <summary>Stores held-back changes (at most every retry interval) and picks up another copy's commits.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_db == null || _groupDepth > 0) return;
            if (HasPending && Stopwatch.GetTimestamp() >= _nextRetryAt) TryWritePending();
            PickUpOtherWrites();
        }
    }

    /// <summary>
    /// Opens a write group: the writes until the matching <see cref="EndGroup"/> are stored in one transaction.
    /// The group takes the file's write lock first (waiting at most the usual short time) and reloads what another
    /// copy committed, so reads inside the group see the file's latest values. When the lock cannot be had, the
    /// group works on the values in memory and its writes are held back together, to be stored as one later.
    /// Groups nest; only the outermost one writes. Other threads wait until the group ends.
    /// </summary>
    public void BeginGroup()
    {
        Monitor.Enter(_gate);
        if (_groupDepth++ > 0 || _db == null) return;
        // A group is usually a payment: it may wait longer than a single write for another copy's lock, since
        // working on values that copy is about to change could lose its coins.
        long deadline = Stopwatch.GetTimestamp() + MsToTicks(GroupBusyBudgetMs);
        int rc;
        while (IsBusy(rc = Step(_begin!)) && Stopwatch.GetTimestamp() < deadline) { }
        if (rc != raw.SQLITE_DONE)
        {
            NoteFailure(rc);
            return;
        }
        _groupInTransaction = true;
        PickUpOtherWrites();
    }

    /// <summary>Closes the group opened by <see cref="BeginGroup"/>; the outermost one stores the group's writes.</summary>
    public void EndGroup()
    {
        try
        {
            if (_groupDepth == 0) return;
            if (--_groupDepth > 0 || _db == null) return;
            if (_groupInTransaction)
            {
                _groupInTransaction = false;
                TryWritePending(alreadyBegun: true);
            }
            else if (HasPending && Stopwatch.GetTimestamp() >= _nextRetryAt) TryWritePending();
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    /// <summary>
    /// Reloads the file's values when another connection committed since this one last looked; keys this copy
    /// still holds back keep their values in memory.
    /// </summary>
    void PickUpOtherWrites()
    {
        if (raw.sqlite3_step(_dataVersion!) != raw.SQLITE_ROW)
        {
            raw.sqlite3_reset(_dataVersion!);
            return;
        }
        long version = raw.sqlite3_column_int64(_dataVersion!, 0);
        raw.sqlite3_reset(_dataVersion!);
        if (version == _seenDataVersion) return;

        var rows = new List<object?[]>();
        if (Query("SELECT key, type, value FROM prefs", Stopwatch.GetTimestamp(), rows) != raw.SQLITE_OK) return;
        _seenDataVersion = version;
        var held = new List<(string key, bool present, PrefValue value)>(_pending.Count);
        foreach (var key in _pending)
            held.Add((key, _cache.TryGet(key, out var v), v));
        if (_pendingDeleteAll) rows.Clear();
        Load(rows);
        foreach (var (key, present, value) in held)
        {
            if (present) _cache.Set(key, value);
            else _cache.Remove(key);
        }
        Log.Debug("prefs: picked up changes that another copy of the game stored in " + FilePath);
    }

    /// <summary>
    /// Stores held-back changes (waiting up to about a second for a locked file, since the game is closing),
    /// logs an error naming what could not be stored, and closes the file. Later calls work from memory only.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_db != null && HasPending)
            {
                long deadline = Stopwatch.GetTimestamp() + MsToTicks(CloseBusyBudgetMs);
                while (!TryWritePending() && _lastFailureBusy && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(5);
            }
            if (HasPending) KeepHeldBack();
            Close();
        }
    }

    /// <summary>At exit: writes what the file did not take into the side file, for the next start to apply.</summary>
    void KeepHeldBack()
    {
        string why = _saveProblem.Length > 0 ? _saveProblem : _lastError;
        var changes = new List<HeldBackFile.Change>(_pending.Count);
        foreach (var key in _pending)
            changes.Add(new HeldBackFile.Change(key, _cache.TryGet(key, out var v), v));
        string path = HeldBackFile.PathFor(FilePath);
        if (HeldBackFile.Write(path, _pendingDeleteAll, changes, out string error))
            Log.Error("prefs: " + PendingCountUnlocked + " changes could not be stored in " + FilePath + " before closing (" + why +
                      "); kept them in " + path + " for the next start");
        else
            Log.Error("prefs: " + PendingCountUnlocked + " changes could not be stored in " + FilePath + " before closing (" + why +
                      ") and could not be kept in " + path + " (" + error + "); they are lost");
    }

    bool HasPending => _pendingDeleteAll || _pending.Count > 0;

    int PendingCountUnlocked => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    /// <summary>
    /// True when changes go to the file now. Without a file (it could not be opened or written) changes are still
    /// noted as held back, so that the exit keeps them in the side file.
    /// </summary>
    bool CanWrite(string? key)
    {
        if (_db != null) return true;
        if (!_disposed)
        {
            if (key != null) _pending.Add(key);
            else
            {
                _pending.Clear();
                _pendingDeleteAll = true;
            }
            return false;
        }
        if (!_warnedClosed)
        {
            _warnedClosed = true;
            Log.Warning("prefs: " + FilePath + " is closed; further changes are kept in memory only");
        }
        return false;
    }

    /// <summary>Brings the file row of one key to its cached state (written, or deleted when absent).</summary>
    void Persist(string key)
    {
        if (!CanWrite(key)) return;
        if (_groupDepth > 0)
        {
            _pending.Add(key); // written with the rest of the group when it ends
            return;
        }
        if (HasPending)
        {
            // Earlier changes are still held back: keep order simple by writing them all together.
            _pending.Add(key);
            if (Stopwatch.GetTimestamp() >= _nextRetryAt) TryWritePending();
            return;
        }
        int rc = WriteCurrent(key);
        if (rc == raw.SQLITE_DONE)
        {
            if (++_commitsSinceCheckpoint >= CommitsPerCheckpoint) Checkpoint();
            return;
        }
        _pending.Add(key);
        NoteFailure(rc);
    }

    int WriteCurrent(string key)
    {
        if (!_cache.TryGet(key, out var value))
        {
            raw.sqlite3_bind_text16(_delete!, 1, key.AsSpan());
            return Step(_delete!);
        }
        var s = _upsert!;
        raw.sqlite3_bind_text16(s, 1, key.AsSpan());
        raw.sqlite3_bind_int(s, 2, (int)value.Kind);
        switch (value.Kind)
        {
            case PrefKind.Int:
                raw.sqlite3_bind_int(s, 3, value.IntValue);
                break;
            case PrefKind.Float:
                // SQLite keeps no NaN; a NULL float row reads back as NaN.
                if (float.IsNaN(value.FloatValue)) raw.sqlite3_bind_null(s, 3);
                else raw.sqlite3_bind_double(s, 3, value.FloatValue);
                break;
            default:
                raw.sqlite3_bind_text16(s, 3, value.Text.AsSpan());
                break;
        }
        return Step(s);
    }

    /// <summary>
    /// Writes every held-back change in one transaction (begun here, or already begun by a write group).
    /// True when the file now matches memory.
    /// </summary>
    bool TryWritePending(bool alreadyBegun = false)
    {
        int count = PendingCountUnlocked;
        int rc = alreadyBegun ? raw.SQLITE_DONE : Step(_begin!);
        if (rc == raw.SQLITE_DONE && _pendingDeleteAll) rc = Step(_deleteAll!);
        if (rc == raw.SQLITE_DONE)
        {
            foreach (var key in _pending)
            {
                rc = WriteCurrent(key);
                if (rc != raw.SQLITE_DONE) break;
            }
        }
        if (rc == raw.SQLITE_DONE) rc = Step(_commit!);
        if (rc != raw.SQLITE_DONE)
        {
            if (raw.sqlite3_get_autocommit(_db!) == 0) Step(_rollback!);
            NoteFailure(rc);
            return false;
        }
        _pending.Clear();
        _pendingDeleteAll = false;
        if (++_commitsSinceCheckpoint >= CommitsPerCheckpoint && _groupDepth == 0) Checkpoint();
        if (_failureReported)
        {
            _failureReported = false;
            _saveProblem = "";
            Log.Info("prefs: stored " + count + " held-back changes in " + FilePath);
        }
        return true;
    }

    void NoteFailure(int rc)
    {
        _lastFailureBusy = IsBusy(rc);
        _nextRetryAt = Stopwatch.GetTimestamp() + MsToTicks(RetryIntervalMs);
        if (_failureReported) return;
        _failureReported = true;
        if (_lastFailureBusy)
            Log.Warning("prefs: " + FilePath + " is locked by another program (another copy of the game?); keeping changes in memory and retrying on later changes");
        else
        {
            _saveProblem = "cannot write " + FilePath + " (" + _lastError + ")";
            Log.Error("prefs: cannot write " + FilePath + " (" + _lastError + "); keeping changes in memory and retrying on later changes");
        }
    }

    /// <summary>Runs a prepared statement that returns no rows and readies it for reuse.</summary>
    int Step(sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_step(stmt);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) _lastError = ErrorText(rc);
        raw.sqlite3_reset(stmt);
        return rc;
    }

    // ---- opening ----

    enum OpenResult { Ok, Unreadable, Failed }

    void Open()
    {
        if (Directory.Exists(FilePath))
        {
            FailOpen(FilePath + " is a folder, not a file", FilePath + " is a folder, not a file");
            ApplyHeldBack();
            return;
        }
        WalOwnership.SetAsideForeignLog(FilePath);
        var result = TryOpen(out string reason);
        if (result == OpenResult.Unreadable)
        {
            // Keep what can still be read before the bad file goes out of the way.
            var salvaged = _db != null ? StoreSalvage.ReadRows(_db) : new List<object?[]>();
            Close();
            _cache.Clear();
            string? aside = MoveAside(out string moveError);
            if (aside == null)
            {
                Load(salvaged);
                Log.Error("prefs: " + FilePath + " is unreadable (" + reason + ") and could not be moved aside (" + moveError +
                          "); kept " + _cache.Count + " readable entries in memory only for this run");
                _saveProblem = FilePath + " is damaged and could not be replaced";
                MarkAllPending();
                ApplyHeldBack();
                return;
            }
            string badReason = reason;
            result = TryOpen(out reason);
            Load(salvaged);
            Log.Error("prefs: " + FilePath + " is unreadable (" + badReason + "); moved it to " + aside + " and kept the " +
                      _cache.Count + " entries that could still be read");
            MarkAllPending();
            if (result == OpenResult.Ok) TryWritePending();
        }
        else if (result == OpenResult.Failed && File.Exists(FilePath))
        {
            // Opening for writing failed (a read-only file or folder): still load the player's progress.
            Close();
            string writeReason = reason;
            if (TryReadOnly(out reason))
            {
                _saveProblem = "cannot write " + FilePath + " (" + writeReason + ")";
                Log.Error("prefs: cannot write " + FilePath + " (" + writeReason + "); loaded its " + _cache.Count +
                          " keys, but changes made in this run are not saved");
                ApplyHeldBack();
                return;
            }
            result = OpenResult.Failed;
            reason = writeReason + "; reading it failed too: " + reason;
        }
        if (result != OpenResult.Ok)
        {
            FailOpen("cannot open " + FilePath + " (" + reason + ")", "cannot open " + FilePath + " (" + reason + ")");
            ApplyHeldBack();
            return;
        }
        if (!ProbeWrite(out string probeError))
        {
            Close();
            _saveProblem = "cannot write " + FilePath + " (" + probeError + ")";
            Log.Error("prefs: cannot write " + FilePath + " (" + probeError + "); loaded its " + _cache.Count +
                      " keys, but changes made in this run are not saved");
            ApplyHeldBack();
            return;
        }
        Log.Info("prefs: opened " + FilePath + " (" + _cache.Count + " keys)");
        ApplyHeldBack();
        Checkpoint();
    }

    /// <summary>No file for this run: values live in memory, and the player is told why.</summary>
    void FailOpen(string problem, string logReason)
    {
        Close();
        _cache.Clear();
        _saveProblem = problem;
        Log.Error("prefs: " + logReason + "; preferences are kept in memory only for this run");
    }

    /// <summary>Every cached key still has to reach the file (after a salvage).</summary>
    void MarkAllPending()
    {
        foreach (var key in _cache.Keys) _pending.Add(key);
    }

    /// <summary>
    /// Applies the changes that the last run could not store (see <see cref="HeldBackFile"/>): into memory always,
    /// into the file when it can be written, after which the side file goes. Otherwise it stays for a later start,
    /// and is rewritten at exit with this run's changes on top.
    /// </summary>
    void ApplyHeldBack()
    {
        string path = HeldBackFile.PathFor(FilePath);
        var changes = HeldBackFile.Read(path, out bool deleteAll);
        if (changes == null) return;
        if (deleteAll)
        {
            _cache.Clear();
            _pending.Clear();
            _pendingDeleteAll = true;
        }
        foreach (var c in changes)
        {
            if (c.present) _cache.Set(c.key, c.value);
            else _cache.Remove(c.key);
            _pending.Add(c.key);
        }
        if (_db != null && TryWritePending())
        {
            HeldBackFile.Delete(path);
            Log.Info("prefs: applied " + changes.Count + " changes held back at the last exit from " + path);
        }
        else Log.Warning("prefs: " + changes.Count + " changes held back at the last exit (" + path + ") are in memory but not yet stored");
    }

    /// <summary>Opens the file read-only (as immutable when even that needs files it cannot create) and loads it.</summary>
    bool TryReadOnly(out string reason)
    {
        var rows = new List<object?[]>();
        foreach (bool immutable in new[] { false, true })
        {
            Close();
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = immutable ? "file:" + Uri.EscapeDataString(FilePath).Replace("%2F", "/") + "?immutable=1" : FilePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            };
            _connection = new SqliteConnection(builder.ToString());
            try
            {
                _connection.Open();
            }
            catch (SqliteException ex)
            {
                reason = ex.Message;
                continue;
            }
            _db = _connection.Handle;
            if (_db == null) continue;
            raw.sqlite3_busy_timeout(_db, BusyTimeoutMs);
            if (Query("SELECT key, type, value FROM prefs", Stopwatch.GetTimestamp() + MsToTicks(OpenBusyBudgetMs), rows) == raw.SQLITE_OK)
            {
                Load(rows);
                Close();
                reason = "";
                return true;
            }
        }
        reason = _lastError;
        Close();
        return false;
    }

    /// <summary>True when the file takes writes (an empty write transaction); a lock held by another copy counts as writable.</summary>
    bool ProbeWrite(out string error)
    {
        error = "";
        if (raw.sqlite3_db_readonly(_db!, "main") == 1)
        {
            error = "the file is read-only";
            return false;
        }
        int rc = Step(_begin!);
        if (rc == raw.SQLITE_DONE) rc = Step(_commit!);
        if (raw.sqlite3_get_autocommit(_db!) == 0) Step(_rollback!);
        if (rc == raw.SQLITE_DONE || IsBusy(rc)) return true;
        error = _lastError;
        return false;
    }

    /// <summary>
    /// Folds the log into the file and records the restarted log as the store's own (see <see cref="WalOwnership"/>).
    /// Runs at open and after every <see cref="CommitsPerCheckpoint"/> commits; a busy file just postpones it.
    /// </summary>
    void Checkpoint()
    {
        _commitsSinceCheckpoint = 0;
        if (_db == null || _groupDepth > 0) return;
        WalOwnership.Forget(FilePath);
        Query("PRAGMA wal_checkpoint(TRUNCATE)", Stopwatch.GetTimestamp(), null);
        // A first, empty-of-progress commit restarts the log; its salt is recorded before any real change goes in.
        var rows = new List<object?[]>(1);
        if (Query("PRAGMA user_version", Stopwatch.GetTimestamp(), rows) != raw.SQLITE_OK || rows.Count == 0) return;
        long generation = rows[0][0] is long g ? g : 0;
        if (Query("PRAGMA user_version = " + ((generation + 1) & 0x7fffffff).ToString(CultureInfo.InvariantCulture), Stopwatch.GetTimestamp(), null) != raw.SQLITE_OK) return;
        WalOwnership.Renew(FilePath);
    }

    OpenResult TryOpen(out string reason)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = "cannot create its folder: " + ex.Message;
            return OpenResult.Failed;
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closing must really close the file (it may be moved aside next)
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
        }
        catch (SqliteException ex)
        {
            reason = ex.Message;
            return Classify(ex.SqliteErrorCode);
        }
        _db = _connection.Handle;
        if (_db == null)
        {
            reason = "no database handle";
            return OpenResult.Failed;
        }
        // The library's own retry loop works in whole seconds; the engine's statements rely on SQLite's busy
        // handler alone so that a locked file costs at most this long per statement.
        raw.sqlite3_busy_timeout(_db, BusyTimeoutMs);
        long deadline = Stopwatch.GetTimestamp() + MsToTicks(OpenBusyBudgetMs);
        var rows = new List<object?[]>();

        int rc = Query("PRAGMA integrity_check", deadline, rows);
        if (rc != raw.SQLITE_OK) return Failure(rc, out reason);
        string check = rows.Count > 0 ? rows[0][0] as string ?? "" : "";
        if (check != "ok")
        {
            reason = "integrity check failed: " + check;
            return OpenResult.Unreadable;
        }

        bool createTable = false;
        rc = Query("SELECT name, pk FROM pragma_table_info('prefs')", deadline, rows);
        if (rc != raw.SQLITE_OK) return Failure(rc, out reason);
        if (rows.Count == 0)
        {
            rc = Query("SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'", deadline, rows);
            if (rc != raw.SQLITE_OK) return Failure(rc, out reason);
            if (rows.Count > 0)
            {
                reason = "wrong schema: no prefs table but a table named \"" + rows[0][0] + "\"";
                return OpenResult.Unreadable;
            }
            createTable = true;
        }
        else if (!IsOurLayout(rows))
        {
            reason = "wrong schema: the prefs table has other columns";
            return OpenResult.Unreadable;
        }

        // Only a file that has proved to be ours is switched to write-ahead logging (the switch rewrites its header).
        rc = Query("PRAGMA journal_mode=WAL", deadline, rows);
        if (rc != raw.SQLITE_OK) return Failure(rc, out reason);
        string mode = rows.Count > 0 ? rows[0][0] as string ?? "" : "";
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning("prefs: " + FilePath + " cannot use write-ahead logging (journal mode " + mode + "); another copy of the game may wait longer for it");

        // Checkpoints are the store's own (see Checkpoint), so that it knows when its log restarts.
        rc = Query("PRAGMA wal_autocheckpoint=0", deadline, null);
        if (rc == raw.SQLITE_OK) rc = Query("PRAGMA synchronous=NORMAL", deadline, null);
        if (rc != raw.SQLITE_OK) return Failure(rc, out reason);

        if (createTable)
        {
            rc = Query(CreateTableSql, deadline, null);
            if (rc != raw.SQLITE_OK) return Failure(rc, out reason);
        }

        rc = Prepare("INSERT OR REPLACE INTO prefs(key, type, value) VALUES(?1, ?2, ?3)", out _upsert);
        if (rc == raw.SQLITE_OK) rc = Prepare("DELETE FROM prefs WHERE key = ?1", out _delete);
        if (rc == raw.SQLITE_OK) rc = Prepare("DELETE FROM prefs", out _deleteAll);
        if (rc == raw.SQLITE_OK) rc = Prepare("BEGIN IMMEDIATE", out _begin);
        if (rc == raw.SQLITE_OK) rc = Prepare("COMMIT", out _commit);
        if (rc == raw.SQLITE_OK) rc = Prepare("ROLLBACK", out _rollback);
        if (rc == raw.SQLITE_OK) rc = Prepare("PRAGMA data_version", out _dataVersion);
        if (rc != raw.SQLITE_OK) return Failure(rc, out reason);

        // The counter is read before the values: a commit by another copy in between shows as a change later,
        // never as values this copy has already seen.
        ReadOwnDataVersion();
        rc = Query("SELECT key, type, value FROM prefs", deadline, rows);
        if (rc != raw.SQLITE_OK) return Failure(rc, out reason);
        Load(rows);
        reason = "";
        return OpenResult.Ok;
    }

    static bool IsOurLayout(List<object?[]> columns)
    {
        if (columns.Count != 3) return false;
        string[] names = { "key", "type", "value" };
        for (int i = 0; i < 3; i++)
        {
            if (!(columns[i][0] is string name && name.Equals(names[i], StringComparison.OrdinalIgnoreCase))) return false;
            bool isKey = columns[i][1] is long pk && pk != 0;
            if (isKey != (i == 0)) return false;
        }
        return true;
    }

    /// <summary>Fills the cache from (key, type, value) rows; rows that do not make sense are skipped with a warning.</summary>
    void Load(List<object?[]> rows)
    {
        _cache.Clear();
        foreach (var row in rows)
        {
            if (row[0] is not string key) continue;
            bool ok = true;
            switch (row[1] is long kind ? (PrefKind)kind : 0)
            {
                case PrefKind.Int when row[2] is long l && l >= int.MinValue && l <= int.MaxValue:
                    _cache.Set(key, PrefValue.OfInt((int)l));
                    break;
                case PrefKind.Float:
                    switch (row[2])
                    {
                        case double d: _cache.Set(key, PrefValue.OfFloat((float)d)); break;
                        case long l: _cache.Set(key, PrefValue.OfFloat(l)); break;
                        case null: _cache.Set(key, PrefValue.OfFloat(float.NaN)); break;
                        default: ok = false; break;
                    }
                    break;
                case PrefKind.String when row[2] is string or null:
                    _cache.Set(key, PrefValue.OfString(row[2] as string ?? ""));
                    break;
                default:
                    ok = false;
                    break;
            }
            if (!ok) Log.Warning("prefs: skipped the unreadable entry \"" + key + "\" in " + FilePath + "; its default applies until it is set again");
        }
    }

    /// <summary>Notes the data_version that this copy's own view of the file has (its own commits do not change it).</summary>
    void ReadOwnDataVersion()
    {
        if (raw.sqlite3_step(_dataVersion!) == raw.SQLITE_ROW) _seenDataVersion = raw.sqlite3_column_int64(_dataVersion!, 0);
        raw.sqlite3_reset(_dataVersion!);
    }

    int Prepare(string sql, out sqlite3_stmt stmt)
    {
        int rc = raw.sqlite3_prepare_v3(_db!, sql, (uint)raw.SQLITE_PREPARE_PERSISTENT, out stmt);
        if (rc != raw.SQLITE_OK) _lastError = ErrorText(rc);
        return rc;
    }

    /// <summary>
    /// Runs one statement of the open sequence to its end, collecting its rows (text read with its full length),
    /// and starts over while the file is busy until the deadline.
    /// </summary>
    int Query(string sql, long deadline, List<object?[]>? rows)
    {
        while (true)
        {
            rows?.Clear();
            int rc = raw.sqlite3_prepare_v2(_db!, sql, out var stmt);
            if (rc == raw.SQLITE_OK)
            {
                int columns = raw.sqlite3_column_count(stmt);
                while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                {
                    if (rows == null) continue;
                    var row = new object?[columns];
                    for (int c = 0; c < columns; c++) row[c] = ReadColumn(stmt, c);
                    rows.Add(row);
                }
                if (rc != raw.SQLITE_DONE) _lastError = ErrorText(rc);
                raw.sqlite3_finalize(stmt);
                if (rc == raw.SQLITE_DONE) return raw.SQLITE_OK;
            }
            else
            {
                _lastError = ErrorText(rc);
                stmt?.Dispose();
            }
            if (!IsBusy(rc) || Stopwatch.GetTimestamp() >= deadline) return rc;
        }
    }

    static object? ReadColumn(sqlite3_stmt stmt, int c)
    {
        switch (raw.sqlite3_column_type(stmt, c))
        {
            case raw.SQLITE_INTEGER: return raw.sqlite3_column_int64(stmt, c);
            case raw.SQLITE_FLOAT: return raw.sqlite3_column_double(stmt, c);
            case raw.SQLITE_TEXT: return Encoding.UTF8.GetString(raw.sqlite3_column_blob(stmt, c));
            case raw.SQLITE_BLOB: return raw.sqlite3_column_blob(stmt, c).ToArray();
            default: return null;
        }
    }

    OpenResult Failure(int rc, out string reason)
    {
        reason = _lastError;
        if (IsBusy(rc)) reason += " (the file stayed locked by another program)";
        return Classify(rc);
    }

    static OpenResult Classify(int rc)
    {
        int primary = rc & 0xFF;
        return primary == raw.SQLITE_NOTADB || primary == raw.SQLITE_CORRUPT ? OpenResult.Unreadable : OpenResult.Failed;
    }

    /// <summary>Renames the store file (and its log) to "&lt;file&gt;.corrupt-&lt;stamp&gt;". Null with a reason on failure.</summary>
    string? MoveAside(out string error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = FilePath + ".corrupt-" + stamp + "-" + n;
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, aside);
            // The log and journal belong to the bad file; they keep their suffixes so the aside copy opens as one.
            foreach (var suffix in new[] { "-wal", "-journal" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, aside + suffix);
            if (File.Exists(FilePath + "-shm")) File.Delete(FilePath + "-shm");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
        error = "";
        return aside;
    }

    void Close()
    {
        foreach (var stmt in new[] { _upsert, _delete, _deleteAll, _begin, _commit, _rollback, _dataVersion })
            if (stmt != null) raw.sqlite3_finalize(stmt);
        _upsert = _delete = _deleteAll = _begin = _commit = _rollback = _dataVersion = null;
        _groupInTransaction = false;
        _db = null;
        if (_connection != null)
        {
            try
            {
                _connection.Dispose();
            }
            catch (SqliteException ex)
            {
                Log.Warning("prefs: closing " + FilePath + " failed (" + ex.Message + ")");
            }
            _connection = null;
        }
    }

    string ErrorText(int rc)
    {
        string text = _db != null ? raw.sqlite3_errmsg(_db).utf8_to_string() ?? "" : "";
        return text.Length > 0 ? text : "SQLite error " + rc;
    }

    static bool IsBusy(int rc)
    {
        int primary = rc & 0xFF;
        return primary == raw.SQLITE_BUSY || primary == raw.SQLITE_LOCKED;
    }

    static long MsToTicks(int ms) => ms * Stopwatch.Frequency / 1000;
}
