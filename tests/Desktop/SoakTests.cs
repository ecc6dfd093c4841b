using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TarvelHero.Content;

namespace TarvelHero.Desktop.Tests;

/// <summary>
/// Random play in all twenty levels, each in its own headless game, as many at once as there are cores. The suite plays
/// one minute of each; <c>SOAK_SECONDS=600</c> makes it the full ten-minute soak, <c>SOAK_SEED</c> plays other random input (see the README).
/// </summary>
public class SoakTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Fps = 60;

    /// <summary>A seeded stream of what a player mashing every control might do: sticks, camera, flight, sprint, jumps, fights, the rope.</summary>
    public static string RandomPlay(int seed, int frames)
    {
        var rng = new System.Random(seed);
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<(int Frame, string Command)> { (3, "click DiscriptionText"), (4, "click Desok") };   // the whole briefing, then start
        void At(int frame, FormattableString command) => lines.Add((frame, command.ToString(inv)));
        string[] holds = ["Sprint", "Run", "Aim"];
        string[] presses = ["Jump", "Fly", "Fire3", "Pause"];
        string[] keys = ["K", "P", "G", "E", "KeypadPlus", "KeypadMinus"];
        for (int f = 10; f < frames; f += 5 + rng.Next(40))
        {
            switch (rng.Next(8))
            {
                case 0: At(f, $"axis Vertical {rng.Next(-2, 3) * 0.5f}"); break;
                case 1: At(f, $"axis Horizontal {rng.Next(-2, 3) * 0.5f}"); break;
                case 2:
                    // A flick of the camera, then still again.
                    At(f, $"axis Mouse {(rng.Next(2) == 0 ? "X" : "Y")} {rng.NextSingle() * 2f - 1f:0.##}");
                    At(f + 3 + rng.Next(20), $"axis Mouse X 0");
                    At(f + 3 + rng.Next(20), $"axis Mouse Y 0");
                    break;
                case 3: At(f, $"{(rng.Next(2) == 0 ? "hold" : "release")} {holds[rng.Next(holds.Length)]}"); break;
                case 4: At(f, $"press {presses[rng.Next(presses.Length)]}"); break;
                case 5: At(f, $"key {keys[rng.Next(keys.Length)]}"); break;
                case 6: At(f, $"clickany {rng.Next(1_000_000)} except {string.Join(' ', WaysOut)}"); break;
                default: At(f, $"axis Vertical 1"); break;
            }
        }
        // A script lists its frames in order; the flicks' ends may have been drawn after later events.
        var sb = new StringBuilder();
        foreach (var (frame, command) in lines.OrderBy(l => l.Frame)) sb.Append(frame.ToString(inv)).Append(' ').Append(command).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// A click lands on one of whatever the frame shows and a pointer can click (the briefing, tutorial, pause, result
    /// and rate panels' buttons, the on-screen controls, the map), except the ways out of the level, so each game stays
    /// in its level; the restarts reload it.
    /// </summary>
    private static readonly string[] WaysOut = ["Menu", "Next"];

    /// <summary>
    /// A memory reading of the trace: managed heap (with uncollected garbage), live heap (what the last full collection
    /// kept; the game measures it every 30 s of a traced run), bytes allocated so far, resident set.
    /// </summary>
    private readonly record struct Memory(double Time, long Managed, long Live, long Allocated, long Rss);

    private sealed record Run(int Level, int Exit, float LowestAboveFloor, Vector3 End, bool EndInCity, int HeroRescues, int OtherRescues,
        string? InsideBuilding, double Seconds, string Err, string? NotFinite, int Restarts, Memory AtMinute, Memory AtEnd);

    /// <summary>The first traced value among the hero's position and velocity, health, the camera and the fighters' positions that is not a finite number.</summary>
    private static string? NotFinite(JsonElement probes, int frame)
    {
        static bool Finite(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Number => double.IsFinite(e.GetDouble()),
            JsonValueKind.Array => e.EnumerateArray().All(Finite),
            _ => false, // the trace writes a NaN or an infinity as null
        };
        foreach (var name in (string[])["player.position", "player.velocity", "Health", "camera.position"])
            if (probes.TryGetProperty(name, out var v) && !Finite(v)) return $"{name} = {v.GetRawText()} in frame {frame}";
        if (probes.TryGetProperty("fighters", out var fighters))
            foreach (var f in fighters.EnumerateArray())
                if (!Finite(f[4])) return $"fighter {f[0]} at {f[4].GetRawText()} in frame {frame}";
        return null;
    }

    private static Memory ReadMemory(JsonElement root, JsonElement probes) => new(root.GetProperty("realTime").GetDouble(),
        probes.GetProperty("memory.managed").GetInt64(), probes.GetProperty("memory.live").GetInt64(),
        probes.GetProperty("memory.allocated").GetInt64(), probes.GetProperty("memory.rss").GetInt64());

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>The building whose walls the point is well inside of (deeper than the hero's radius), if any.</summary>
    private static string? InsideBuilding(CityLayout city, Vector3 p)
    {
        float r = HeroTemplate.Radius;
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            if (p.X > f.xMin + r && p.X < f.xMax - r && p.Z > f.yMin + r && p.Z < f.yMax - r && p.Y > b.BaseY && p.Y < b.RoofY - r)
                return $"building {b.Id} at {p}";
        }
        return null;
    }

    [Fact]
    public void Random_play_in_every_level_ends_with_the_hero_above_the_ground_in_the_city()
    {
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("SOAK_SECONDS"), out int s) && s > 0 ? s : 60;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SOAK_SEED"), out int n) ? n : 1;
        int frames = seconds * Fps;
        // Memory is compared from the first minute on (in a shorter soak, from its middle) to the end.
        double baseline = seconds >= 120 ? 60.0 : seconds / 2.0;
        int every = seconds > 120 ? 30 : 10;
        var city = CityGenerator.Generate();
        var dir = Exe.TempDir();
        var runs = new ConcurrentBag<Run>();
        var clock = Stopwatch.StartNew();
        Parallel.For(1, CityLayout.LevelCount + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, level =>
        {
            var own = Path.Combine(dir, $"L{level}");
            Directory.CreateDirectory(own);
            string script = Path.Combine(own, "play.txt"), trace = Path.Combine(own, "trace.jsonl");
            File.WriteAllText(script, RandomPlay(1000 * seed + level, frames));
            var t = Stopwatch.StartNew();
            var r = Exe.Run(["--headless", "--level", $"{level}", "--frames", $"{frames}", "--seed", $"{level}", "--input", script,
                "--trace", trace, "--trace-every", $"{every}", "--trace-memory", "--data-dir", own], timeoutMs: 60_000 + frames * 20);
            float lowest = float.MaxValue;
            var end = new Vector3(float.NaN);
            string? inside = null, notFinite = null;
            Memory atMinute = default, atEnd = default;
            int restarts = 0;
            double lastTime = 0;
            bool inBriefing = true;
            foreach (var line in File.Exists(trace) ? File.ReadLines(trace) : [])
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var probes = root.GetProperty("probes");
                atEnd = ReadMemory(root, probes);
                double time = root.GetProperty("realTime").GetDouble();
                if (lastTime < baseline && time >= baseline) atMinute = atEnd;
                lastTime = time;
                notFinite ??= NotFinite(probes, root.GetProperty("frame").GetInt32());
                // A restart shows the briefing again.
                bool briefing = probes.TryGetProperty("shownPanels", out var panels) && panels.EnumerateArray().Any(p => p.GetString() == "DesPnl");
                if (briefing && !inBriefing && atEnd.Time > 1) restarts++;
                inBriefing = briefing;
                if (!probes.TryGetProperty("player.position", out var pos) || pos.ValueKind != JsonValueKind.Array) continue;
                end = new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle());
                lowest = MathF.Min(lowest, end.Y - city.FloorAt(end.X, end.Z));
                inside ??= InsideBuilding(city, end);
            }
            bool inCity = city.Extent.Contains(new Vector2(end.X, end.Z)) && end.Y > city.FloorAt(end.X, end.Z) && end.Y < city.CeilingY;
            int hero = 0, other = 0;
            foreach (var line in (r.Err + r.Out).Split('\n'))
                if (line.Contains(" was lost at ", StringComparison.Ordinal)) { if (line.Contains("Player was lost", StringComparison.Ordinal)) hero++; else other++; }
            runs.Add(new Run(level, r.ExitCode, lowest, end, inCity, hero, other, inside, t.Elapsed.TotalSeconds, r.Err, notFinite, restarts, atMinute, atEnd));
        });
        var all = runs.OrderBy(r => r.Level).ToList();
        foreach (var r in all)
            output.WriteLine($"level {r.Level,2}: exit {r.Exit}, ended at ({r.End.X:F1}, {r.End.Y:F1}, {r.End.Z:F1}), lowest {r.LowestAboveFloor:F2} above the floor, " +
                             $"hero put back {r.HeroRescues}x, other bodies {r.OtherRescues}x, inside {r.InsideBuilding ?? "no building"}, restarted {r.Restarts}x, {r.Seconds:F0} s");
        output.WriteLine($"{all.Count} levels x {seconds} s of play (seed {seed}) in {clock.Elapsed.TotalSeconds:F0} s");
        output.WriteLine($"| level | heap MB at {baseline:0} s / end | live MB | RSS MB | allocated per frame after {baseline:0} s |");
        output.WriteLine("| --- | --- | --- | --- | --- |");
        foreach (var r in all)
        {
            double perFrame = (r.AtEnd.Allocated - r.AtMinute.Allocated) / Math.Max(1.0, (r.AtEnd.Time - r.AtMinute.Time) * Fps);
            output.WriteLine(FormattableString.Invariant($"| {r.Level} | {Mb(r.AtMinute.Managed)} / {Mb(r.AtEnd.Managed)} | {Mb(r.AtMinute.Live)} / {Mb(r.AtEnd.Live)} | {Mb(r.AtMinute.Rss)} / {Mb(r.AtEnd.Rss)} | {perFrame:F0} B |"));
        }
        Assert.All(all, r => Assert.True(r.Exit == 0, $"level {r.Level} exited {r.Exit}: {r.Err}"));
        Assert.All(all, r => Assert.True(r.Err.IndexOf("exception", StringComparison.OrdinalIgnoreCase) < 0, $"level {r.Level} logged an exception: {r.Err}"));
        Assert.All(all, r => Assert.True(r.NotFinite is null, $"level {r.Level}: {r.NotFinite}"));
        Assert.All(all, r => Assert.True(r.AtEnd.Time >= seconds - 1 && r.AtMinute.Live > 0, $"level {r.Level}: the trace ends at {r.AtEnd.Time} s"));
        // Flat from the baseline on: what survives a full collection grows by no more than a twentieth (a leak over the
        // soak's minutes shows well above that). The resident set rises with the first restarts, while the old scene's
        // memory waits for a full collection and the collector keeps its pages, and then levels off: it may not pass
        // the first minute's by more than one scene's worth, 128 MB.
        Assert.All(all, r => Assert.True(r.AtEnd.Live <= r.AtMinute.Live * 1.05 + (8L << 20) && r.AtEnd.Rss <= r.AtMinute.Rss + (128L << 20),
            $"level {r.Level}: memory grew from {Mb(r.AtMinute.Live)} MB live / {Mb(r.AtMinute.Rss)} MB resident at {r.AtMinute.Time:0} s to {Mb(r.AtEnd.Live)} / {Mb(r.AtEnd.Rss)} MB"));
        Assert.All(all, r => Assert.True(r.EndInCity, $"level {r.Level} ended with the hero at {r.End}"));
        Assert.All(all, r => Assert.True(r.InsideBuilding is null, $"level {r.Level}: the hero went into {r.InsideBuilding}"));
        // The city's ground held by itself: the guard never had to fetch the hero back, nor did the hero ever sink
        // more than half its radius into what it lay on.
        Assert.All(all, r => Assert.True(r.HeroRescues == 0 && r.LowestAboveFloor > HeroTemplate.Radius * 0.5f, $"level {r.Level}: the hero sank to {r.LowestAboveFloor} above the floor, put back {r.HeroRescues}x"));
    }
}
