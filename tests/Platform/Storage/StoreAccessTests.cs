/*
 * Checks how the store behaves when the file system or another connection stands in its way: a
 * read-only folder, an unreadable file, a held write lock. ReadOnlyFolder makes the folder
 * unwritable and undoes this in Dispose; Posix.IsRoot chooses the means, since permission bits do
 * not stop root. The expectation throughout is that saved values are kept, play goes on from
 * memory, one warning is logged and a healthy file is never moved aside as corrupt.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform.Tests.Storage;

/// <summary>A store on a disk the game may not write, and on a file another process is writing.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreAccessTests : StoreFolderFixture
{

    [Fact]
    public void A_read_only_folder_keeps_the_saved_progress_and_warns_that_it_cannot_be_saved()
    {
        string data = Path.Combine(Dir.Path, "data");
        Directory.CreateDirectory(data);
        using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db")))
        {
            s.SetInt("TotalCoins", 1250);
            s.SetFloat("Sound", 0.4f);
        }
        // An unsynced WAL must be read too: the last run may have been killed before its checkpoint.
        using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db")))
        {
            s.SetInt("LevelNumber", 7);
            s.CommitFrame();
            // Copied while the store is still open, because closing the last connection merges the
            // WAL into the database and deletes it.
            File.Copy(Path.Combine(data, "settings.db-wal"), Path.Combine(Dir.Path, "wal-copy"));
        }
        // Puts the WAL back beside the closed database, which leaves the folder as a killed
        // process would have.
        File.Copy(Path.Combine(Dir.Path, "wal-copy"), Path.Combine(data, "settings.db-wal"), overwrite: true);
        byte[] before = File.ReadAllBytes(Path.Combine(data, "settings.db"));

        // Declared before the store so that it is disposed after it. Unmounting while the store
        // still held files open would fail.
        using var ro = ReadOnlyFolder.Over(data);
        using var store = SettingsStoreFactory.Open(ro.Path, out var warning);

        Assert.Equal(1250, store.GetInt("TotalCoins"));
        Assert.Equal(0.4f, store.GetFloat("Sound"));
        Assert.Contains("cannot be saved", warning);
        Assert.Single(Warnings());
        store.SetInt("TotalCoins", 1300); // the game plays on
        store.CommitFrame();
        Assert.Equal(1300, store.GetInt("TotalCoins"));
        // Looks at the underlying folder, not the view: playing on must not have changed a byte of
        // the saved file.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "settings.db")));
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
    }

    /// <summary>
    /// Tells damaged contents from trouble in reaching them. If a code such as 5 counted as damage,
    /// a healthy file that is merely locked would be taken for a broken one.
    /// </summary>
    [Theory]
    [InlineData(11, true)]  // CORRUPT
    [InlineData(26, true)]  // NOTADB
    [InlineData(3, false)]  // PERM: says nothing about the contents
    [InlineData(14, false)] // CANTOPEN
    [InlineData(5, false)]  // BUSY
    [InlineData(8, false)]  // READONLY
    [InlineData(13, false)] // FULL
    public void Only_what_sqlite_finds_damaged_counts_as_damage(int code, bool damaged) =>
        Assert.Equal(damaged, SqliteSettingsStore.IsDamage(new SqliteException("test", code)));

    [Fact]
    public void An_unreadable_file_is_reported_as_unreadable_and_left_in_place()
    {
        if (Posix.IsRoot) return; // root reads every file: see the classification test above
        string db = Dir.File("settings.db");
        using (var s = new SqliteSettingsStore(db)) s.SetInt("TotalCoins", 9);
        // Takes away access to the file alone. Its folder stays writable, so it could still be
        // renamed, and the assertions below show that it was not.
        File.SetUnixFileMode(db, UnixFileMode.None);
        using var store = SettingsStoreFactory.Open(Dir.Path, out var warning);
        Assert.Contains("cannot be read", warning);
        Assert.True(File.Exists(db));
        Assert.Empty(Directory.GetFiles(Dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_commit_that_meets_another_process_lock_never_stalls_the_frame_and_lands_later()
    {
        string db = Dir.File("settings.db");
        using var store = new SqliteSettingsStore(db);
        store.SetInt("TotalCoins", 1);
        store.CommitFrame();

        using (var other = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            other.Open();
            // Takes the write lock at once, without changing anything. Readers can go on, but the
            // store's commits are refused.
            using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

            store.SetInt("TotalCoins", 2);
            var clock = Stopwatch.StartNew();
            for (int frame = 0; frame < 30; frame++) store.CommitFrame();
            clock.Stop();
            // 500 ms over 30 frames is under 17 ms each, so a commit that waited for the lock
            // would soon exceed it.
            Assert.True(clock.ElapsedMilliseconds < 500, $"30 frames took {clock.ElapsedMilliseconds} ms while the file was locked");
            Assert.True(store.HasPendingWrites);
            Assert.Equal(2, store.GetInt("TotalCoins"));

            // Gives up the lock and leaves the file as it was, so the 2 found at the end can only
            // come from the store.
            using (var rollback = other.CreateCommand()) { rollback.CommandText = "ROLLBACK"; rollback.ExecuteNonQuery(); }
        }
        // The next attempt may come some frames later, but within 10. The bound also ends the loop
        // if the write never lands.
        for (int frame = 0; frame < 10 && store.HasPendingWrites; frame++) store.CommitFrame();
        Assert.False(store.HasPendingWrites);
        var warnings = Warnings();
        Assert.Single(warnings);
        Assert.Contains("locked", warnings[0]);

        // A new connection reads the file itself, as the store would answer from memory even if
        // nothing had been written.
        using var check = new SqliteConnection($"Data Source={db};Pooling=False;Mode=ReadOnly");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT value FROM ints WHERE key = 'TotalCoins'";
        Assert.Equal(2L, read.ExecuteScalar());
    }
}

/// <summary>
/// A read-only view of a folder. Root ignores permission bits, so as root the view is a read-only bind mount;
/// other users get a folder without write permission.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    /// <summary>
    /// The path to open. For root this is the mounted view, which differs from _source, the real
    /// folder; otherwise the two are the same.
    /// </summary>
    public readonly string Path;
    private readonly bool _mounted;
    private readonly string _source;

    private ReadOnlyFolder(string path, string source, bool mounted) { Path = path; _source = source; _mounted = mounted; }

    public static ReadOnlyFolder Over(string folder)
    {
        if (!Posix.IsRoot)
        {
            // Execute permission is still needed to reach the files inside. Without write
            // permission no file can be created or renamed there, including SQLite's companions.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new ReadOnlyFolder(folder, folder, false);
        }
        string view = folder + "-ro";
        Directory.CreateDirectory(view);
        Run("mount", "--bind", folder, view);
        // The bind mount is made writable first and turned read-only by this second step. It
        // affects the view only, so the source folder stays writable.
        Run("mount", "-o", "remount,bind,ro", view);
        return new ReadOnlyFolder(view, folder, true);
    }

    /// <summary>
    /// The first argument is the program and the rest are passed on one by one without a shell, so
    /// paths need no quoting. A non-zero exit code throws, so a test does not go on with a
    /// half-made mount.
    /// </summary>
    private static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, UseShellExecute = false };
        for (int i = 1; i < args.Length; i++) psi.ArgumentList.Add(args[i]);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child that filled the pipe would block, and both
        // processes would wait for each other.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} failed: {err}");
    }

    public void Dispose()
    {
        // Unmounting comes first, as a mount point cannot be deleted. What remains is the empty
        // directory made in Over. Without a mount, write permission is given back so that the
        // folder can be cleaned up.
        if (_mounted) { Run("umount", Path); Directory.Delete(Path); }
        else File.SetUnixFileMode(_source, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

internal static class Posix
{
    [System.Runtime.InteropServices.DllImport("libc")] private static extern uint geteuid();
    /// <summary>
    /// The system check comes first, so libc is called only on Linux. Elsewhere the answer is false
    /// and ReadOnlyFolder uses permission bits.
    /// </summary>
    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;
}
