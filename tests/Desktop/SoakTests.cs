using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using TarvelHero.Content;

namespace TarvelHero.Desktop.Tests;

/// <summary>
/// Random play in all twenty levels, each in its own headless game, as many at once as there are cores. The suite plays
/// 30 seconds of each; <c>SOAK_SECONDS=180</c> makes it the full three-minute soak, <c>SOAK_SEED</c> plays other random input (see the README).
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
        string[] presses = ["Jump", "Fly", "Fire3"];
        string[] keys = ["K", "P", "G"];
        for (int f = 10; f < frames; f += 5 + rng.Next(40))
        {
            switch (rng.Next(7))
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
                default: At(f, $"axis Vertical 1"); break;
            }
        }
        // A script lists its frames in order; the flicks' ends may have been drawn after later events.
        var sb = new StringBuilder();
        foreach (var (frame, command) in lines.OrderBy(l => l.Frame)) sb.Append(frame.ToString(inv)).Append(' ').Append(command).Append('\n');
        return sb.ToString();
    }

    private sealed record Run(int Level, int Exit, float LowestAboveFloor, Vector3 End, bool EndInCity, int HeroRescues, int OtherRescues,
        string? InsideBuilding, double Seconds, string Err);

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
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("SOAK_SECONDS"), out int s) && s > 0 ? s : 30;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SOAK_SEED"), out int n) ? n : 1;
        int frames = seconds * Fps;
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
                "--trace", trace, "--trace-every", "10", "--data-dir", own], timeoutMs: 60_000 + frames * 20);
            float lowest = float.MaxValue;
            var end = new Vector3(float.NaN);
            string? inside = null;
            foreach (var line in File.Exists(trace) ? File.ReadLines(trace) : [])
            {
                using var doc = JsonDocument.Parse(line);
                if (!doc.RootElement.GetProperty("probes").TryGetProperty("player.position", out var pos)) continue;
                end = new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle());
                lowest = MathF.Min(lowest, end.Y - city.FloorAt(end.X, end.Z));
                inside ??= InsideBuilding(city, end);
            }
            bool inCity = city.Extent.Contains(new Vector2(end.X, end.Z)) && end.Y > city.FloorAt(end.X, end.Z) && end.Y < city.CeilingY;
            int hero = 0, other = 0;
            foreach (var line in (r.Err + r.Out).Split('\n'))
                if (line.Contains(" was lost at ", StringComparison.Ordinal)) { if (line.Contains("Player was lost", StringComparison.Ordinal)) hero++; else other++; }
            runs.Add(new Run(level, r.ExitCode, lowest, end, inCity, hero, other, inside, t.Elapsed.TotalSeconds, r.Err));
        });
        var all = runs.OrderBy(r => r.Level).ToList();
        foreach (var r in all)
            output.WriteLine($"level {r.Level,2}: exit {r.Exit}, ended at ({r.End.X:F1}, {r.End.Y:F1}, {r.End.Z:F1}), lowest {r.LowestAboveFloor:F2} above the floor, " +
                             $"hero put back {r.HeroRescues}x, other bodies {r.OtherRescues}x, inside {r.InsideBuilding ?? "no building"}, {r.Seconds:F0} s");
        output.WriteLine($"{all.Count} levels x {seconds} s of play (seed {seed}) in {clock.Elapsed.TotalSeconds:F0} s");
        Assert.All(all, r => Assert.True(r.Exit == 0, $"level {r.Level} exited {r.Exit}: {r.Err}"));
        Assert.All(all, r => Assert.True(r.EndInCity, $"level {r.Level} ended with the hero at {r.End}"));
        Assert.All(all, r => Assert.True(r.InsideBuilding is null, $"level {r.Level}: the hero went into {r.InsideBuilding}"));
        // The city's ground held by itself: the guard never had to fetch the hero back, nor did the hero ever sink
        // more than half its radius into what it lay on.
        Assert.All(all, r => Assert.True(r.HeroRescues == 0 && r.LowestAboveFloor > HeroTemplate.Radius * 0.5f, $"level {r.Level}: the hero sank to {r.LowestAboveFloor} above the floor, put back {r.HeroRescues}x"));
    }
}
