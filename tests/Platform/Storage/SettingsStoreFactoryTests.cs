/*
 * Opens stores through SettingsStoreFactory.Open on folders in different states and checks the
 * kind of store, the warning and the files left behind. MakeDamaged prepares the broken databases.
 * What was saved is checked by disposing the store and opening the same folder again. A warning is
 * expected both in the out parameter and once in the fixture's Warnings(). The last test instead
 * changes the process environment to check the default folder, and puts it back afterwards.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform.Tests.Storage;

public sealed class SettingsStoreFactoryTests : StoreFolderFixture
{

    public enum Damage { NotADatabase, DamagedPages, ForeignTables }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.DamagedPages)]
    [InlineData(Damage.ForeignTables)]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_a_fresh_store_starts(Damage damage)
    {
        string db = Dir.File("settings.db");
        MakeDamaged(db, damage);
        // Read before Open, so that the file moved aside can be compared byte for byte with what
        // was there.
        byte[] original = File.ReadAllBytes(db);
        File.WriteAllBytes(db + "-wal", [1, 2, 3, 4]); // a companion that belongs to the old file

        using (var store = SettingsStoreFactory.Open(Dir.Path, out var warning))
        {
            var sqlite = Assert.IsType<SqliteSettingsStore>(store);
            Assert.False(store.HasKey("TotalCoins"));
            store.SetInt("TotalCoins", 42);

            var warnings = Warnings();
            Assert.Single(warnings);
            Assert.Equal(warning, warnings[0]);
            Assert.Contains(db, warning);

            var aside = Directory.GetFiles(Dir.Path, "settings.db.corrupt-*");
            // The pattern also matches the companions that were moved along, so they are filtered
            // out to leave the one main file.
            var kept = Assert.Single(aside, f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Matches(new Regex(@"settings\.db\.corrupt-\d{8}T\d{6}Z$"), kept);
            Assert.Contains(kept, warning);
            Assert.Equal(original, File.ReadAllBytes(kept));
            // SQLite finds a WAL by the database's name. It has to move under the matching new
            // name, or it would lie beside the fresh settings.db, to which it does not belong.
            Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(kept + "-wal"));
        }

        // The fresh file is healthy, so the second opening gives no warning. The 42 was never
        // saved explicitly; disposing the first store wrote it.
        using (var again = SettingsStoreFactory.Open(Dir.Path, out var second))
        {
            Assert.Null(second);
            Assert.Equal(42, again.GetInt("TotalCoins"));
        }
    }

    private static void MakeDamaged(string db, Damage damage)
    {
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(db, string.Concat(Enumerable.Repeat("these are not the settings you are looking for\n", 200)));
                break;
            case Damage.DamagedPages:
                using (var s = new SqliteSettingsStore(db))
                {
                    // Enough rows to spread over several pages. Leaving the using block closes the
                    // store, which brings the WAL's contents into the main file before it is
                    // overwritten.
                    for (int i = 0; i < 300; i++) s.SetInt("key" + i, i);
                    s.Save();
                }
                // Page 1 (the header and schema) stays intact; the pages of the tables become noise.
                using (var f = new FileStream(db, FileMode.Open, FileAccess.ReadWrite))
                {
                    // Guards the setup: a file of one page would have nothing after the header
                    // page to damage.
                    Assert.True(f.Length >= 3 * 4096);
                    // With pages of 4096 bytes, this offset is where page 2 begins.
                    f.Position = 4096;
                    var noise = new byte[f.Length - 4096];
                    // The fixed seed gives the same noise on each run, so a failure can be
                    // repeated.
                    new System.Random(3).NextBytes(noise);
                    f.Write(noise);
                }
                break;
            case Damage.ForeignTables:
                // Without pooling, disposing the connection really closes the file, and nothing
                // here holds it when the factory opens it.
                using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A valid database whose ints table has the columns name and amount, not the
                    // key and value that the store uses. Only the schema gives it away.
                    cmd.CommandText = "CREATE TABLE ints (name TEXT, amount BLOB); INSERT INTO ints VALUES ('x', x'00');";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_one_warning_and_a_memory_store()
    {
        // Root ignores permission bits, so the folder is made impossible instead: its parent is a regular file.
        string blocker = Dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        // A directory cannot be created below a regular file, whoever runs the test.
        string dataDir = Path.Combine(blocker, "tarvel-hero");

        using var store = SettingsStoreFactory.Open(dataDir, out var warning);

        Assert.IsType<MemorySettingsStore>(store);
        var warnings = Warnings();
        Assert.Single(warnings);
        Assert.Equal(warning, warnings[0]);
        Assert.Contains(dataDir, warning);
        store.SetInt("TotalCoins", 5); // the game runs on
        // Callers need not know which kind of store they got: a commit has to work here too and
        // keep the value.
        store.CommitFrame();
        Assert.Equal(5, store.GetInt("TotalCoins"));
    }

    [Fact]
    public void A_folder_name_full_of_quotes_and_shell_characters_is_only_a_path()
    {
        // Contains quotes and semicolons, which would end a value early if the path were pasted
        // unescaped into a connection string or SQL. It has no slash, so it stays one folder name.
        string dataDir = Path.Combine(Dir.Path, "it's \"odd\"; DROP TABLE ints; --$(touch pwned) `id` |x& 'y");
        using (var store = SettingsStoreFactory.Open(dataDir, out var warning))
        {
            Assert.Null(warning);
            Assert.IsType<SqliteSettingsStore>(store);
            store.SetInt("LevelNumber", 7);
        }
        Assert.True(File.Exists(Path.Combine(dataDir, "settings.db")));
        // The exact list also shows that the WAL and its index are gone once the store is closed.
        Assert.Equal(new[] { "settings.db", SettingsStoreFactory.LockFileName }, Directory.GetFiles(dataDir).Select(f => Path.GetFileName(f)).Order().ToArray());
        Assert.Single(Directory.GetFileSystemEntries(Dir.Path));
        using (var store = SettingsStoreFactory.Open(dataDir, out _))
            Assert.Equal(7, store.GetInt("LevelNumber"));
    }

    /// <summary>
    /// The third row is the special case: a relative XDG_DATA_HOME is ignored, as if it were unset.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/tarvel-hero")]
    [InlineData(null, "/home/p", "/home/p/.local/share/tarvel-hero")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/tarvel-hero")]
    public void The_default_folder_follows_the_xdg_data_home(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // those use the system's application data folder
        // These variables belong to the whole process, so the old values are kept and restored in
        // finally, even when the assertion fails. Setting one to null removes it.
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME"), oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, SettingsLocation.DefaultDataDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
