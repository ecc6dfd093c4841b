using System.Diagnostics;
using Raylib = Raylib_cs.Raylib;
using TarvelHero.Content;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// The minimap. Headless: 200 map items (most of them off the map, held on the round map's circle) placed every
/// physics step while they and the player move, against the same scene without items, and the items' own calls
/// timed alone. In the window (needs a display): level 6 at 1280 × 720, the map camera's render timed on its own
/// in the corner and in the full-screen layout.
/// </summary>
public static class MinimapBench
{
    private const int Items = 200, Warmup = 120, Steps = 1500;

    public static void Run()
    {
        var empty = Headless(0, out double emptyBytes);
        var full = Headless(Items, out double fullBytes);
        Stats.Print("minimap: map without items, physics step", empty, "us");
        Stats.Print($"minimap: map with {Items} items, physics step", full, "us");
        var (m0, lo0, hi0) = Stats.Summarize(empty);
        var (m1, lo1, hi1) = Stats.Summarize(full);
        Console.WriteLine($"minimap: placing {Items} icons, median difference {m1 - m0:F1} us per step (p10 {lo1 - lo0:F1}, p90 {hi1 - hi0:F1})");
        Stats.Print($"minimap: placement alone of {Items} icons (their physics-step calls timed directly)", Placement, "us");
        Console.WriteLine($"minimap: bytes allocated per step: {fullBytes:F1} with items, {emptyBytes:F1} without");
    }

    private static readonly double[] Placement = new double[Steps];

    private static double[] Headless(int items, out double bytesPerStep)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        GameObject player = null!;
        var movers = new List<Transform>();
        var placed = new List<Km_MiniMapItems>();
        rt.Scenes.LoadNow(new SceneDefinition(91, "MinimapBench", _ =>
        {
            player = new GameObject("Player");
            player.transform.position = new Vector3(0f, 10f, 0f);
            var canvas = UiFactory.Canvas("MapCanvas");
            var panel = UiFactory.Rect(canvas.transform, "Map", new Vector2(190f, 190f));
            var rig = new GameObject("MiniMapRig");
            rig.transform.eulerAngles = new Vector3(90f, 0f, 0f);
            var cam = rig.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 30f;
            cam.aspect = 1f;
            var mm = rig.AddComponent<Km_MiniMaps>();
            mm.m_Type = Km_MiniMaps.RenderType.RealTime;
            mm.m_Target = player;
            mm.MMCamera = cam;
            mm.MMUIRoot = panel;
            mm.useCompassRotation = true;
            mm.CompassSize = 168f;
            var rnd = new System.Random(7);
            for (int i = 0; i < items; i++)
            {
                var go = new GameObject($"Thing{i}");
                go.transform.position = new Vector3(rnd.Next(-300, 300), 10f, rnd.Next(-300, 300));
                // Mostly people, as in a fight level; every seventh thing a pulsing mission target.
                var it = MapIcons.Attach(go, i % 7 == 0 ? MapIconKind.Bomb : (i & 1) == 0 ? MapIconKind.Enemy : MapIconKind.Police);
                movers.Add(go.transform);
                placed.Add(it);
            }
        }));
        var samples = new double[Steps];
        long allocated = 0;
        for (int f = 0; f < Warmup + Steps; f++)
        {
            player.transform.position = new Vector3(MathF.Sin(f * 0.01f) * 40f, 10f, MathF.Cos(f * 0.01f) * 40f);
            player.transform.eulerAngles = new Vector3(0f, f * 0.5f % 360f, 0f);
            for (int i = 0; i < movers.Count; i++) movers[i].position += new Vector3(0.05f, 0f, (i & 1) == 0 ? 0.05f : -0.05f);
            if (items > 0 && f >= Warmup)
            {
                // The items' own physics-step calls, timed on targets that have just moved.
                long p0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < placed.Count; i++) placed[i].FixedUpdate();
                Placement[f - Warmup] = Stats.ElapsedNs(p0) / 1000.0;
                for (int i = 0; i < movers.Count; i++) movers[i].position += new Vector3(0.05f, 0f, (i & 1) == 0 ? 0.05f : -0.05f);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            rt.Tick(0.02f);   // one physics step a frame
            double ns = Stats.ElapsedNs(t);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < Warmup) continue;
            samples[f - Warmup] = ns / 1000.0;
            allocated += bytes;
        }
        bytesPerStep = allocated / (double)Steps;
        return samples;
    }

    private const int WindowFrames = 400, CornerTexture = 192;   // the corner map's target, 190 units at 1280 × 720

    public static void RunWindow()
    {
        if (!BenchWindow.TryOpen("minimap-window", "Minimap bench", out var finish)) return;
        var dir = Directory.CreateTempSubdirectory("tarvel-bench-");
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false, DataDirectory = dir.FullName });
        try
        {
            Rendering(rt);
            SceneList.RegisterAll(rt);
            rt.Settings.SetInt(ProgressKeys.LevelNumber, 6);
            rt.Scenes.LoadNow(SceneList.Level);
            var cam = Km_MiniMaps.MiniMapCamera ?? throw new InvalidOperationException("the level has no map camera");
            for (int i = 0; i < Warmup; i++) Frame(rt, null, finish);
            // Taken out of the frame's camera pass and drawn on its own between two GL finishes, so the figure is
            // the map picture's own work, the software rasteriser's included, whatever else the machine runs.
            cam.enabled = false;
            var corner = new double[WindowFrames / 2];
            var full = new double[WindowFrames / 2];
            var empty = new double[WindowFrames / 2];
            // Where the floor goes: a GL finish with nothing to wait for, a bare texture pass of raylib's own (bind,
            // clear, unbind) of the corner map's size, and the camera's CPU side alone (its render, without waiting).
            var idle = new double[WindowFrames / 2];
            var bare = new double[WindowFrames / 2];
            var cpu = new double[WindowFrames / 2];
            var target = Raylib.LoadRenderTexture(CornerTexture, CornerTexture);
            for (int i = 0; i < idle.Length; i++) idle[i] = Frame(rt, null, finish, () => { });
            for (int i = 0; i < bare.Length; i++)
                bare[i] = Frame(rt, null, finish, () =>
                {
                    Raylib.BeginTextureMode(target);
                    Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
                    Raylib.EndTextureMode();
                });
            Raylib.UnloadRenderTexture(target);
            for (int i = 0; i < cpu.Length; i++) cpu[i] = Frame(rt, cam, finish, wait: false);
            // The same camera with nothing to draw: clearing its texture and waiting for the GL, the floor under both.
            int mask = cam.cullingMask;
            cam.cullingMask = 0;
            for (int i = 0; i < empty.Length; i++) empty[i] = Frame(rt, cam, finish);
            cam.cullingMask = mask;
            for (int i = 0; i < corner.Length; i++) corner[i] = Frame(rt, cam, finish);
            Km_MiniMaps.isFullScreen = true;
            for (int i = 0; i < 90; i++) Frame(rt, cam, finish);   // the layout eases out and the texture grows
            for (int i = 0; i < full.Length; i++) full[i] = Frame(rt, cam, finish);
            Km_MiniMaps.isFullScreen = false;
            Stats.Print("minimap-window: a GL finish with nothing drawn", idle, "ms");
            Stats.Print("minimap-window: raylib's bare texture pass (bind, clear, unbind) at the corner map's size", bare, "ms");
            Stats.Print("minimap-window: the corner map camera's CPU side (its render without waiting for the GL)", cpu, "ms");
            Stats.Print("minimap-window: the corner map camera with nothing to draw", empty, "ms");
            Stats.Print("minimap-window: level 6 at 1280 x 720, the map camera's render in the corner map", corner, "ms");
            Stats.Print("minimap-window: level 6 at 1280 x 720, the map camera's render in the full-screen map", full, "ms");
        }
        finally
        {
            rt.Shutdown();
            Raylib.CloseWindow();
            dir.Delete(true);
        }
    }

    private static void Rendering(Runtime rt)
    {
        TarvelHero.Desktop.Rendering.RaylibRenderer.Install(rt);
        rt.AddSystem(new TarvelHero.Desktop.RaylibUiRenderer());
    }

    /// <summary>
    /// One frame in the window; with a camera (or other work), that alone is timed between two GL finishes and
    /// returned, in ms. Without <paramref name="wait"/> the second finish is left out: the CPU's part alone.
    /// </summary>
    private static double Frame(Runtime rt, Camera? timed, GlFinish finish, Action? work = null, bool wait = true)
    {
        Raylib.BeginDrawing();
        rt.Tick(1f / 60f);
        double ms = 0;
        if (timed is not null || work is not null)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            finish();
            long t = Stopwatch.GetTimestamp();
            if (timed is not null) timed.Render();
            work?.Invoke();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            if (wait) finish();
            ms = Stats.ElapsedNs(t) / 1e6;
        }
        Raylib.EndDrawing();
        return ms;
    }
}
