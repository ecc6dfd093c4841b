/*
 * Plays level 1 to a lost run in a separate headless process, steered by a script file, then
 * checks what the run left behind: its exit code and output, the trace's lines and the settings
 * database. The process must have ended before the trace and the store are read.
 */
namespace TarvelHero.Desktop.Tests;

public class LevelRunTests
{
    [Fact]
    public void A_scripted_level_1_timeout_ends_in_the_failed_panel_with_its_bookings()
    {
        var dir = Exe.TempDir();
        string script = Path.Combine(dir, "timeout.txt"), trace = Path.Combine(dir, "t.jsonl");
        File.WriteAllText(script, """
            # skip the typing, confirm the briefing, then let the countdown run out with a coarse frame time
            3 click DiscriptionText
            4 click Desok
            5 dt 0.1
            """);
        // From frame 5 on, some 1845 frames of 0.1 s make about 184 s of game time, enough for the
        // countdown to run out.
        var r = Exe.Run(new[] { "--headless", "--level", "1", "--frames", "1850", "--input", script, "--trace", trace, "--trace-every", "10", "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.DoesNotContain("nothing shown and clickable", r.Err + r.Out);

        var lines = File.ReadAllLines(trace);
        var last = lines[^1];
        Assert.Contains("\"Pnl\":\"FailPnl\"", last);
        Assert.Contains("\"FailPnl\"", Field(last, "shownPanels"));
        Assert.DoesNotContain("\"GamePnl\"", Field(last, "shownPanels"));
        Assert.Contains("\"timeScale\":0", last);
        Assert.Contains("\"tutorial1\":true", last);
        Assert.Contains(lines, l => l.Contains("\"TutorialText\":\"Use This Map to locate Enemies with Red Dots\""));

        using var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db"));
        // The key's presence shows that the booking was written; the next line checks its amount.
        Assert.True(store.HasKey("TotalCash"));       // the failure booking adds the run's score
        Assert.Equal(0, store.GetInt("TotalCash"));
        Assert.False(store.HasKey("TotalCoins"));     // no coins for a lost run
        Assert.Equal(1, store.GetInt("Tutorial"));    // the tutorial ran to its end
        Assert.Equal(1, store.GetInt("LevelNumber"));
    }

    private static string Field(string line, string name)
    {
        int i = line.IndexOf($"\"{name}\":[", StringComparison.Ordinal);
        Assert.True(i >= 0, $"no {name} in the trace");
        // Cuts at the first closing bracket, so it suits arrays without nested ones; the slice
        // keeps the name and drops the bracket.
        return line[i..line.IndexOf(']', i)];
    }
}
