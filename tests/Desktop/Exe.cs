/*
 * Starts the built game under dotnet from the test output folder and returns its exit code with
 * everything it printed. A run either ends by itself or, for the signal tests, is ended from
 * outside once its trace file has grown; in both cases a game that overstays its time is killed
 * and a TimeoutException thrown. The remaining helpers give a run its own folder and read back the
 * pictures it saved.
 */
using System.Diagnostics;

namespace TarvelHero.Desktop.Tests;

/// <summary>Runs the game's executable as a user would and captures what it prints.</summary>
public static class Exe
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TarvelHero.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment; an entry with a value sets or replaces a
        // variable, and one with null takes it away.
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. A child that fills the buffer of an unread
        // pipe blocks on its next write, and the wait below would then time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Passing true kills the child processes as well.
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the game, waits until <paramref name="trace"/> holds <paramref name="traceBytes"/> bytes (it plays),
    /// sends it the signal (TERM, INT, HUP) and waits for it to end.
    /// </summary>
    public static async Task<Result> RunUntilSignal(IEnumerable<string> args, string trace, int traceBytes, string signal)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TarvelHero.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 60_000 && !p.HasExited && (!File.Exists(trace) || new FileInfo(trace).Length < traceBytes)) Thread.Sleep(50);
        // Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the kill command
        // delivers the named signal instead. This ties the method to systems that have that
        // command.
        using (var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString() })) kill.WaitForExit();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not end after SIG" + signal);
        }
        return new Result(p.ExitCode, await output, await err);
    }

    public static string TempDir()
    {
        // A new GUID on each call keeps tests that run side by side from sharing a settings.db or
        // a trace.
        var d = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The colours of a saved picture at the given pixels (origin top-left).</summary>
    public static Raylib_cs.Color[] Pixels(string png, params (int X, int Y)[] points)
    {
        // The image lives in unmanaged memory that the garbage collector does not free, hence the
        // unload in the finally block, which also runs when reading a pixel throws.
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            var result = new Raylib_cs.Color[points.Length];
            for (int i = 0; i < points.Length; i++) result[i] = Raylib_cs.Raylib.GetImageColor(image, points[i].X, points[i].Y);
            return result;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
