namespace TarvelHero.Desktop.Tests;

public class ReplayTests
{
    [Fact]
    public void A_recorded_scripted_run_replays_headless_to_the_same_trace()
    {
        var dir = Exe.TempDir();
        string script = Path.Combine(dir, "walk.txt"), rec = Path.Combine(dir, "rec.txt");
        string trace1 = Path.Combine(dir, "t1.jsonl"), trace2 = Path.Combine(dir, "t2.jsonl");
        File.WriteAllText(script, """
            # walk right, hop, change the frame time, walk back
            5 axis Horizontal 1
            20 press Jump
            30 dt 0.025
            40 axis Horizontal -0.5
            41 axis Vertical 1
            45 axis Mouse X 1.5
            50 axis Mouse X 0
            60 axis Horizontal 0
            """);
        var first = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "90", "--input", script, "--record", rec, "--trace", trace1, "--data-dir", dir });
        Assert.True(first.ExitCode == 0, first.Err);
        var replay = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "90", "--input", rec, "--trace", trace2, "--data-dir", dir });
        Assert.True(replay.ExitCode == 0, replay.Err);

        var a = File.ReadAllLines(trace1);
        var b = File.ReadAllLines(trace2);
        Assert.Equal(90, a.Length);
        Assert.Equal(a, b);
        Assert.Contains("\"frame\":1,", a[0]);
        Assert.Contains("\"time\":", a[0]);
        Assert.Contains("\"scene\":\"Demo:core\"", a[0]);
        Assert.Contains("\"demo.walker\":[", a[0]);
        Assert.NotEqual(Walker(a[0]), Walker(a[^1]));
        Assert.Contains("dt 0.025", File.ReadAllText(rec));
    }

    [Fact]
    public void Tracing_every_nth_frame_thins_the_file()
    {
        var dir = Exe.TempDir();
        var trace = Path.Combine(dir, "t.jsonl");
        var r = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "30", "--trace", trace, "--trace-every", "10", "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Err);
        var lines = File.ReadAllLines(trace);
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"frame\":30,", lines[2]);
    }

    private static string Walker(string line)
    {
        int i = line.IndexOf("\"demo.walker\":[", StringComparison.Ordinal);
        return line[i..line.IndexOf(']', i)];
    }
}
