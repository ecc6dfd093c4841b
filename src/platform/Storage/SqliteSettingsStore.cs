using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform;

/// <summary>
/// The settings store on a SQLite file. Every value lives in memory as well, so reads are dictionary lookups
/// and see writes at once; the writes of a frame are kept as dirty keys and go to the file together in one
/// transaction when the runtime calls <see cref="CommitFrame"/>.
/// </summary>
/// <remarks>
/// WAL journal with synchronous=NORMAL: a committed transaction survives the process being killed (the WAL is
/// written before the commit returns); only a power cut can lose the last frames, never the file's consistency.
/// <see cref="Save"/> also checkpoints, which syncs the WAL and the database file, so an explicit save (and
/// quitting) survives a power cut too. FULL would cost a sync on every frame that writes a key.
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore
{
    public string FilePath { get; }

    private readonly SqliteConnection _db;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyInts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirtyFloats = new(StringComparer.Ordinal);
    private bool _clearAll;
    private bool _uncheckpointed;

    private readonly SqliteCommand _upsertInt, _upsertFloat, _deleteInt, _deleteFloat, _clearInts, _clearFloats, _checkpoint;
    private readonly SqliteParameter _upsertIntKey, _upsertIntValue, _upsertFloatKey, _upsertFloatValue, _deleteIntKey, _deleteFloatKey;

    // After a failed commit (disk full, file gone) the pending writes stay and are retried now and then, not every frame.
    private const int RetryFrames = 60;
    // Another process's write lock is usually short: try again soon, still never within the same frame.
    private const int BusyRetryFrames = 5;
    internal const int SaveWaitMs = 3000;
    private int _retryIn;
    private bool _failing;
    private bool _disposed;
    private bool _lastBusy;

    /// <summary>Opens or creates the store at <paramref name="filePath"/>.</summary>
    /// <exception cref="SettingsFileDamagedException">The file exists but is not a readable settings database.</exception>
    /// <exception cref="SqliteException">The file could not be opened or written for another reason (locked, read-only, disk full).</exception>
    public SqliteSettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        // The builder quotes the path; a full path also keeps names such as ":memory:" or "file:..." from meaning anything special.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false, // a pooled handle would keep the file open after Dispose, and a damaged file must be movable
            // Opening may wait a moment for another copy of the game; commits never wait (see TryWrite).
            DefaultTimeout = 2,
        }.ToString();
        bool existed = File.Exists(FilePath);
        if (existed) CheckHeader(FilePath);
        _db = new SqliteConnection(cs);
        try
        {
            _db.Open();
            // Until the file has passed its checks nothing may change it, not even the checkpoint SQLite runs on close:
            // a damaged file is kept as it was found, with its WAL.
            KeepFilesOnClose(true);
            bool haveTables = CheckContents();
            // SQLite opens some files read-only without saying so (no write permission, a header that asks for
            // it): every commit would fail, so it is said now and the values are read instead.
            if (SQLitePCL.raw.sqlite3_db_readonly(_db.Handle, "main") == 1)
                throw new SqliteException("the file opens read-only", 8 /* READONLY */);
            Load(haveTables);
            KeepFilesOnClose(false);
            Exec("PRAGMA journal_mode=WAL");
            Exec("PRAGMA synchronous=NORMAL");
            if (!haveTables) Exec(IntsTable + ";" + FloatsTable);
            // A frame must never stall on another process's lock: a busy commit fails at once and is retried later.
            SQLitePCL.raw.sqlite3_busy_timeout(_db.Handle, 0);
        }
        catch (SqliteException e) when (existed && IsDamage(e))
        {
            _db.Dispose();
            throw new SettingsFileDamagedException(e.Message, e);
        }
        catch
        {
            _db.Dispose();
            throw;
        }

        _upsertInt = Command("INSERT INTO ints(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            SqliteType.Integer, out _upsertIntKey, out _upsertIntValue);
        _upsertFloat = Command("INSERT INTO floats(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
            SqliteType.Real, out _upsertFloatKey, out _upsertFloatValue);
        _deleteInt = Command("DELETE FROM ints WHERE key = $key", out _deleteIntKey);
        _deleteFloat = Command("DELETE FROM floats WHERE key = $key", out _deleteFloatKey);
        _clearInts = Command("DELETE FROM ints");
        _clearFloats = Command("DELETE FROM floats");
        _checkpoint = Command("PRAGMA wal_checkpoint(PASSIVE)");
    }

    /// <summary>
    /// Reads every value of the file at <paramref name="filePath"/> into <paramref name="into"/> without writing
    /// anything beside it: for a file in a folder that cannot be written.
    /// </summary>
    public static void ReadInto(string filePath, ISettingsStore into)
    {
        string full = Path.GetFullPath(filePath);
        CheckHeader(full);
        try
        {
            ReadOnly(full, immutable: false, into);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 14 /* CANTOPEN */ or 8 /* READONLY */)
        {
            // A WAL file needs its shared-memory file, which a read-only folder cannot take: read the main file as it stands.
            ReadOnly(full, immutable: true, into);
        }
    }

    private static void ReadOnly(string full, bool immutable, ISettingsStore into)
    {
        // The path goes into a URI as an escaped path only, so nothing in it can add parameters of its own.
        string source = immutable ? new Uri(full).AbsoluteUri + "?immutable=1" : full;
        var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var db = new SqliteConnection(cs);
        db.Open();
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT key, value FROM ints";
            using var r = c.ExecuteReader();
            while (r.Read()) into.SetInt(r.GetString(0), unchecked((int)r.GetInt64(1)));
        }
        using (var c = db.CreateCommand())
        {
            c.CommandText = "SELECT key, value FROM floats";
            using var r = c.ExecuteReader();
            while (r.Read()) into.SetFloat(r.GetString(0), r.IsDBNull(1) ? float.NaN : (float)r.GetDouble(1));
        }
    }

    // For a file that was there: what SQLite itself reports as a damaged or foreign file. Permission and open
    // failures say nothing about the file's contents, so they are never damage.
    internal static bool IsDamage(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is 11 /* CORRUPT */ or 26 /* NOTADB */ or 1 /* ERROR: foreign schema */;
    }

    // Keys compare with the default BINARY collation: case-sensitive. A float may be NaN, which SQLite stores as NULL
    // (and -0 reads back as 0).
    private const string IntsTable = "CREATE TABLE ints (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID";
    private const string FloatsTable = "CREATE TABLE floats (key TEXT NOT NULL PRIMARY KEY, value REAL) WITHOUT ROWID";

    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();

    // Caught before SQLite sees the file, so that it is moved aside untouched. An empty file is a new database.
    private static void CheckHeader(string path)
    {
        Span<byte> head = stackalloc byte[16];
        int n;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable is not damaged: the file may be perfectly good and must stay where it is.
            throw new SettingsFileUnreadableException(e.Message, e);
        }
        if (n == 0) return;
        if (n < head.Length || !head.SequenceEqual(Magic)) throw new SettingsFileDamagedException("not a SQLite database", null);
    }

    private void KeepFilesOnClose(bool keep)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(_db.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, keep ? 1 : 0, out _);
        SqliteException.ThrowExceptionForRC(rc, _db.Handle);
    }

    // True when both tables exist as this store makes them; a damaged file or foreign tables throw.
    private bool CheckContents()
    {
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            using var r = check.ExecuteReader();
            if (!r.Read() || r.IsDBNull(0) || r.GetString(0) != "ok")
                throw new SettingsFileDamagedException("quick_check: " + (r.IsDBNull(0) ? "no result" : r.GetString(0)), null);
        }
        int found = 0;
        using (var c = _db.CreateCommand())
        {
            c.CommandText = "SELECT name, sql FROM sqlite_schema WHERE name IN ('ints', 'floats')";
            using var r = c.ExecuteReader();
            while (r.Read())
            {
                string expected = r.GetString(0) == "ints" ? IntsTable : FloatsTable;
                if (r.IsDBNull(1) || r.GetString(1) != expected)
                    throw new SettingsFileDamagedException($"the table '{r.GetString(0)}' is not a settings table", null);
                found++;
            }
        }
        if (found == 1) throw new SettingsFileDamagedException("a settings table is missing", null);
        return found == 2;
    }

    private void Load(bool haveTables)
    {
        if (!haveTables) return;
        using (var c = _db.CreateCommand())
        {
            c.CommandText = "SELECT key, value FROM ints";
            using var r = c.ExecuteReader();
            while (r.Read()) _ints[r.GetString(0)] = unchecked((int)r.GetInt64(1));
        }
        using (var c = _db.CreateCommand())
        {
            c.CommandText = "SELECT key, value FROM floats";
            using var r = c.ExecuteReader();
            while (r.Read()) _floats[r.GetString(0)] = r.IsDBNull(1) ? float.NaN : (float)r.GetDouble(1);
        }
    }

    private void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        c.Prepare();
        return c;
    }

    private SqliteCommand Command(string sql, out SqliteParameter key)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        key = c.Parameters.Add("$key", SqliteType.Text);
        c.Prepare();
        return c;
    }

    private SqliteCommand Command(string sql, SqliteType valueType, out SqliteParameter key, out SqliteParameter value)
    {
        var c = _db.CreateCommand();
        c.CommandText = sql;
        key = c.Parameters.Add("$key", SqliteType.Text);
        value = c.Parameters.Add("$value", valueType);
        c.Prepare();
        return c;
    }

    // ---- reads and writes (memory; the file follows at the end of the frame) ---------------------

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirtyInts.Add(key);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _floats[key] = value;
        _dirtyFloats.Add(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key)) _dirtyInts.Add(key);
        if (_floats.Remove(key)) _dirtyFloats.Add(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _dirtyInts.Clear();
        _dirtyFloats.Clear();
        _clearAll = true;
    }

    /// <summary>True while writes wait for the end of the frame (or for a retry after a failed commit).</summary>
    public bool HasPendingWrites => _clearAll || _dirtyInts.Count > 0 || _dirtyFloats.Count > 0;

    // ---- commits ----------------------------------------------------------------------------------

    public void CommitFrame()
    {
        if (!HasPendingWrites) return;
        if (_retryIn > 0) { _retryIn--; return; }
        TryWrite();
    }

    /// <summary>
    /// Commits now. Unlike the per-frame commit this may wait, up to <see cref="SaveWaitMs"/>, for another process's
    /// write lock: it runs when the game asks for it and when the game quits, where losing the values would be worse.
    /// </summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasPendingWrites)
        {
            long until = Environment.TickCount64 + SaveWaitMs;
            while (!TryWrite())
            {
                if (!_lastBusy || Environment.TickCount64 >= until) return;
                Thread.Sleep(20);
            }
        }
        if (!_uncheckpointed) return;
        try
        {
            _checkpoint.ExecuteNonQuery();
            _uncheckpointed = false;
        }
        catch (SqliteException e)
        {
            Log.Warning($"The settings file '{FilePath}' could not be synced: {e.Message}");
        }
    }

    private bool TryWrite()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // BEGIN IMMEDIATE through the raw handle: it takes the write lock or answers BUSY at once, where a command
        // through the provider would keep retrying for its whole timeout and freeze the frame.
        int rc = SQLitePCL.raw.sqlite3_exec(_db.Handle, "BEGIN IMMEDIATE");
        if (rc != SQLitePCL.raw.SQLITE_OK)
        {
            string why = SQLitePCL.raw.sqlite3_errmsg(_db.Handle).utf8_to_string();
            bool busy = (rc & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;
            _lastBusy = busy;
            Failed(busy ? $"the file is locked by another process ({why})" : why, busy ? BusyRetryFrames : RetryFrames);
            return false;
        }
        try
        {
            if (_clearAll)
            {
                Run(_clearInts);
                Run(_clearFloats);
            }
            foreach (var key in _dirtyInts)
            {
                if (_ints.TryGetValue(key, out var v))
                {
                    _upsertIntKey.Value = key;
                    _upsertIntValue.Value = v;
                    Run(_upsertInt);
                }
                else
                {
                    _deleteIntKey.Value = key;
                    Run(_deleteInt);
                }
            }
            foreach (var key in _dirtyFloats)
            {
                if (_floats.TryGetValue(key, out var v))
                {
                    _upsertFloatKey.Value = key;
                    _upsertFloatValue.Value = float.IsNaN(v) ? DBNull.Value : (double)v;
                    Run(_upsertFloat);
                }
                else
                {
                    _deleteFloatKey.Value = key;
                    Run(_deleteFloat);
                }
            }
            rc = SQLitePCL.raw.sqlite3_exec(_db.Handle, "COMMIT");
            if (rc != SQLitePCL.raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db.Handle);
        }
        catch (SqliteException e)
        {
            // Rolled back; the values stay in memory and pending, so nothing the game wrote is lost yet.
            SQLitePCL.raw.sqlite3_exec(_db.Handle, "ROLLBACK");
            _lastBusy = (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;
            Failed(e.Message, RetryFrames);
            return false;
        }
        _clearAll = false;
        _dirtyInts.Clear();
        _dirtyFloats.Clear();
        _uncheckpointed = true;
        if (_failing) Log.Info($"The settings file '{FilePath}' is written again.");
        _failing = false;
        _retryIn = 0;
        return true;
    }

    private void Failed(string why, int retryFrames)
    {
        if (!_failing) Log.Warning($"The settings could not be written to '{FilePath}': {why}. Retrying.");
        _failing = true;
        _retryIn = retryFrames;
    }

    private static void Run(SqliteCommand c) => c.ExecuteNonQuery();

    public void Dispose()
    {
        if (_disposed) return;
        try { Save(); }
        catch (Exception e) { Log.Warning($"The settings could not be saved to '{FilePath}': {e.Message}"); }
        _disposed = true;
        _upsertInt.Dispose();
        _upsertFloat.Dispose();
        _deleteInt.Dispose();
        _deleteFloat.Dispose();
        _clearInts.Dispose();
        _clearFloats.Dispose();
        _checkpoint.Dispose();
        _db.Dispose();
        FolderLock?.Dispose();
    }

    /// <summary>The folder's lock the factory took for this store, let go with it.</summary>
    internal IDisposable? FolderLock { get; set; }
}

/// <summary>The settings file exists but cannot be read as a settings database.</summary>
public sealed class SettingsFileDamagedException(string message, Exception? inner) : Exception(message, inner);

/// <summary>The settings file exists but this process may not read it (permissions): it is left untouched.</summary>
public sealed class SettingsFileUnreadableException(string message, Exception? inner) : Exception(message, inner);
