/*
 * Times an empty runtime first as a baseline, then loads the interface demo in a second one and
 * measures three things in turn on that same scene: frames with a dragging pointer, layout passes
 * alone, and frames with the pointer at rest. The order matters, as each stage starts from the
 * state the last one left. The demo's driver stays off unless UI_BENCH_DRIVER is "1".
 */
using System.Diagnostics;
using TarvelHero.Content;
using TarvelHero.Demos;

namespace TarvelHero.Bench;

/// <summary>The interface demo headless: layout, hit testing and pointer events, with a pointer dragging the level strip.</summary>
public static class UiBench
{
    public static void Run()
    {
        const int warmup = 120, frames = 600;
        using (var bare = new Runtime(new RuntimeOptions { LogToConsole = false }))
        {
            bare.GetSystem<InputSystem>();
            var empty = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                bare.Tick(1f / 60f);
                empty[i] = Stats.ElapsedNs(t) / 1000.0;
            }
            Stats.Print("ui: for comparison, an empty frame with only the input system", empty, "µs");
        }
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Scenes.LoadNow(new SceneDefinition(-1, "Demo:ui", UiDemo.Build));
        var es = EventSystem.For(rt);
        // The demo's own labels format numbers as they change; leave them out to measure the toolkit alone.
        Component.FindObjectOfType<UiDemoDriver>()!.enabled = Environment.GetEnvironmentVariable("UI_BENCH_DRIVER") == "1";
        int elements = 0;
        void Frame(int i)
        {
            // Press on the strip, drag back and forth, release: every event path runs.
            int phase = i % 120;
            // The pointer swings between x 490 and 790, held for 100 frames of each 120 and
            // released for 20. It is set before the tick so that this frame handles it.
            var p = new Vector2(640f + 150f * MathF.Sin(i * 0.1f), 100f);
            es.SetPointer(1, p, phase < 100);
            rt.Tick(1f / 60f);
            es.PrepareFrame(); // the renderer lays out once more after the game's updates
        }
        for (int i = 0; i < warmup; i++) Frame(i);
        // Counted after the warm-up, which is one full press and release cycle.
        elements = es.DrawItems.Count;

        var ns = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            // Carries on from the warm-up's index, so the drag continues without a jump and the
            // 600 frames hold five whole cycles.
            Frame(warmup + i);
            ns[i] = Stats.ElapsedNs(t) / 1000.0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var layout = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            // No tick in between, so this is layout without game updates or new input.
            es.PrepareFrame();
            layout[i] = Stats.ElapsedNs(t) / 1000.0;
        }
        var idle = new double[frames];
        es.SetPointer(1, new Vector2(20f, 700f), false);
        // One untimed tick takes in the pointer's jump to its resting place, keeping it out of the
        // samples. The idle frames time the tick alone, without the extra layout pass that Frame
        // adds.
        rt.Tick(1f / 60f);
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            rt.Tick(1f / 60f);
            idle[i] = Stats.ElapsedNs(t) / 1000.0;
        }
        Stats.Print("ui: a frame of the demo with the pointer resting", idle, "µs");
        Stats.Print("ui: one layout pass (canvas walk, rectangles, draw list)", layout, "µs");
        Stats.Print($"ui: frame cost of the interface demo ({elements} drawn elements, a pointer dragging)", ns, "µs");
        Console.WriteLine($"ui: bytes allocated per steady-state frame: {allocated / (double)frames:F1}");
    }
}
