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
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The colours of a saved picture at the given pixels (origin top-left).</summary>
    public static Raylib_cs.Color[] Pixels(string png, params (int X, int Y)[] points)
    {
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
