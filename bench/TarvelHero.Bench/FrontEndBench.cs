using System.Diagnostics;
using TarvelHero.Content;
using TarvelHero.Game;

namespace TarvelHero.Bench;

/// <summary>
/// The front end headless, each in a fresh process-like runtime: from the first frame of the start-up scene to the
/// first frame the menu takes input (the splash included), and from choosing a level to its first played frame.
/// The city is made once per process, so the first sample of each pays for it and the others do not: both are shown.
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
        Console.WriteLine($"frontend: first start to interactive menu {toMenu[0]:F0} ms (city made meanwhile); first menu to playable level {toLevel[0]:F0} ms");
        Stats.Print("frontend: start to interactive menu (city already made)", toMenu[1..], "ms");
        Stats.Print("frontend: menu to playable level (city already made)", toLevel[1..], "ms");
    }
}
