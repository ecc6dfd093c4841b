using System.Diagnostics;
using System.Text.Json;

namespace TarvelHero.Bench;

/// <summary>
/// The busiest fighting level (level 10: ten gangsters, with the city's walkers and traffic) played in the game's
/// window at 1280 x 720 by the bot, which closes the briefing and fights: left alone, the hero stands under the
/// briefing while the gang beats him, and the level is lost before the frames are counted. The game itself runs with
/// a trace, and the frame times come from the trace's clock. Needs a display
/// (under Xvfb: xvfb-run -a -s "-screen 0 1280x720x24").
/// </summary>
public static class FightWindowBench
{
    private const int Level = 10, Warmup = 60, Frames = 600;

    public static void Run()
    {
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "TarvelHero.slnx"))) root = Path.GetDirectoryName(root);
        if (root is null)
        {
            Console.Error.WriteLine("fight-window: the repository was not found above the benchmark");
            return;
        }
        var trace = Path.Combine(Path.GetTempPath(), $"tarvel-fight-window-{Environment.ProcessId}.jsonl");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "run", "-c", "Release", "--project", "src/desktop", "--", "--level", Level.ToString(), "--autoplay", "--width", "1280", "--height", "720",
            "--frames", (Warmup + Frames + 1).ToString(), "--trace", trace })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.StandardOutput.ReadToEnd();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"fight-window: the game exited with {p.ExitCode}: {err.Trim()}");
                return;
            }
        }
        var times = new List<double>();
        foreach (var line in File.ReadLines(trace))
        {
            using var doc = JsonDocument.Parse(line);
            times.Add(doc.RootElement.GetProperty("realTime").GetDouble());
        }
        File.Delete(trace);
        if (times.Count < Warmup + Frames + 1)
        {
            Console.Error.WriteLine($"fight-window: only {times.Count} frames were traced");
            return;
        }
        // The trace's real clock counts a frame up to a third of a second, and runs on while a lost level stops the game's.
        var ms = new double[Frames];
        for (int i = 0; i < Frames; i++) ms[i] = (times[Warmup + i + 1] - times[Warmup + i]) * 1000.0;
        Stats.Print($"fight-window: level {Level} frame at 1280 x 720", ms, "ms");
        Console.WriteLine($"fight-window: {1000.0 / Stats.Summarize(ms).median:F0} frames per second at the median");
    }
}
