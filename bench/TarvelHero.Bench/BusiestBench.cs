using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using TarvelHero.Content;
using TarvelHero.Desktop;
using TarvelHero.Desktop.Rendering;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// The frame budget of the busiest level: level 14, ten gangsters along the north quay, so the river's reflection, the
/// city's walkers and traffic and the map are all at work while the autoplay bot fights. In the window at 1280 x 720
/// (under a display, e.g. Xvfb): start-up to the interactive menu, the menu to a playable level, then 1,200 frames
/// of each of four variants (everything, no reflection, no map picture, neither) in alternating blocks of one bot
/// run, so a busy machine slows them alike, with the time of each render pass. Headless: the same bot run's frame
/// and its allocation. A run the bot decides is started again, and the frames of a load are left out.
/// </summary>
public static class BusiestBench
{
    private const int Level = 14, Frames = 1200, Block = 30, SkipAfterSwitch = 3, Warmup = 90, CompileWarmup = 3600;

    private sealed class Variant(string name, bool reflection, bool map, string[]? leftOut = null, PassSamples? shared = null)
    {
        public readonly string Name = name;
        public readonly bool Reflection = reflection, Map = map;
        public readonly string[] LeftOut = leftOut ?? [];
        public readonly PassSamples Samples = shared ?? new();
    }

    // BUSIEST_LEAVE_OUT="Trees|Body": the renderers whose names contain one of these are left out of every other
    // frame's drawing, in the order with, without, without, with, so neither side gets the reflection's frames (it
    // is drawn every second frame while the view moves slowly) or a phase of the fight more often.
    private static readonly string? LeaveOut = Environment.GetEnvironmentVariable("BUSIEST_LEAVE_OUT");

    private static Variant[] LeaveOutVariants(string names)
    {
        Variant with = new("everything", true, true), without = new("without " + names, true, true, names.Split('|', StringSplitOptions.RemoveEmptyEntries));
        return [with, without, new(without.Name, true, true, without.LeftOut, without.Samples), new(with.Name, true, true, null, with.Samples)];
    }

    public static void RunHeadless()
    {
        Headless(bot: true);
        Headless(bot: false);
    }

    // With the bot, and without it: the hero stands while the gangsters come to it and fight, so the bot's own share shows.
    private static void Headless(bool bot)
    {
        using var rt = Open(window: false, bot);
        // A minute of play first, then the level afresh: frames of a millisecond would otherwise be timed while the
        // runtime still compiles the hot code up from its quick first form (over three times slower in the first
        // 1,200 frames).
        StartLevel(rt);
        if (!bot) Component.FindObjectOfType<GamePlayManager>()!.Desok();
        Play(rt, CompileWarmup, window: false);
        StartLevel(rt);
        if (!bot) Component.FindObjectOfType<GamePlayManager>()!.Desok();
        var game = Play(rt, Warmup, window: false);
        var us = new double[Frames];
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (game.Outcome != RunOutcome.Open)
            {
                StartLevel(rt);
                if (!bot) Component.FindObjectOfType<GamePlayManager>()!.Desok();
                game = Play(rt, Warmup, window: false);
            }
            us[i] = Stats.TimedTick(rt, out long b) / 1e3;
            bytes += b;
            if (b > 0) allocating++;
        }
        string who = bot ? "with the bot" : "without it (the gangsters fight the standing hero)";
        Stats.Print($"busiest: level {Level} headless frame {who}", us, "us");
        Console.WriteLine($"busiest: bytes allocated per frame {who}: {bytes / (double)Frames:F1} on average; {allocating} of {Frames} frames allocated anything");
    }

    public static void RunWindow()
    {
        if (!BenchWindow.TryOpen("busiest-window", "Tarvel Hero bench", out _)) return;
        try
        {
            Console.WriteLine($"busiest-window: load average {LoadAverage()} on {Environment.ProcessorCount} processors");
            if (LeaveOut is null) StartAndLoad();
            Budget();
            Console.WriteLine($"busiest-window: load average {LoadAverage()} afterwards");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        if (LeaveOut is null) RunHeadless();
    }

    // Start-up (a new game, its first scene) to the interactive main menu, and the menu's PLAY of a level to the first
    // frame the level can be played (its briefing up), with real frame times, each five times.
    private static void StartAndLoad()
    {
        var start = new double[5];
        var load = new double[5];
        for (int i = 0; i < start.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            using var rt = Open(window: true);
            rt.Scenes.LoadNow(SceneList.Startup);
            MainMenuManager? menu = null;
            while (Stats.ElapsedNs(t) < 30e9)
            {
                Frame(rt, Raylib.GetFrameTime());
                menu ??= Component.FindObjectOfType<MainMenuManager>();
                if (menu?.MenuPnl is { activeInHierarchy: true }) break;
            }
            start[i] = Stats.ElapsedNs(t) / 1e6;
            t = Stopwatch.GetTimestamp();
            menu!.playlevel(Level);
            GamePlayManager? game = null;
            while (Stats.ElapsedNs(t) < 30e9)
            {
                Frame(rt, Raylib.GetFrameTime());
                game = rt.Scenes.activeScene.name == "Level" ? Component.FindObjectOfType<GamePlayManager>() : null;
                if (game is not null && game.DesPnl.activeInHierarchy) break;
            }
            load[i] = Stats.ElapsedNs(t) / 1e6;
        }
        Stats.Print("busiest-window: start-up to the interactive menu (after the process is up)", start, "ms");
        var launch = new double[5];
        for (int i = 0; i < launch.Length; i++) launch[i] = LaunchToMenuMs();
        Stats.Print("busiest-window: the game's process launched to its interactive menu", launch, "ms");
        Stats.Print($"busiest-window: menu PLAY to level {Level} playable", load, "ms");
    }

    private static void Budget()
    {
        using var rt = Open(window: true);
        var stats = rt.GetSystem<RenderSystem>().Stats;
        StartLevel(rt);
        var game = Play(rt, Warmup, window: true);
        var renderer = rt.FindSystem<RaylibRenderer>()!;
        Variant[] variants = LeaveOut is not null ? LeaveOutVariants(LeaveOut) : [new("everything", true, true), new("no reflection", false, true), new("no map picture", true, false), new("neither", false, false)];
        // Leaving renderers out alternates every frame, so no frame after a switch is skipped.
        int block = LeaveOut is not null ? 1 : Block, skip = LeaveOut is not null ? 0 : SkipAfterSwitch;
        for (int v = 0; variants[^1].Samples.Count < Frames; v = (v + 1) % variants.Length)
        {
            var variant = variants[v];
            Set(variant);
            for (int f = 0; f < block; f++)
            {
                if (game.Outcome != RunOutcome.Open) { StartLevel(rt); game = Play(rt, Warmup, window: true); Set(variant); f = 0; }
                long t = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                rt.Tick(1f / 60f);
                double tick = Stats.ElapsedNs(t) / 1e6;
                Raylib.EndDrawing();
                double ms = Stats.ElapsedNs(t) / 1e6;
                if (f < skip || variant.Samples.Count >= Frames) continue;
                variant.Samples.Add(ms, tick, stats);
            }
        }
        Set(variants[0]);
        if (LeaveOut is not null)
        {
            foreach (var v in variants[..2]) Console.WriteLine($"busiest-window: level {Level} at 1280 x 720, {v.Name}: {v.Samples.Describe()}");
            return;
        }
        // Bytes in a run of its own with everything on: switching the reflection off and on again, as the blocks
        // do, releases and remakes its mirror, which a game never does, so the run starts a few frames after the
        // switch. The frame a bot run is won or lost in starts the outcome's sequence: counted apart, as no steady frame.
        game = Play(rt, SkipAfterSwitch, window: true);
        long bytes = 0, endBytes = 0;
        int allocating = 0, ends = 0;
        for (int f = 0; f < Frames; f++)
        {
            if (game.Outcome != RunOutcome.Open) { StartLevel(rt); game = Play(rt, Warmup, window: true); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            rt.Tick(1f / 60f);
            Raylib.EndDrawing();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (game.Outcome != RunOutcome.Open)
            {
                ends++;
                endBytes += used;
                continue;
            }
            bytes += used;
            if (used > 0) allocating++;
        }
        double full = variants[0].Samples.Median;
        foreach (var v in variants) Console.WriteLine($"busiest-window: level {Level} at 1280 x 720, {v.Name}: {v.Samples.Describe()}");
        Console.WriteLine(
            $"busiest-window: share of the frame (median of everything {full:F1} ms): reflection {(full - variants[1].Samples.Median) / full:P0}, " +
            $"map picture {(full - variants[2].Samples.Median) / full:P0}, both {(full - variants[3].Samples.Median) / full:P0}");
        int steady = Frames - ends;
        Console.WriteLine($"busiest-window: bytes allocated per frame with everything on (bot and game), {steady} steady frames of {Frames} in a row: {bytes / (double)steady:F1} on average; {allocating} frames allocated anything");
        Console.WriteLine($"busiest-window: frames that ended a bot run: {ends}, {endBytes} bytes in all");

        void Set(Variant v)
        {
            renderer.LeftOut = v.LeftOut;
            foreach (var r in Component.FindObjectsOfType<PlanarRealtimeReflect>()) r.enabled = v.Reflection;
            foreach (var m in Component.FindObjectsOfType<Km_MiniMaps>()) if (m.MMCamera is not null) m.MMCamera.enabled = v.Map;
        }
    }

    // The executable as a player starts it, in its own window, until its trace shows the main menu's panel.
    private static double LaunchToMenuMs()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tarvel-busiest-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var trace = Path.Combine(dir, "t.jsonl");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TarvelHero.Desktop.dll"), "--frames", "600", "--trace", trace, "--data-dir", dir })
            psi.ArgumentList.Add(a);
        long t = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        double ms = double.NaN;
        while (!p.HasExited && Stats.ElapsedNs(t) < 30e9)
        {
            if (File.Exists(trace))
            {
                using var f = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var r = new StreamReader(f);
                if (r.ReadToEnd().Contains("\"MainMenuManager.pnl\":\"MenuPnl\"", StringComparison.Ordinal)) { ms = Stats.ElapsedNs(t) / 1e6; break; }
            }
            Thread.Sleep(2);
        }
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        Directory.Delete(dir, true);
        return ms;
    }

    internal static Runtime Open(bool window, bool bot = true, int level = Level)
    {
        // The window's game compiles the level's code in the background while the menu shows, as the host does.
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false, WarmAssemblies = window ? TarvelHero.Desktop.GameHost.GameAssemblies : null });
        rt.Settings.SetInt(ProgressKeys.First, 1);
        rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
        rt.Settings.SetInt(ProgressKeys.UnlockedLevels, 20);
        SceneList.RegisterAll(rt);
        rt.GetSystem<AudioSystem>();   // as the game's host makes it, before the first sound
        if (bot) rt.AddSystem(new AutoPilot(level, quitWhenDecided: false));
        if (window)
        {
            RaylibRenderer.Install(rt);
            rt.AddSystem(new RaylibUiRenderer());
        }
        return rt;
    }

    internal static void StartLevel(Runtime rt, int level = Level)
    {
        rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
        rt.Scenes.LoadNow(SceneList.Level);
    }

    /// <summary>Plays a number of frames (the bot closes the briefing and starts) and gives the level's controller.</summary>
    internal static GamePlayManager Play(Runtime rt, int frames, bool window)
    {
        for (int i = 0; i < frames; i++)
            if (window) Frame(rt, 1f / 60f);
            else rt.Tick(1f / 60f);
        return Component.FindObjectOfType<GamePlayManager>()!;
    }

    private static void Frame(Runtime rt, float dt)
    {
        Raylib.BeginDrawing();
        rt.Tick(dt > 0f ? dt : 1f / 60f);
        Raylib.EndDrawing();
    }

    private static string LoadAverage() => EffectsBench.LoadAverage();
}
