using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using TarvelHero.Desktop.Rendering;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// Every level played by the autoplay bot in the window at 1280 x 720 (under a display, e.g. Xvfb): after a warm-up,
/// 1,200 frames a level (LEVEL_FRAMES=N for another count), each timed from the start of drawing to the swap, with
/// the level's median, 10th and 90th percentile and median draw calls, and the medians of the first and second half
/// so the count can be judged long enough. A run the bot decides is started again; the frames of a load are left out.
/// </summary>
public static class LevelsWindowBench
{
    private const int Warmup = 90;

    public static void Run()
    {
        int frames = int.TryParse(Environment.GetEnvironmentVariable("LEVEL_FRAMES"), out int n) && n >= 20 ? n : 1200;
        if (!BenchWindow.TryOpen("levels-window", "Tarvel Hero levels", out _)) return;
        try
        {
            Console.WriteLine($"levels-window: load average {EffectsBench.LoadAverage()} on {Environment.ProcessorCount} processors, {frames} frames a level");
            Console.WriteLine("| level | median ms | p10 | p90 | draws | median of 1st / 2nd half |");
            Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
            // LEVELS=3,15 measures only those.
            var only = Environment.GetEnvironmentVariable("LEVELS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (int level = 1; level <= LevelTable.Count; level++)
                if (only is not { Length: > 0 } || Array.IndexOf(only, level.ToString(System.Globalization.CultureInfo.InvariantCulture)) >= 0) Level(level, frames);
            Console.WriteLine($"levels-window: load average {EffectsBench.LoadAverage()} afterwards");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Level(int level, int frames)
    {
        using var rt = BusiestBench.Open(window: true, level: level);
        var stats = rt.GetSystem<RenderSystem>().Stats;
        BusiestBench.StartLevel(rt, level);
        var game = BusiestBench.Play(rt, Warmup, window: true);
        var ms = new double[frames];
        var draws = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            if (game.Outcome != RunOutcome.Open)
            {
                BusiestBench.StartLevel(rt, level);
                game = BusiestBench.Play(rt, Warmup, window: true);
            }
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            rt.Tick(1f / 60f);
            Raylib.EndDrawing();
            ms[i] = Stats.ElapsedNs(t) / 1e6;
            draws[i] = stats.DrawCalls;
        }
        var (m, p10, p90) = Stats.Summarize(ms);
        double first = Stats.Summarize(ms[..(frames / 2)]).median, second = Stats.Summarize(ms[(frames / 2)..]).median;
        Console.WriteLine($"| {level} | {m:F1} | {p10:F1} | {p90:F1} | {Stats.Summarize(draws).median:F0} | {first:F1} / {second:F1} |");
    }
}
