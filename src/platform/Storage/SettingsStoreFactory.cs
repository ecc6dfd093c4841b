using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform;

/// <summary>
/// Opens the game's settings store so that the game always gets one: the SQLite file when the folder can be used,
/// a fresh file when the old one is damaged (the old one kept beside it), a memory store when the folder cannot be written.
/// </summary>
public static class SettingsStoreFactory
{
    /// <summary>
    /// Opens <c>settings.db</c> in <paramref name="dataDir"/> (the <c>--data-dir</c> value), or in the default folder
    /// when it is null. Any problem is written once through <see cref="Log.Warning"/> and returned in
    /// <paramref name="warning"/> as well, for a caller that logs before a runtime exists.
    /// </summary>
    public static ISettingsStore Open(string? dataDir, out string? warning)
    {
        var store = OpenQuiet(dataDir, out warning);
        if (warning is not null) Log.Warning(warning);
        return store;
    }

    /// <summary>The folder <see cref="Open"/> uses for <paramref name="dataDir"/>: its full path, or the default folder when null.</summary>
    public static string? ResolveDataDirectory(string? dataDir)
    {
        string? dir = dataDir ?? SettingsLocation.DefaultDataDirectory();
        if (string.IsNullOrWhiteSpace(dir)) return null;
        try { return Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return dir; }
    }

    private static ISettingsStore OpenQuiet(string? dataDir, out string? warning)
    {
        warning = null;
        string? dir = ResolveDataDirectory(dataDir);
        if (dir is null)
        {
            warning = "No folder for the settings is known (no home folder and no --data-dir); settings last only until the game ends.";
            return new MemorySettingsStore();
        }

        // The folder comes from the user: it is only ever used as a path.
        string file;
        try
        {
            dir = Path.GetFullPath(dir);
            file = Path.Combine(dir, SettingsLocation.FileName);
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            warning = $"The settings folder '{dir}' cannot be used ({e.Message}); settings last only until the game ends.";
            return new MemorySettingsStore();
        }
        try
        {
            ProbeWritable(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or a full disk: the progress already saved is still the player's.
            return ReadOnlyCopy(file, $"the folder '{dir}' cannot be written ({e.Message})", out warning);
        }

        var folderLock = HoldFolder(dir, out string? busy);
        if (folderLock is null)
        {
            // Each copy keeps every value in memory, so two writers would undo each other's coins and purchases.
            return ReadOnlyCopy(file, $"another copy of the game is using the folder '{dir}' ({busy})", out warning);
        }
        var store = OpenFile(file, out warning);
        if (store is SqliteSettingsStore sqlite) sqlite.FolderLock = folderLock;
        else folderLock.Dispose();
        return store;
    }

    private static ISettingsStore OpenFile(string file, out string? warning)
    {
        warning = null;
        try
        {
            return new SqliteSettingsStore(file);
        }
        catch (SettingsFileUnreadableException unreadable)
        {
            warning = $"The settings file '{file}' cannot be read ({unreadable.Message}); it is left as it is, and settings last only until the game ends.";
            return new MemorySettingsStore();
        }
        catch (SettingsFileDamagedException damaged)
        {
            string aside;
            try
            {
                aside = MoveAside(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warning = $"The settings file '{file}' is damaged ({damaged.Message}) and could not be moved aside ({e.Message}); " +
                          "settings last only until the game ends.";
                return new MemorySettingsStore();
            }
            try
            {
                var fresh = new SqliteSettingsStore(file);
                warning = $"The settings file '{file}' was damaged ({damaged.Message}); it was kept as '{aside}' and a fresh store was started.";
                return fresh;
            }
            catch (Exception e) when (e is SqliteException or SettingsFileDamagedException or SettingsFileUnreadableException or IOException or UnauthorizedAccessException)
            {
                warning = $"The settings file '{file}' was damaged and kept as '{aside}', but a fresh one could not be made ({e.Message}); " +
                          "settings last only until the game ends.";
                return new MemorySettingsStore();
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked by another copy of the game, read-only, disk full: the file may be fine, so it is left alone and read.
            return ReadOnlyCopy(file, $"the file cannot be opened for writing ({e.Message})", out warning);
        }
    }

    /// <summary>The values of a file that cannot be written, in a memory store the game plays on.</summary>
    private static ISettingsStore ReadOnlyCopy(string file, string why, out string warning)
    {
        var store = new MemorySettingsStore();
        if (!File.Exists(file))
        {
            warning = $"The settings cannot be saved: {why}; settings last only until the game ends.";
            return store;
        }
        try
        {
            SqliteSettingsStore.ReadInto(file, store);
            warning = $"The settings in '{file}' were read, but progress cannot be saved: {why}.";
        }
        catch (Exception e) when (e is SqliteException or SettingsFileDamagedException or SettingsFileUnreadableException or IOException or UnauthorizedAccessException)
        {
            warning = $"The settings in '{file}' cannot be read ({e.Message}) and cannot be saved: {why}; settings last only until the game ends.";
        }
        return store;
    }

    public const string LockFileName = "settings.lock";

    /// <summary>
    /// The folder's lock, held by the store that writes there until it is disposed (the system frees it after a
    /// kill too); null with the reason when another process holds it.
    /// </summary>
    private static FileStream? HoldFolder(string dir, out string? why)
    {
        why = null;
        try
        {
            return new FileStream(Path.Combine(dir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    // SQLite needs to create its -wal and -shm files beside the database, so the folder itself must take new files.
    private static void ProbeWritable(string dir)
    {
        string probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}");
        using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }

    /// <summary>Renames a damaged file, and its -wal and -shm companions, to <c>settings.db.corrupt-yyyyMMddTHHmmssZ</c>.</summary>
    internal static string MoveAside(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{file}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{file}.corrupt-{stamp}-{n}";
        File.Move(file, aside);
        foreach (var companion in (ReadOnlySpan<string>)["-wal", "-shm"])
            if (File.Exists(file + companion)) File.Move(file + companion, aside + companion);
        return aside;
    }
}
