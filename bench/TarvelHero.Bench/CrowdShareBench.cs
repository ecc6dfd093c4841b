using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// What the people and vehicles of the fight in level 10 cost in the window at 1280 x 720: the bot fights while blocks
/// of frames alternate between everything drawn, the fighters unseen, the walkers and vehicles unseen, and none of
/// them, so a busy machine slows all four alike. For each: the frame, the game's tick with its drawing, each render
/// pass and the draw calls. They still move, think and collide; only their drawing is left out.
/// </summary>
public static class CrowdShareBench
{
    private const int Level = 10, Frames = 600, Block = 30, SkipAfterSwitch = 3, Warmup = 120;

    private sealed record Variant(string Name, bool Fighters, bool Life)
    {
        public readonly PassSamples Samples = new();
    }

    public static void Run()
    {
        if (!BenchWindow.TryOpen("fight-window-crowd", "Tarvel Hero bench", out _)) return;
        try
        {
            using var rt = BusiestBench.Open(window: true, level: Level);
            Measure(rt);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure(Runtime rt)
    {
        Console.WriteLine($"fight-window-crowd: load average {EffectsBench.LoadAverage()} on {Environment.ProcessorCount} processors");
        var stats = rt.GetSystem<RenderSystem>().Stats;
        var game = Start(rt);
        Variant[] variants = [new("everything", true, true), new("no fighters drawn", false, true), new("no walkers or vehicles drawn", true, false), new("none of them drawn", false, false)];
        for (int v = 0; variants[^1].Samples.Count < Frames; v = (v + 1) % variants.Length)
        {
            var variant = variants[v];
            Show(variant);
            for (int f = 0; f < Block; f++)
            {
                if (game.Outcome != RunOutcome.Open) { game = Start(rt); Show(variant); f = 0; }
                long t = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                rt.Tick(1f / 60f);
                double tick = Stats.ElapsedNs(t) / 1e6;
                Raylib.EndDrawing();
                double ms = Stats.ElapsedNs(t) / 1e6;
                if (f < SkipAfterSwitch || variant.Samples.Count >= Frames) continue;
                variant.Samples.Add(ms, tick, stats);
            }
        }
        Show(variants[0]);
        var life = OpponentsSystem.Current;
        Console.WriteLine($"fight-window-crowd: {life.Fighters.Count} fighters, {life.Walkers.Count} walkers, {life.Vehicles.Count} vehicles alive at the end");
        foreach (var v in variants) Console.WriteLine($"fight-window-crowd: {v.Name}: {v.Samples.Describe()}");
        Console.WriteLine($"fight-window-crowd: load average {EffectsBench.LoadAverage()} afterwards");
    }

    private static GamePlayManager Start(Runtime rt)
    {
        BusiestBench.StartLevel(rt, Level);
        return BusiestBench.Play(rt, Warmup, window: true);
    }

    private static readonly List<Renderer> Hidden = new();

    // At the start of each block: what the last one hid comes back, then this one hides its own.
    private static void Show(Variant v)
    {
        foreach (var r in Hidden) if (r != null) r.enabled = true;
        Hidden.Clear();
        var life = OpponentsSystem.Current;
        if (!v.Fighters) foreach (var f in life.Fighters) Hide(f.gameObject);
        if (!v.Life)
        {
            foreach (var w in life.Walkers) Hide(w.gameObject);
            foreach (var c in life.Vehicles) Hide(c.gameObject);
        }
    }

    private static void Hide(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled) continue;
            r.enabled = false;
            Hidden.Add(r);
        }
    }

}
