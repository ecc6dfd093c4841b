using System.Diagnostics;
using TarvelHero.Content;
using TarvelHero.Game;
using Raylib = Raylib_cs.Raylib;

namespace TarvelHero.Bench;

/// <summary>
/// The front end drawn in a 1280 x 720 window: from choosing a level in the menu to its first frame on the screen
/// (the GL finished), which adds the renderer's uploads and program builds to the headless load; then the slowest
/// of the level's next frames, where a late upload would show. Each run is a fresh runtime in one process, so the
/// city is made once, as in the game; the player looks at the menu for 1.5 s before choosing. Needs a display.
/// </summary>
public static class FrontEndWindowBench
{
    private const int Runs = 5, Level = 3, FramesAfter = 30;

    public static void Run()
    {
        if (!BenchWindow.TryOpen("frontend-window", "Front end bench", out var finish)) return;
        var toLevel = new double[Runs];
        var worstAfter = new double[Runs];
        try
        {
            for (int i = 0; i < Runs; i++) toLevel[i] = OneRun(finish, out worstAfter[i]);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Console.WriteLine($"frontend-window: each menu to level on screen, ms: {string.Join(", ", Array.ConvertAll(toLevel, t => t.ToString("F0")))} (the first run compiles the code)");
        Stats.Print("frontend-window: menu to level on screen, 1280 x 720", toLevel[1..], "ms");
        Stats.Print($"frontend-window: slowest of the level's next {FramesAfter} frames", worstAfter[1..], "ms");
    }

    private static double OneRun(GlFinish finish, out double worstAfter)
    {
        var dir = Directory.CreateTempSubdirectory("tarvel-bench-");
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false, DataDirectory = dir.FullName, WarmAssemblies = TarvelHero.Desktop.GameHost.GameAssemblies });
        try
        {
            TarvelHero.Desktop.Rendering.RaylibRenderer.Install(rt);
            rt.AddSystem(new TarvelHero.Desktop.RaylibUiRenderer());
            SceneList.RegisterAll(rt);
            rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
            var clock = Stopwatch.StartNew();
            double last = 0;
            void Frame()
            {
                double now = clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                rt.Tick((float)(now - last));
                Raylib.EndDrawing();
                last = now;
            }
            rt.Scenes.LoadNow(SceneList.Startup);
            while (Component.FindObjectOfType<MainMenuManager>() is not { pnl: "MenuPnl", MenuPnl.activeSelf: true }) Frame();
            double menuShown = clock.Elapsed.TotalSeconds;
            while (clock.Elapsed.TotalSeconds < menuShown + 1.5) Frame();

            var menu = Component.FindObjectOfType<MainMenuManager>()!;
            double start = clock.Elapsed.TotalMilliseconds;
            menu.playlevel(Level);
            while (Component.FindObjectOfType<GamePlayManager>() is null) Frame();
            Frame(); // the level's first frame, drawn
            finish();
            double ms = clock.Elapsed.TotalMilliseconds - start;
            worstAfter = 0;
            for (int i = 0; i < FramesAfter; i++)
            {
                double t = clock.Elapsed.TotalMilliseconds;
                Frame();
                finish();
                worstAfter = Math.Max(worstAfter, clock.Elapsed.TotalMilliseconds - t);
            }
            return ms;
        }
        finally
        {
            rt.Shutdown();
            dir.Delete(true);
        }
    }
}
