using Rlgl = Raylib_cs.Rlgl;
using System.Runtime.InteropServices;

namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// The few GL 1.1 calls raylib does not offer: clearing the depth buffer alone (cameras that clear to depth only),
/// drawing points with a size from the shader (particles) and handing queued work to the GPU without waiting for it.
/// Found in the system's GL library at first use.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100, Points = 0, ProgramPointSize = 0x8642, PointSizeRange = 0x0B12;
    private static delegate* unmanaged<uint, void> _clear, _enable;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<uint, int, int, void> _drawArrays;
    private static delegate* unmanaged<uint, float*, void> _getFloat;
    private static bool _looked;

    private static void Look()
    {
        if (_looked) return;
        _looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var h))
        {
            Log.Warning("The GL library was not found; depth-only cameras clear colour too and particles are drawn as quads.");
            return;
        }
        if (NativeLibrary.TryGetExport(h, "glClear", out var f)) _clear = (delegate* unmanaged<uint, void>)f;
        if (NativeLibrary.TryGetExport(h, "glEnable", out f)) _enable = (delegate* unmanaged<uint, void>)f;
        if (NativeLibrary.TryGetExport(h, "glDrawArrays", out f)) _drawArrays = (delegate* unmanaged<uint, int, int, void>)f;
        if (NativeLibrary.TryGetExport(h, "glFlush", out f)) _flush = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(h, "glGetFloatv", out f)) _getFloat = (delegate* unmanaged<uint, float*, void>)f;
    }

    /// <summary>
    /// Sends raylib's pending batch and everything queued before it to the GPU, without waiting. Software GL (llvmpipe)
    /// bins a frame's draws on the calling thread and rasterises only what was flushed, so a flush part-way through
    /// the screen pass sets its raster threads to work while this thread goes on binning the rest.
    /// </summary>
    public static void Flush()
    {
        Look();
        Rlgl.DrawRenderBatchActive();
        if (_flush != null) _flush();
    }

    public static bool ClearDepth()
    {
        Look();
        if (_clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>Lets vertex shaders set the point size; the widest point GL draws, or 0 when points cannot be drawn.</summary>
    public static float EnableShaderPointSize()
    {
        Look();
        if (_enable == null || _drawArrays == null || _getFloat == null) return 0f;
        _enable(ProgramPointSize);
        float* range = stackalloc float[2];
        range[0] = range[1] = 0f;
        _getFloat(PointSizeRange, range);
        return range[1];
    }

    /// <summary>Draws <paramref name="count"/> points from the bound vertex array (only after <see cref="EnableShaderPointSize"/> gave a size).</summary>
    public static void DrawPoints(int count) => _drawArrays(Points, 0, count);
}
