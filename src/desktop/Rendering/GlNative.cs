using Rlgl = Raylib_cs.Rlgl;
using System.Runtime.InteropServices;

namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// The one GL call raylib does not offer: clearing the depth buffer alone (cameras that clear to depth only).
/// Found in the system's GL library at first use.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    public static bool ClearDepth()
    {
        if (!_looked)
        {
            _looked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glClear", out var f))
                _clear = (delegate* unmanaged<uint, void>)f;
            else Log.Warning("The GL library was not found; depth-only cameras clear colour too.");
        }
        if (_clear == null) return false;
        Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }
}
