/*
 * Measures how many bytes 240 steady frames of level 1 allocate on the calling thread while the
 * tutorial runs, and expects exactly none.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class LevelFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_of_level_1_allocates_nothing_while_the_tutorial_runs()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Settings.SetInt(ProgressKeys.LevelNumber, 1);
        // Zero keeps the tutorial on.
        rt.Settings.SetInt(ProgressKeys.Tutorial, 0);
        SceneList.RegisterAll(rt);
        rt.Scenes.LoadNow(SceneList.Level);
        rt.Tick(1f / 60f);
        var level = Component.FindObjectOfType<GamePlayManager>()!;
        level.Desok();
        // Into the punch step, where earlier steps' controls used to be switched on and off in every frame.
        while (level.Timer >= 154.5f) rt.Tick(1f / 60f);

        // Counts this thread alone; allocations on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) rt.Tick(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms that the measured frames belong to the punch step, and comes after the
        // measurement so as not to add to it.
        Assert.Equal("Punch Enemy by Pressing this Button", level.TutorialText.text);
        Assert.Equal(0, bytes);
    }
}
