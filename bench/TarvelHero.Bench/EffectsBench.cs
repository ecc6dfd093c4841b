using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using TarvelHero.Content;
using TarvelHero.Desktop.Rendering;
using TarvelHero.Desktop;
using TarvelHero.Demos;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// Effects in the window at 1280 x 720 (run under a display, e.g. Xvfb): the level scene flying along the river with
/// the reflection on and off, and 2,000 live particles shown and hidden. Both sides are taken in alternating blocks
/// of one run, so a busy machine slows them alike; the first frames after each switch are left out (they make or
/// free the reflection's texture and cameras). Frame times include the buffer swap, where software GL finishes.
/// </summary>
public static class EffectsBench
{
    private const int Block = 30, SkipAfterSwitch = 3, Samples = 600, Warmup = 90;

    public static void Run() => InWindow(Reflection, Particles);

    public static void RunReflection() => InWindow(Reflection);

    public static void RunParticles() => InWindow(Particles);

    public static void RunWater() => InWindow(Water);

    private static void InWindow(params Action[] parts)
    {
        if (!BenchWindow.TryOpen("effects", "Tarvel Hero bench", out _)) return;
        try
        {
            Console.WriteLine($"effects: load average {LoadAverage()} on {Environment.ProcessorCount} processors");
            foreach (var part in parts) part();
            Console.WriteLine($"effects: load average {LoadAverage()} afterwards");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Reflection()
    {
        using var rt = Open(out var renderer);
        rt.Scenes.LoadNow(new SceneDefinition(-1, "Demo:river-fly", DemoList.All["river-fly"]));
        var reflect = Component.FindObjectOfType<PlanarRealtimeReflect>()!;
        Console.WriteLine($"effects: reflection {reflect.m_TextureResolution} x {reflect.m_TextureResolution}, layers {reflect.m_ReflectLayers.value:X}");
        Compare(rt, "reflection", on => reflect.enabled = on, out var on, out var off, out double bytes);
        Report("effects: level over the river, reflection", on, off, bytes, limitMs: 4.0);
        // What the extra view draws, from one frozen camera position: with it on, reflecting no layers (its fixed cost), and off.
        var layers = reflect.m_ReflectLayers;
        reflect.m_ReflectLayers = 0;
        var empty = new double[Samples / 2];
        for (int i = 0; i < 5; i++) Frame(rt);
        for (int i = 0; i < empty.Length; i++) { long t = Stopwatch.GetTimestamp(); Frame(rt); empty[i] = Stats.ElapsedNs(t) / 1e6; }
        rt.TimeState.timeScale = 0f;
        int Draws() { Frame(rt); Frame(rt); return renderer.LastDrawCalls; }
        int drawsEmpty = Draws();
        reflect.m_ReflectLayers = layers;
        int drawsOn = Draws();
        reflect.enabled = false;
        int drawsOff = Draws();
        rt.TimeState.timeScale = 1f;
        Stats.Print("effects: level over the river, reflection of no layers (sky only), frame", empty, "ms");
        Console.WriteLine($"effects: draw calls per frame: {drawsOn} with the reflection, {drawsEmpty} with it reflecting nothing, {drawsOff} without");
    }

    /// <summary>The water's own shading: our water material against a plain lit one of its colour, the reflection drawn in both.</summary>
    private static void Water()
    {
        using var rt = Open(out _);
        rt.Scenes.LoadNow(new SceneDefinition(-1, "Demo:river-fly", DemoList.All["river-fly"]));
        var reflect = Component.FindObjectOfType<PlanarRealtimeReflect>()!;
        var renderer = reflect.GetComponent<Renderer>()!;
        var water = renderer.sharedMaterial!;
        var plain = new Material(Shader.Find("Standard")!) { name = "Flat water", color = water.color };
        Compare(rt, "water", on => renderer.sharedMaterial = on ? water : plain, out var on, out var off, out double bytes);
        Report("effects: water shader against a plain one", on, off, bytes, limitMs: 4.0);
        rt.TimeState.timeScale = 0f;
        foreach (var (name, m) in new[] { ("water", water), ("plain", plain) })
        {
            renderer.sharedMaterial = m;
            Frame(rt);
            Frame(rt);
            Still(name);
        }
    }

    private static void Particles()
    {
        using var rt = Open(out _);
        ParticleSystem[] systems = Array.Empty<ParticleSystem>();
        rt.Scenes.LoadNow(new SceneDefinition(-1, "Particles", _ => systems = ParticleField(2000)));
        for (int i = 0; i < Warmup * 3; i++) Frame(rt); // let every emitter reach its steady count
        int live = 0;
        foreach (var s in systems) live += s.particleCount;
        Console.WriteLine($"effects: {live} live particles in {systems.Length} emitters");
        Still("particles");
        Compare(rt, "particles", on => { foreach (var s in systems) s.gameObject.SetActive(on); }, out var shown, out var hidden, out double bytes);
        Report("effects: 2,000 particles", shown, hidden, bytes, limitMs: 1.5);
        // The same emitters without drawing: simulation alone.
        var sim = new double[Samples];
        for (int i = 0; i < Samples; i++)
        {
            long t = Stopwatch.GetTimestamp();
            foreach (var s in systems) s.Simulate(1f / 60f);
            sim[i] = Stats.ElapsedNs(t) / 1e3;
        }
        Stats.Print("effects: 2,000 particles, simulation alone", sim, "us");
    }

    /// <summary>Sparks, flames and smoke in front of a camera: <paramref name="total"/> live particles once the emitters are running.</summary>
    private static ParticleSystem[] ParticleField(int total)
    {
        DemoEnvironment.Apply(fogDensity: 0.004f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 4f, -18f);
        cam.transform.rotation = Quaternion.Euler(8f, 0f, 0f);
        var mats = new[] { EffectMaterials.Spark, EffectMaterials.Flame, EffectMaterials.Smoke, EffectMaterials.Glow };
        const int emitters = 20;
        var list = new ParticleSystem[emitters];
        for (int i = 0; i < emitters; i++)
        {
            var go = new GameObject($"Emitter {i}");
            go.transform.position = new Vector3(-15f + 30f * i / (emitters - 1), 0f, (i % 3) * 4f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.sharedMaterial = mats[i % mats.Length];
            ps.startLifetime = 2f;
            ps.rateOverTime = total / (float)emitters / 2f; // steady state: rate x lifetime
            ps.maxParticles = total / emitters;
            ps.startSpeed = new ParticleRange(1f, 3f);
            // Spark and ember sizes: the cost measured is the particles', not the fill of a screen of smoke.
            ps.startSize = new ParticleRange(0.1f, 0.3f);
            ps.randomSeed = (uint)(i + 1);
            if (i % 4 == 0) { ps.renderMode = ParticleRenderMode.Stretched; ps.velocityScale = 0.1f; ps.gravityModifier = 0.5f; }
            ps.colorOverLifetime = new ParticleGradient((0f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
            list[i] = ps;
        }
        return list;
    }

    /// <summary>With EFFECTS_SHOTS=DIR, the last frame drawn as DIR/NAME.png: what was measured, to compare looks.</summary>
    private static void Still(string name)
    {
        if (Environment.GetEnvironmentVariable("EFFECTS_SHOTS") is not { Length: > 0 } dir) return;
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.Combine(dir, name + ".png"));
        Raylib.UnloadImage(img);
    }

    private static Runtime Open(out RaylibRenderer renderer)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        SceneList.RegisterAll(rt);
        renderer = RaylibRenderer.Install(rt);
        rt.AddSystem(new RaylibUiRenderer());
        return rt;
    }

    private static void Frame(Runtime rt)
    {
        Raylib.BeginDrawing();
        rt.Tick(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>Alternating blocks with the effect on and off until each side has its samples.</summary>
    private static void Compare(Runtime rt, string what, Action<bool> set, out double[] on, out double[] off, out double bytesPerFrame)
    {
        for (int i = 0; i < Warmup; i++) Frame(rt);
        var a = new List<double>(Samples);
        var b = new List<double>(Samples);
        long bytes = 0;
        int counted = 0;
        bool state = true;
        while (a.Count < Samples || b.Count < Samples)
        {
            set(state);
            var into = state ? a : b;
            for (int f = 0; f < Block; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                Frame(rt);
                double ms = Stats.ElapsedNs(t) / 1e6;
                long used = GC.GetAllocatedBytesForCurrentThread() - before; // before the samples' list grows
                if (f < SkipAfterSwitch || into.Count >= Samples) continue;
                into.Add(ms);
                if (state) { bytes += used; counted++; }
            }
            state = !state;
        }
        set(true);
        on = a.ToArray();
        off = b.ToArray();
        bytesPerFrame = bytes / (double)Math.Max(1, counted);
    }

    private static void Report(string what, double[] on, double[] off, double bytes, double limitMs)
    {
        Stats.Print(what + " on, frame", on, "ms");
        Stats.Print(what + " off, frame", off, "ms");
        var (m1, _, _) = Stats.Summarize(on);
        var (m0, _, _) = Stats.Summarize(off);
        Console.WriteLine($"{what}: costs {m1 - m0:F2} ms per frame (median on minus median off; budget {limitMs} ms); " +
                          $"bytes allocated per steady frame with it on: {bytes:F1}");
    }

    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
