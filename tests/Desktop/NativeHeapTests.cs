using System.Runtime.InteropServices;

namespace TarvelHero.Desktop.Tests;

public class NativeHeapTests
{
    [DllImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static extern IntPtr GnuLibcVersion();

    private static bool OnGlibc()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return GnuLibcVersion() != IntPtr.Zero; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The window's frames rely on the allocator keeping freed memory; a wrong library or setting name would fail quietly.</summary>
    [Fact]
    public void The_C_library_takes_the_setting_where_it_is_glibc_and_nothing_breaks_elsewhere()
    {
        bool taken = NativeHeap.KeepFreedMemory();
        Assert.Equal(OnGlibc(), taken);
        // Asking twice is harmless: the window loop and the benchmarks' window both ask.
        Assert.Equal(taken, NativeHeap.KeepFreedMemory());
    }
}
