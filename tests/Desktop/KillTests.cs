using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace TarvelHero.Desktop.Tests;

/// <summary>
/// The game is killed with SIGKILL at random moments of real sessions: the bot playing a level (its win books coins,
/// cash and the unlock; some are killed right as the result shows), and the menu with purchases in the shop and the volume sliders dragged. Each kill leaves the
/// store to the next session of its chain. After each one the store must open without a warning, pass SQLite's
/// integrity check and hold the values of a whole frame that was committed: the game's trace, written a line per
/// frame before that frame's commit, says what each frame held. The suite kills 10 times; <c>KILLS=100</c> is the
/// full run (see the README), <c>KILL_SEED</c> picks other moments.
/// </summary>
public class KillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private sealed record Kill(int Chain, int Round, string Kind, bool Killed, double AfterMs, int Frames, string? Warning, string Integrity,
        bool Matched, bool Changed, bool Booked, string Detail);

    [Fact]
    public void A_killed_game_always_reopens_its_store_whole_with_every_committed_value()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("KILLS"), out int k) && k > 0 ? k : 10;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("KILL_SEED"), out int s) ? s : 1;
        int chains = Math.Clamp(Math.Min(kills, Environment.ProcessorCount / 3), 1, 6);
        var dir = Exe.TempDir();
        var results = new List<Kill>[chains];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
        {
            var own = Path.Combine(dir, $"C{chain}");
            Directory.CreateDirectory(own);
            // A player with coins to spend, so the shop's purchases write too.
            using (var store = new SqliteSettingsStore(Path.Combine(own, "settings.db")))
            {
                store.SetInt("First", 1);
                store.SetInt("TotalCoins", 4000);
                store.SetInt("ToatalUnlockLevels", 1);
                store.SetInt("Tutorial", 1);
                store.Save();
            }
            var rng = new System.Random(seed * 100 + chain);
            var list = results[chain] = new List<Kill>();
            // Sessions go on until the chain's share of kills has landed; one that ends by itself (the bot decided its
            // level and quit) is checked as well but does not count as a kill.
            int quota = kills / chains + (chain < kills % chains ? 1 : 0);
            for (int session = 0; list.Count(r => r.Killed) < quota && session < quota * 3; session++) list.Add(KillOnce(own, chain, session, rng));
        });
        var all = results.SelectMany(r => r).OrderBy(r => r.Round).ThenBy(r => r.Chain).ToList();
        foreach (var r in all)
            output.WriteLine(FormattableString.Invariant(
                $"chain {r.Chain} session {r.Round + 1,2} {r.Kind,-5}: {(r.Killed ? $"killed {r.AfterMs,5:0} ms into play" : "ended by itself before the kill")}, {r.Frames} frames traced, integrity {r.Integrity}, {(r.Matched ? "a committed frame's values" : "LOST: " + r.Detail)}{(r.Changed ? "" : ", nothing changed yet")}{(r.Booked ? ", coins booked" : "")}"));
        int killed = all.Count(r => r.Killed);
        output.WriteLine($"{all.Count} sessions in {chains} chains, {killed} killed ({all.Count(r => r.Killed && r.Kind == "bot")} bot, {all.Count(r => r.Killed && r.Kind == "win")} bot at its result, {all.Count(r => r.Killed && r.Kind == "menu")} menu), " +
                         $"{all.Count - killed} ended first; {all.Count(r => r.Killed && r.Booked)} killed after coins were booked in the session; store opened without a warning {all.Count(r => r.Warning is null)}x, integrity ok {all.Count(r => r.Integrity == "ok")}x, " +
                         $"held a committed frame {all.Count(r => r.Matched)}x, had changed in the session {all.Count(r => r.Changed)}x; {clock.Elapsed.TotalSeconds:F0} s");

        Assert.All(all, r => Assert.True(r.Warning is null, $"kill {r.Round + 1}: the store opened with a warning: {r.Warning}"));
        Assert.All(all, r => Assert.True(r.Integrity == "ok", $"kill {r.Round + 1}: integrity check says {r.Integrity}"));
        Assert.All(all, r => Assert.True(r.Matched, $"kill {r.Round + 1} ({r.Kind}): {r.Detail}"));
        // The kills must land, and most sessions must have written something, or the test proves little.
        Assert.Equal(kills, killed);
        Assert.True(all.Count(r => r.Changed) * 2 >= all.Count, "most sessions should have changed the store before the kill");
    }

    private static readonly string[] Keys = [.. GameHost.StoredInts, .. GameHost.StoredFloats];

    private static Kill KillOnce(string dir, int chain, int round, System.Random rng)
    {
        var db = Path.Combine(dir, "settings.db");
        var before = Snapshot(db);
        string trace = Path.Combine(dir, $"t{round}.jsonl");
        bool bot = rng.Next(5) < 2;
        // A third of the bot's sessions are killed when its result shows (the coins' booking), the rest at any moment.
        bool atResult = bot && rng.Next(3) == 0;
        var args = new List<string> { "--headless", "--data-dir", dir, "--trace", trace, "--seed", $"{round}" };
        if (bot) args.AddRange(["--autoplay", "--level", $"{1 + rng.Next(20)}"]);
        else
        {
            var script = Path.Combine(dir, $"s{round}.txt");
            File.WriteAllText(script, MenuSession(rng));
            args.AddRange(["--input", script]);
        }
        // The menu runs thousands of frames a second headless, the level a few hundred: each is killed within the span
        // its session spends playing (the bot's wins come from 5 s of play on).
        int delayMs = rng.Next(bot ? 12_000 : 1_500);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TarvelHero.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        bool killed;
        var played = new Stopwatch();
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // From the first traced frame on, the game plays.
            var wait = Stopwatch.StartNew();
            while (!p.HasExited && wait.ElapsedMilliseconds < 60_000 && (!File.Exists(trace) || new FileInfo(trace).Length == 0)) Thread.Sleep(5);
            played.Start();
            if (atResult)
            {
                while (!p.HasExited && played.ElapsedMilliseconds < 60_000 && !ResultShown(trace)) Thread.Sleep(5);
                delayMs = rng.Next(120);
            }
            p.WaitForExit(delayMs);
            killed = !p.HasExited;
            if (killed) p.Kill(); // SIGKILL: no handler runs, nothing is flushed or saved
            p.WaitForExit();
        }

        string integrity;
        using (var check = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            check.Open();
            using var c = check.CreateCommand();
            c.CommandText = "PRAGMA integrity_check";
            integrity = c.ExecuteScalar() as string ?? "(nothing)";
        }
        string? warning;
        Dictionary<string, double> stored;
        using (var store = SettingsStoreFactory.Open(dir, out warning))
        {
            if (store is not SqliteSettingsStore) warning ??= $"the store is a {store.GetType().Name}";
            stored = Keys.ToDictionary(key => key, key => Array.IndexOf(GameHost.StoredFloats, key) >= 0
                ? (double)store.GetFloat(key, GameHost.Missing) : store.GetInt(key, GameHost.Missing));
        }

        // The last whole line is frame F: frame F-1's commit is done, frame F's may be. A game killed before its
        // second frame may not have committed anything yet: then the store may still be as it was.
        var frames = new List<Dictionary<string, double>>();
        foreach (var line in File.ReadLines(trace))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var probes = doc.RootElement.GetProperty("probes");
                frames.Add(Keys.ToDictionary(key => key, key => probes.GetProperty("store." + key).GetDouble()));
            }
            catch (JsonException) { break; } // the line the kill cut
        }
        var candidates = new List<Dictionary<string, double>>();
        if (frames.Count >= 2) candidates.Add(frames[^2]);
        else candidates.Add(before);
        if (frames.Count >= 1) candidates.Add(frames[^1]);
        bool matched = candidates.Any(c => Same(c, stored));
        string detail = matched ? "" : $"store {Show(stored)}; last frames {string.Join(" | ", candidates.Select(Show))}";
        File.Delete(trace); // a menu session traces thousands of frames a second
        bool booked = frames.Count > 0 && frames[^1]["TotalCoins"] > before["TotalCoins"];
        return new Kill(chain, round, atResult ? "win" : bot ? "bot" : "menu", killed, played.Elapsed.TotalMilliseconds, frames.Count, warning, integrity, matched, !Same(before, stored), booked, detail);
    }

    // Whether the last traced frames show a result panel (the rating first, on even levels).
    private static bool ResultShown(string trace)
    {
        using var f = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var tail = new byte[Math.Min(f.Length, 32_768)];
        f.Seek(-tail.Length, SeekOrigin.End);
        f.ReadExactly(tail);
        var text = Encoding.UTF8.GetString(tail);
        return text.Contains("\"CompletePnl\"", StringComparison.Ordinal) || text.Contains("\"RatePnl\"", StringComparison.Ordinal);
    }

    private static Dictionary<string, double> Snapshot(string db)
    {
        using var store = new SqliteSettingsStore(db);
        return Keys.ToDictionary(key => key, key => Array.IndexOf(GameHost.StoredFloats, key) >= 0
            ? (double)store.GetFloat(key, GameHost.Missing) : store.GetInt(key, GameHost.Missing));
    }

    // The trace keeps four decimals of a float.
    private static bool Same(Dictionary<string, double> a, Dictionary<string, double> b) => Keys.All(key => Math.Abs(a[key] - b[key]) < 1e-4);

    private static string Show(Dictionary<string, double> v) => string.Join(", ", Keys.Select(key => FormattableString.Invariant($"{key}={v[key]:0.####}")));

    /// <summary>
    /// A menu session: the settings panel with both volume sliders dragged through random values, and the shop with
    /// purchases, choices and its carousel, in random order and pace, until it is killed.
    /// </summary>
    public static string MenuSession(System.Random rng)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        int f = 60; // the menu is up
        void At(string command) => sb.Append(f.ToString(inv)).Append(' ').Append(command).Append('\n');
        string[] shop = ["BuyPlayer1", "BuyPlayer2", "BuyPlayer3", "SuccessOk", "SorryOk", "Next1", "Next2", "previous1", "previous2", "select1", "select2", "select3"];
        for (int block = 0; block < 400; block++)
        {
            if (rng.Next(2) == 0)
            {
                At("click setting");
                // The sliders' tracks in the settings card: music at 520 px from the bottom, sound at 458, both from 660 to 960 px.
                for (int drag = 1 + rng.Next(3); drag > 0; drag--)
                {
                    int y = rng.Next(2) == 0 ? 520 : 458;
                    f += 2 + rng.Next(8); At(string.Create(inv, $"pointer {660 + rng.Next(301)} {y}"));
                    f += 1; At("holdkey Mouse0");
                    for (int step = 2 + rng.Next(20); step > 0; step--) { f += 1 + rng.Next(3); At(string.Create(inv, $"pointer {660 + rng.Next(301)} {y}")); }
                    f += 1; At("releasekey Mouse0");
                }
                f += 5 + rng.Next(20); At("click Back");
            }
            else
            {
                At("click BuyPlayer");
                f += 15; // the shop scene loads
                for (int n = 1 + rng.Next(6); n > 0; n--) { f += 3 + rng.Next(25); At("click " + shop[rng.Next(shop.Length)]); }
                f += 5; At("click SuccessOk");
                f += 2; At("click SorryOk");
                f += 5; At("click Back");
                f += 15; // the menu loads
            }
            f += 5 + rng.Next(30);
        }
        return sb.ToString();
    }
}
