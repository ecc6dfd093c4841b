using TarvelHero.Content;
using TarvelHero.Desktop.Rendering;
using TarvelHero.Game;
using Raylib = Raylib_cs.Raylib;

namespace TarvelHero.Desktop.Tests.Rendering;

public class LevelWindowAllocationTests
{
    [DisplayFact]
    public void A_running_level_drawn_in_the_window_allocates_nothing_per_frame()
    {
        TestWindow.Run(640, 360, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                RaylibRenderer.Install(rt);
                rt.AddSystem(new RaylibUiRenderer());
                rt.Settings.SetInt(ProgressKeys.LevelNumber, 6);
                rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
                SceneList.RegisterAll(rt);
                rt.Scenes.LoadNow(SceneList.Level);
                Component.FindObjectOfType<GamePlayManager>()!.Desok();
                // Past the first seconds, when caches and texts are made once.
                for (int i = 0; i < 300; i++) Frame(rt);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++) Frame(rt);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            finally
            {
                rt.Shutdown();
            }
        });
    }

    private static void Frame(Runtime rt)
    {
        Raylib.BeginDrawing();
        rt.Tick(1 / 60f);
        Raylib.EndDrawing();
    }
}
