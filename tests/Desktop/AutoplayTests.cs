using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TarvelHero.Game;

namespace TarvelHero.Desktop.Tests;

/// <summary>
/// The autoplay bot plays every level headless, each in its own game and store, as many at once as there are cores,
/// and must win each before its countdown runs out, with the win booked in the store.
/// </summary>
public partial class AutoplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed record Run(int Level, int Exit, bool Won, float Countdown, float Needed, float Health, int Coins, int Unlocked, double Seconds, string Line, string Err);

    [GeneratedRegex(@"autoplay: level (\d+) (won|lost) countdown (\S+) s, needed (\S+) s, health (\S+)")]
    private static partial Regex Outcome();

    [Fact]
    public void The_bot_wins_every_level_before_its_countdown_runs_out()
    {
        var dir = Exe.TempDir();
        var runs = new ConcurrentBag<Run>();
        var clock = Stopwatch.StartNew();
        Parallel.For(1, LevelTable.Count + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, level =>
        {
            var own = Path.Combine(dir, $"L{level}");
            Directory.CreateDirectory(own);
            // A new player's store, moved on to this level the way playing the ones before it would have.
            using (var seed = new SqliteSettingsStore(Path.Combine(own, "settings.db")))
            {
                seed.SetInt(ProgressKeys.First, 1);
                seed.SetInt(ProgressKeys.TotalCoins, 0);
                seed.SetInt(ProgressKeys.TotalCash, 0);
                seed.SetInt(ProgressKeys.LevelNumber, level);
                seed.SetInt(ProgressKeys.UnlockedLevels, level);
                seed.CommitFrame();
            }
            var row = LevelTable.Rows[level - 1];
            int frames = (int)((row.Timer + 15f) * 60f);
            var t = Stopwatch.StartNew();
            // A whole 400-second countdown plays headless in about 40 s on a loaded machine; four times that is a hang,
            // and two rounds of hung games still leave the suite inside its CI budget.
            var r = Exe.Run(["--headless", "--autoplay", "--level", $"{level}", "--seed", $"{level}", "--frames", $"{frames}", "--data-dir", own],
                timeoutMs: 180_000);
            var m = Outcome().Match(r.Out);
            using var store = new SqliteSettingsStore(Path.Combine(own, "settings.db"));
            var inv = CultureInfo.InvariantCulture;
            runs.Add(new Run(level, r.ExitCode, m.Success && m.Groups[2].Value == "won",
                row.Timer, m.Success ? float.Parse(m.Groups[4].Value, inv) : float.NaN, m.Success ? float.Parse(m.Groups[5].Value, inv) : float.NaN,
                store.GetInt(ProgressKeys.TotalCoins, -1), store.GetInt(ProgressKeys.UnlockedLevels, -1), t.Elapsed.TotalSeconds,
                m.Success ? m.Value : "(no outcome)", r.Err));
        });
        var all = runs.OrderBy(r => r.Level).ToList();
        output.WriteLine("| level | countdown s | bot needed s | share | health left | outcome |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var r in all)
        {
            float share = r.Needed / r.Countdown;
            string note = !r.Won ? "LOST" : share < 0.15f ? "won, too easy" : share > 0.85f ? "won, too tight" : "won";
            output.WriteLine(FormattableString.Invariant($"| {r.Level} | {r.Countdown:0} | {r.Needed:0.0} | {share:P0} | {r.Health:0} | {note} |"));
        }
        output.WriteLine($"{all.Count} levels in {clock.Elapsed.TotalSeconds:F0} s (the slowest game {all.Max(r => r.Seconds):F0} s)");

        Assert.All(all, r => Assert.True(r.Exit == 0, $"level {r.Level} exited {r.Exit}: {r.Err}"));
        Assert.All(all, r => Assert.True(r.Won && r.Needed < r.Countdown, $"level {r.Level} was not won in time: {r.Line}"));
        // A sound run warns of nothing: a warning here is a bot clicking what a player could not, or content out of step.
        Assert.All(all, r => Assert.False(r.Err.Contains("warning:", StringComparison.Ordinal) || r.Err.Contains("error:", StringComparison.Ordinal), $"level {r.Level} warned: {r.Err}"));
        // A win's bookings: 50 coins and the next level unlocked.
        Assert.All(all, r => Assert.True(r.Coins == 50 && r.Unlocked == r.Level + 1, $"level {r.Level}: store has {r.Coins} coins and {r.Unlocked} levels unlocked"));
    }
}
