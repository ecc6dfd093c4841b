/*
 * Exercises SqliteSettingsStore on a real file in a temporary folder made anew for each test.
 * Writes stay pending in the store, where its own reads see them, until CommitFrame, Save or
 * disposal takes them to the file. Tests therefore look from two sides: through the store, and
 * through a second SqliteConnection that sees only what was committed, using RowCount and Scalar.
 * Two tests add a Runtime, one to drive the commits and one to collect the log lines.
 */
using Microsoft.Data.Sqlite;

namespace TarvelHero.Platform.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private string DbFile => _dir.File("settings.db");
    public void Dispose() => _dir.Dispose();

    private SqliteSettingsStore OpenStore() => new(DbFile);

    [Fact]
    public void Values_deletions_and_odd_floats_survive_reopening()
    {
        using (var s = OpenStore())
        {
            s.SetInt("TotalCoins", 1250);
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
            s.SetFloat("Sound", 0.35f);
            // SQLite does not keep NaN in a REAL value, so this one needs care that the others do
            // not.
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.NegativeInfinity);
            s.SetFloat("tiny", float.Epsilon);
            s.SetInt("gone", 5);
            // Commits "gone" as a real row first. The deletion then has to remove it from the
            // file, not merely cancel a pending write.
            s.CommitFrame();
            s.DeleteKey("gone");
            s.SetInt("TotalCoins", 1300);
            s.Save();
        }
        using (var s = OpenStore())
        {
            Assert.Equal(1300, s.GetInt("TotalCoins"));
            Assert.Equal(int.MinValue, s.GetInt("min"));
            Assert.Equal(int.MaxValue, s.GetInt("max"));
            // The default differs from the stored value, so a lost key would show. Exact equality
            // holds because a float widened to double and narrowed again is unchanged.
            Assert.Equal(0.35f, s.GetFloat("Sound", 1f));
            Assert.True(float.IsNaN(s.GetFloat("nan")));
            Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
            Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(-1, s.GetInt("gone", -1));

            // A clear followed by writes in the same frame keeps only the later writes.
            s.DeleteAll();
            // Clear and write are both pending when the store is disposed, so their order must
            // survive: were the clear applied last, this key would be lost too.
            s.SetInt("after", 1);
        } // disposing commits what is pending
        using (var s = OpenStore())
        {
            Assert.False(s.HasKey("TotalCoins"));
            Assert.False(s.HasKey("Sound"));
            Assert.Equal(1, s.GetInt("after"));
        }
    }

    [Fact]
    public void An_int_and_a_float_of_one_name_are_separate_and_keys_are_case_sensitive()
    {
        using (var s = OpenStore())
        {
            s.SetInt("Level", 3);
            s.SetFloat("Level", 7.5f);
            s.SetInt("level", 9);
            s.SetFloat("LEVEL", 2f);
            s.Save();
            // Removes only the int 9. "Level" and "LEVEL" differ in case and must stay.
            s.DeleteKey("level");
            s.Save();
        }
        using (var s = OpenStore())
        {
            Assert.Equal(3, s.GetInt("Level"));
            Assert.Equal(7.5f, s.GetFloat("Level"));
            Assert.Equal(0, s.GetInt("level"));
            Assert.False(s.HasKey("level"));
            // "LEVEL" exists only as a float. An int read does not convert it but gives the
            // default.
            Assert.Equal(0, s.GetInt("LEVEL"));
            Assert.Equal(2f, s.GetFloat("LEVEL"));
            Assert.Equal(11f, s.GetFloat("Level2", 11f));

            // Deleting a name removes both kinds.
            s.DeleteKey("Level");
            Assert.False(s.HasKey("Level"));
            Assert.Equal(0f, s.GetFloat("Level"));
        }
    }

    [Fact]
    public void The_writes_of_a_frame_reach_the_file_together_at_the_frame_end()
    {
        using var s = OpenStore();
        // A separate reader, so it shows the file's committed state and not the store's pending
        // values.
        using var other = new SqliteConnection($"Data Source={DbFile};Mode=ReadOnly;Pooling=False");
        other.Open();

        s.SetInt("TotalCoins", 50);
        s.SetInt("ToatalUnlockLevels", 2);
        s.SetFloat("CurVol", 0.5f);
        Assert.Equal(50, s.GetInt("TotalCoins")); // the writer reads its own pending writes
        Assert.Equal(0.5f, s.GetFloat("CurVol", 1f));
        // The count succeeds with 0 rows, so both tables exist from the opening on, before the
        // first commit.
        Assert.Equal(0, RowCount(other));

        s.CommitFrame();
        Assert.Equal(3, RowCount(other));

        s.SetInt("TotalCoins", 75);
        s.DeleteKey("CurVol");
        Assert.Equal(3, RowCount(other));
        // SQLite integers come back as long, hence 50L. The pending 75 is not visible yet.
        Assert.Equal(50L, Scalar(other, "SELECT value FROM ints WHERE key = 'TotalCoins'"));
        s.CommitFrame();
        // TotalCoins was updated in its row and CurVol deleted: 3 - 1 = 2.
        Assert.Equal(2, RowCount(other));
        Assert.Equal(75L, Scalar(other, "SELECT value FROM ints WHERE key = 'TotalCoins'"));
    }

    [Fact]
    public void A_frame_without_changes_writes_nothing_and_allocates_nothing()
    {
        using var s = OpenStore();
        s.SetInt("TotalCoins", 10);
        s.SetFloat("Sound", 0.8f);
        s.CommitFrame();
        // Committed changes are appended to the WAL, so its length serves as the sign that
        // something was written.
        long walBefore = new FileInfo(DbFile + "-wal").Length;

        // Rewriting a key with the value it holds is not a change.
        s.SetInt("TotalCoins", 10);
        s.SetFloat("Sound", 0.8f);
        Assert.False(s.HasPendingWrites);

        s.CommitFrame(); // warm up
        // Counts this thread only, and starts after the warm-up so that first-call costs stay out
        // of the measurement.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int frame = 0; frame < 1000; frame++)
        {
            sum += s.GetInt("TotalCoins") + (s.HasKey("Sound") ? 1 : 0);
            s.SetInt("TotalCoins", 10);
            s.CommitFrame();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // 1000 frames of 10 + 1, which also proves that the reads in the loop found both keys.
        Assert.Equal(11000, sum);
        Assert.Equal(0, allocated);
        Assert.Equal(walBefore, new FileInfo(DbFile + "-wal").Length);
    }

    [Fact]
    public void The_runtime_commits_the_store_at_the_end_of_each_frame_and_saves_it_on_shutdown()
    {
        // Not in a using: the runtime receives it through its options, and disposing the runtime
        // is what must bring the last value to the file.
        var store = OpenStore();
        using var other = new SqliteConnection($"Data Source={DbFile};Mode=ReadOnly;Pooling=False");
        other.Open();
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false, Settings = store });
        try
        {
            Settings.SetInt("LevelNumber", 4);
            Assert.Equal(0, RowCount(other));
            rt.Tick(1f / 60);
            Assert.Equal(4L, Scalar(other, "SELECT value FROM ints WHERE key = 'LevelNumber'"));
            // Set after the last Tick, so only the shutdown can write it. 0.25 is exact in binary
            // and compares equal as a double.
            Settings.SetFloat("Sound", 0.25f);
        }
        finally { rt.Dispose(); }
        Assert.Equal(0.25, Scalar(other, "SELECT value FROM floats WHERE key = 'Sound'"));
    }

    [Fact]
    public void A_failed_commit_warns_once_keeps_the_values_and_writes_them_when_the_file_works_again()
    {
        // Here only for its log lines. The store is not handed to it, so the test makes each
        // commit itself.
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        using var s = OpenStore();
        using var other = new SqliteConnection($"Data Source={DbFile};Pooling=False");
        other.Open();
        Scalar(other, "ALTER TABLE ints RENAME TO ints_away"); // every write to the ints table now fails

        s.SetInt("TotalCoins", 500);
        // 30 commits in a row fail, but the warning may appear only once, and the value has to
        // stay both readable and pending.
        for (int frame = 0; frame < 30; frame++) s.CommitFrame();
        Assert.Single(rt.LogLines, l => l.Level == LogLevel.Warning);
        Assert.Equal(500, s.GetInt("TotalCoins"));
        Assert.True(s.HasPendingWrites);

        Scalar(other, "ALTER TABLE ints_away RENAME TO ints");
        // The store need not try again on each frame, so several are allowed. The limit of 100
        // turns a store that never recovers into a failed assertion, not an endless loop.
        for (int frame = 0; frame < 100 && s.HasPendingWrites; frame++) s.CommitFrame();
        Assert.False(s.HasPendingWrites);
        Assert.Equal(500L, Scalar(other, "SELECT value FROM ints WHERE key = 'TotalCoins'"));
        Assert.Single(rt.LogLines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The boxed result is a long and must be unboxed as one before it is narrowed; a direct cast
    /// to int would throw.
    /// </summary>
    private static int RowCount(SqliteConnection c) =>
        (int)(long)Scalar(c, "SELECT (SELECT count(*) FROM ints) + (SELECT count(*) FROM floats)")!;

    /// <summary>
    /// Also runs statements without a result, such as ALTER TABLE, and then returns null.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
