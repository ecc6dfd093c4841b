using System.Diagnostics;
using TarvelHero.Content;

namespace TarvelHero.Bench;

/// <summary>
/// The hero and its camera headless: a street with 24 buildings, the hero template walking, sprinting, flying
/// and aiming under scripted input while the camera sweeps past walls. The same street without the hero is the
/// baseline, so the difference is what the hero and camera cost.
/// </summary>
public static class HeroBench
{
    private const int Warmup = 120, Frames = 600;

    public static void Run()
    {
        var empty = Measure(withHero: false, out long emptyBytes, out int emptyAllocFrames);
        var hero = Measure(withHero: true, out long heroBytes, out int heroAllocFrames);
        Stats.Print("hero: street without the hero, frame", empty, "us");
        Stats.Print("hero: street with the hero and camera, frame", hero, "us");
        var (m0, _, _) = Stats.Summarize(empty);
        var (m1, _, _) = Stats.Summarize(hero);
        Console.WriteLine($"hero: hero and camera alone, median difference {m1 - m0:F1} us per frame");
        Console.WriteLine($"hero: bytes allocated per frame: {heroBytes / (double)Frames:F1} on average, in {heroAllocFrames} of {Frames} frames " +
                          $"(without the hero {emptyBytes / (double)Frames:F1}, in {emptyAllocFrames})");
    }

    private static double[] Measure(bool withHero, out long allocated, out int allocatingFrames)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var pad = new ScriptedInputSource();
        rt.GetSystem<InputSystem>().AddSource(pad);
        rt.Scenes.LoadNow(new SceneDefinition(90, "HeroBench", _ =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
            for (int i = 0; i < 24; i++)
            {
                var b = new GameObject("Building");
                float side = i % 2 == 0 ? -9f : 9f;
                b.transform.position = new Vector3(side, 10f, (i / 2) * 18f);
                b.AddComponent<BoxCollider>().size = new Vector3(12f, 20f, 14f);
            }
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>();
            if (withHero) HeroTemplate.Build(new Vector3(0f, 0f, -4f), 0f, camera);
        }));

        // Walk with the camera sweeping left and right past the walls, then sprint, fly and aim.
        void Script(int frame)
        {
            int f = frame % 600;
            pad.SetAxis("Vertical", 1f);
            pad.SetAxis("Mouse X", MathF.Sin(frame * 0.05f) * 0.6f);
            if (f == 150) pad.Hold("Sprint");
            if (f == 250) { pad.Release("Sprint"); pad.Press("Fly"); }
            if (f == 400) pad.Press("Fly");
            if (f == 450) pad.Hold("Aim");
            if (f == 560) pad.Release("Aim");
        }

        for (int i = 0; i < Warmup; i++) { Script(i); rt.Tick(1f / 60f); }
        var us = new double[Frames];
        allocated = 0;
        allocatingFrames = 0;
        for (int i = 0; i < Frames; i++)
        {
            Script(Warmup + i);
            us[i] = Stats.TimedTick(rt, out long bytes) / 1000.0;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
        }
        return us;
    }
}
