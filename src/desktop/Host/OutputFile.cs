namespace TarvelHero.Desktop;

/// <summary>
/// The command line's output files, checked before the first frame: a bad path is one line and exit code 2, never
/// a stack trace and never a run whose output is lost at the end.
/// </summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> names a file that can be made in a folder that exists; else the error line.</summary>
    public static string? Check(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"bad argument {option}: needs a file name";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"bad argument {option}: '{path}' is not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"bad argument {option}: '{path}' is a folder";
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) return $"bad argument {option}: the folder '{dir}' does not exist";
        return null;
    }

    /// <summary>
    /// Null unless two of the files are one: two outputs would write over each other, and an output on the input
    /// script would empty it. Devices such as /dev/null can take any number of writers.
    /// </summary>
    public static string? CheckDistinct(params ReadOnlySpan<(string Option, string? Path)> files)
    {
        for (int i = 0; i < files.Length; i++)
        for (int j = i + 1; j < files.Length; j++)
        {
            if (files[i].Path is not { } a || files[j].Path is not { } b) continue;
            string? fa = FullOrNull(a), fb = FullOrNull(b);
            if (fa is null || fb is null || IsDevice(fa)) continue;
            if (string.Equals(fa, fb, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase))
                return $"bad argument {files[j].Option}: '{b}' is the file of {files[i].Option} too: give each its own file";
        }
        return null;
    }

    private static string? FullOrNull(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static bool IsDevice(string full) => !OperatingSystem.IsWindows() && full.StartsWith("/dev/", StringComparison.Ordinal);

    /// <summary>Creates (or empties) the file for writing; on failure returns null with the error line.</summary>
    public static FileStream? Open(string option, string path, out string? error)
    {
        error = Check(option, path);
        if (error is not null) return null;
        try
        {
            return new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"bad argument {option}: '{path}' cannot be written ({e.Message})";
            return null;
        }
    }

    /// <summary>Writes <paramref name="probe"/> and flushes it, so a full device is found before the run, not after it.</summary>
    public static string? Probe(string option, string path, Stream stream, ReadOnlySpan<byte> probe)
    {
        try
        {
            stream.Write(probe);
            stream.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"bad argument {option}: '{path}' cannot be written ({e.Message})";
        }
    }

    /// <summary>The file an input script is read from, with its size bounded so that a device such as /dev/zero cannot hang the start.</summary>
    public static byte[]? ReadInput(string option, string path, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(path)) { error = $"bad argument {option}: needs a file name"; return null; }
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) { error = $"bad argument {option}: '{path}' is a folder"; return null; }
            using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new MemoryStream();
            var chunk = new byte[1 << 16];
            int n;
            while ((n = f.Read(chunk)) > 0)
            {
                if (buffer.Length + n > MaxInputBytes) { error = $"bad argument {option}: '{path}' is larger than {MaxInputBytes >> 20} MiB"; return null; }
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"bad argument {option}: '{path}' cannot be read ({e.Message})";
            return null;
        }
    }

    public const int MaxInputBytes = 64 << 20;
}
