using System.Diagnostics;
using TarvelHero.Content;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// The front end headless, each in a fresh process-like runtime: from the first frame of the start-up scene to the
/// first frame the menu takes input (the splash included), and from choosing a level to its first played frame.
/// The city (layout, merged geometry, walkable grid) is made once per process on a worker thread from start-up, and
/// the first run also pays for compiling the code: it is shown on its own. In the second run the player looks at the
/// menu for 1.5 s before choosing, as a player does.
/// </summary>
public static class FrontEndBench
{
    public static void Run()
    {
        const int runs = 6;
        var toMenu = new double[runs];
        var toLevel = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            SceneList.RegisterAll(rt);
            var clock = Stopwatch.StartNew();
            double last = 0;
            rt.Scenes.LoadNow(SceneList.Startup);
            // Real frame times drive the splash, as in the window.
            while (Component.FindObjectOfType<MainMenuManager>() is not { pnl: "MenuPnl" } || !Component.FindObjectOfType<MainMenuManager>()!.MenuPnl!.activeSelf)
            {
                double now = clock.Elapsed.TotalSeconds;
                rt.Tick((float)(now - last));
                last = now;
            }
            toMenu[i] = clock.Elapsed.TotalMilliseconds;

            rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
            var menu = Component.FindObjectOfType<MainMenuManager>()!;
            if (i == 1)
            {
                // A player who looks at the menu for a second and a half: the city's worker has finished meanwhile.
                clock.Restart();
                last = 0;
                while (clock.Elapsed.TotalSeconds < 1.5) { double now = clock.Elapsed.TotalSeconds; rt.Tick((float)(now - last)); last = now; }
            }
            clock.Restart();
            last = 0;
            menu.playlevel(3);
            while (Component.FindObjectOfType<GamePlayManager>() is null)
            {
                double now = clock.Elapsed.TotalSeconds;
                rt.Tick((float)(now - last));
                last = now;
            }
            rt.Tick(1f / 60f); // the level's first frame
            toLevel[i] = clock.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"frontend: cold process: start to interactive menu {toMenu[0]:F0} ms; a level chosen at once {toLevel[0]:F0} ms");
        Console.WriteLine($"frontend: each menu to playable level, ms: {string.Join(", ", Array.ConvertAll(toLevel, t => t.ToString("F0")))} (run 2 after 1.5 s in the menu)");
        Stats.Print("frontend: start to interactive menu (city already made)", toMenu[1..], "ms");
        Stats.Print("frontend: menu to playable level (city already made)", toLevel[1..], "ms");
    }
}
