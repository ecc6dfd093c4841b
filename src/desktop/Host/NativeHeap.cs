using System.Runtime.InteropServices;

namespace TarvelHero.Desktop;

/// <summary>
/// Tunes the C library's allocator that the GL driver uses. A software GL (llvmpipe) allocates and frees its
/// frame's bins and vertex buffers every frame; glibc gave the top of the heap back to the system whenever more
/// than 128 KB lay free there, so each frame grew the heap again through fresh, zeroed pages (about ten heap
/// calls a frame, and a street view's frame 5-7 ms slower). Keeping up to <see cref="KeptBytes"/> free costs
/// only the memory the busiest frame needed anyway.
/// </summary>
public static partial class NativeHeap
{
    public const int KeptBytes = 256 << 20;
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD in glibc's malloc.h

    /// <summary>True when the allocator took the setting (glibc); elsewhere nothing changes.</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(TrimThreshold, KeptBytes) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false; // a C library without mallopt (musl): its own allocator, left as it is
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
