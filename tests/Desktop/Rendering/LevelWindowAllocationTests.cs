using TarvelHero.Content;
using TarvelHero.Desktop.Rendering;
using TarvelHero.Game;
using Raylib = Raylib_cs.Raylib;

namespace TarvelHero.Desktop.Tests.Rendering;

public class LevelWindowAllocationTests
{
    /// <summary>Counts what the passes between two orders allocate in their Render calls: one instance opens, one closes.</summary>
    private sealed class RenderAllocations : RuntimeSystem
    {
        private readonly int _order;
        private readonly RenderAllocations? _opener;
        private long _start;
        public long Bytes;

        public RenderAllocations(int order, RenderAllocations? opener) { _order = order; _opener = opener; }

        public override int Order => _order;

        public override void Render()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (_opener is null) _start = now;
            else _opener.Bytes += now - _opener._start;
        }
    }

    [DisplayFact]
    public void A_running_level_drawn_in_the_window_allocates_nothing_in_its_render_passes_in_steady_frames()
    {
        TestWindow.Run(640, 360, () =>
        {
            var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
            try
            {
                RaylibRenderer.Install(rt);
                rt.AddSystem(new RaylibUiRenderer());
                // The cameras, the interface and the immediate-mode pass, with the game's draw callbacks in them.
                var passes = new RenderAllocations(RenderSystem.PassOrder - 1, null);
                rt.AddSystem(passes);
                rt.AddSystem(new RenderAllocations(GuiSystem.PassOrder + 1, passes));
                rt.Settings.SetInt(ProgressKeys.LevelNumber, 6);
                rt.Settings.SetInt(ProgressKeys.Tutorial, 1);
                SceneList.RegisterAll(rt);
                rt.Scenes.LoadNow(SceneList.Level);
                Component.FindObjectOfType<GamePlayManager>()!.Desok();
                // Past the first seconds, when caches and texts are made once.
                for (int i = 0; i < 300; i++) Frame(rt);
                // Steady frames allocate nothing; one frame may still make a first-sight cache (a mesh coming into view).
                int allocating = 0;
                long total = 0;
                for (int i = 0; i < 200; i++)
                {
                    passes.Bytes = 0;
                    Frame(rt);
                    total += passes.Bytes;
                    if (passes.Bytes > 0) allocating++;
                }
                Assert.True(allocating <= 1, $"{allocating} of 200 frames allocated in the render passes, {total} bytes in all");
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
