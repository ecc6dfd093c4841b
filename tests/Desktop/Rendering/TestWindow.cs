using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace TarvelHero.Desktop.Tests.Rendering;

/// <summary>
/// One hidden window for every in-process window test, opened once, resized between tests, and driven from one
/// thread that owns its GL context (test runners move tests between threads; a GL context belongs to one).
/// Opening and closing a GL window again and again in one process now and then crashes the software GL driver,
/// taking the whole test run with it; a single window on a single thread avoids both faults.
/// </summary>
internal static class TestWindow
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Thread Owner = StartOwner();
    private static bool _open;

    private static Thread StartOwner()
    {
        var t = new Thread(() =>
        {
            foreach (var job in Work.GetConsumingEnumerable()) job();
        }) { IsBackground = true, Name = "test window" };
        t.Start();
        return t;
    }

    /// <summary>Runs <paramref name="body"/> on the window's thread with the window at the given size.</summary>
    public static void Run(int width, int height, Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                Use(width, height);
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>One frame of a runtime drawn in the window.</summary>
    public static void Frame(Runtime rt, float dt = 1 / 60f)
    {
        Raylib.BeginDrawing();
        rt.Tick(dt);
        Raylib.EndDrawing();
    }

    /// <summary>One more frame, and the picture it drew (the caller unloads it).</summary>
    public static Raylib_cs.Image Capture(Runtime rt)
    {
        Raylib.BeginDrawing();
        rt.Tick(1 / 60f);
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return img;
    }

    private static void Use(int width, int height)
    {
        if (!_open)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, "engine tests");
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            _open = true;
        }
        if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            Raylib.SetWindowSize(width, height);
            // The new size reaches the framebuffer once the window has processed its events.
            for (int i = 0; i < 10 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
        }
        Assert.Equal(width, Raylib.GetRenderWidth());
        Assert.Equal(height, Raylib.GetRenderHeight());
    }
}
