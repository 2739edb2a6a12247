using System.Buffers.Binary;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Prefs;

/// <summary>
/// Tells whether a write-ahead log ("&lt;store&gt;-wal") beside the store file is the store's own. SQLite replays any
/// log it finds, so a log left by another store file (a copied folder, a restored backup) would silently replace
/// every value. The store therefore keeps the salt of its current log (header bytes 16-23, new each time the log
/// restarts) in the marker file "&lt;store&gt;.wal-id", renewed right after each of its own checkpoints, before
/// any real change goes into the restarted log. A log whose salt differs from the marker is set aside unread. While
/// the marker is being renewed it is absent, and an absent marker trusts the log: a kill at that moment loses
/// nothing.
/// </summary>
internal static class WalOwnership
{
    const uint WalMagicBigEndian = 0x377f0682, WalMagicLittleEndian = 0x377f0683;

    public static string WalPath(string storePath) => storePath + "-wal";

    public static string MarkerPath(string storePath) => storePath + ".wal-id";

    /// <summary>The salt of a log with a valid header, or null.</summary>
    public static ulong? ReadSalt(string walPath)
    {
        try
        {
            if (!File.Exists(walPath)) return null;
            using var stream = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[32];
            if (stream.ReadAtLeast(header, 32, throwOnEndOfStream: false) < 32) return null;
            uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (magic != WalMagicBigEndian && magic != WalMagicLittleEndian) return null;
            return BinaryPrimitives.ReadUInt64BigEndian(header[16..]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    static ulong? ReadMarker(string storePath)
    {
        try
        {
            string path = MarkerPath(storePath);
            if (!File.Exists(path) || new FileInfo(path).Length > 64) return null;
            return ulong.TryParse(File.ReadAllText(path).Trim(), System.Globalization.NumberStyles.HexNumber, null, out ulong v) ? v : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Before the store opens: moves a log that is not the store's own (and its index) out of the way.</summary>
    public static void SetAsideForeignLog(string storePath)
    {
        string wal = WalPath(storePath);
        ulong? salt = ReadSalt(wal);
        ulong? marker = ReadMarker(storePath);
        if (salt == null || marker == null || salt == marker) return;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = wal + ".foreign-" + stamp;
        try
        {
            File.Move(wal, aside, overwrite: true);
            if (File.Exists(storePath + "-shm")) File.Move(storePath + "-shm", aside + "-shm", overwrite: true);
            Log.Warning("prefs: " + wal + " does not belong to " + storePath + " (its salt is not the store's); moved it to " +
                        aside + " without replaying it");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("prefs: " + wal + " does not belong to " + storePath + " but could not be moved aside (" + ex.Message + ")");
        }
    }

    /// <summary>Called before a checkpoint: from now until <see cref="Renew"/>, whatever log is found is trusted.</summary>
    public static void Forget(string storePath)
    {
        try { File.Delete(MarkerPath(storePath)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Records the salt of the current log as the store's own.</summary>
    public static void Renew(string storePath)
    {
        ulong? salt = ReadSalt(WalPath(storePath));
        if (salt == null) return;
        string path = MarkerPath(storePath);
        try
        {
            File.WriteAllText(path + ".tmp", salt.Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("prefs: cannot write " + path + " (" + ex.Message + "); a log left by another store would not be noticed");
        }
    }
}
