using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>The windowed frame loop: one runtime frame between BeginDrawing and EndDrawing.</summary>
public static class WindowLoop
{
    public static void Run(GameHost host)
    {
        var o = host.Options;
        // Multisampling is opt-in: on a software renderer it costs as much as all the shading of the city.
        var flags = ConfigFlags.ResizableWindow;
        if (o.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (o.Frames is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(o.Width, o.Height, "Tarvel Hero");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (o.Fullscreen) Raylib.ToggleFullscreen();
        var rt = host.Runtime;
        try
        {
            AddWindowSystems(host);
            host.LoadFirstScene();
            int limit = o.Frames ?? int.MaxValue;
            for (int f = 1; f <= limit; f++)
            {
                // Closed by the player or quit by the game: a wanted screenshot shows the window as it was left,
                // drawn once more since the last picture is gone with the buffer swap.
                bool closing = Raylib.WindowShouldClose() || rt.QuitRequested;
                if (closing && (o.Screenshot is null || f == 1)) break;
                float dt = host.FrameTime(Raylib.GetFrameTime());
                if (f == 1 && dt <= 0f) dt = GameHost.HeadlessFrameTime;
                // No clear here: the renderer clears the screen once, through its camera when one covers it.
                Raylib.BeginDrawing();
                rt.Tick(dt);
                bool last = closing || f == limit;
                if (last && o.Screenshot is not null) SaveScreenshot(o.Screenshot);
                Raylib.EndDrawing();
                if (closing) break;
            }
        }
        finally
        {
            host.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>The engine systems that need the window: drawing, interface, sound and devices.</summary>
    private static void AddWindowSystems(GameHost host)
    {
        // Window systems are added here.
        var input = host.Runtime.GetSystem<InputSystem>();
        input.AddSource(new RaylibInputSource());
        var renderer = Rendering.RaylibRenderer.Install(host.Runtime);
        WindowActions.Install(host.Runtime, renderer).LockCursor = !host.Options.Autoplay;
        host.Runtime.GetSystem<AudioSystem>().Backend = RaylibAudioBackend.Open();
        host.Runtime.AddSystem(new RaylibUiInput());
        host.Runtime.AddSystem(new RaylibUiRenderer());
    }

    public static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) Log.Warning($"The screenshot could not be written to {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
