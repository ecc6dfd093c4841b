using System.Runtime.InteropServices;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace TarvelHero.Bench;

/// <summary>Waits until the GL has drawn everything asked of it: frames timed between two of these include the software rasteriser's work.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void GlFinish();

/// <summary>Opens the 1280 x 720 window the window benchmarks draw in.</summary>
public static class BenchWindow
{
    /// <summary>Opens the window and finds glFinish; false (with a line saying why) without a display or a GL library.</summary>
    public static bool TryOpen(string bench, string title, out GlFinish finish)
    {
        finish = null!;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine($"{bench} needs a display (run it under xvfb-run)");
            return false;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glFinish", out var finishPtr))
        {
            Console.Error.WriteLine($"{bench} needs the system's GL library (libGL.so.1)");
            return false;
        }
        finish = Marshal.GetDelegateForFunctionPointer<GlFinish>(finishPtr);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        TarvelHero.Desktop.NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(1280, 720, title);
        return true;
    }
}
