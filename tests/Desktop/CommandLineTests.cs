namespace TarvelHero.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames|zero", "--frames")]
    [InlineData("--width|-5", "--width")]
    [InlineData("--demo|nothing-like-it", "--demo")]
    public void A_bad_argument_prints_one_line_naming_it_and_exits_with_2(string args, string named)
    {
        var r = Exe.Run(args.Split('|'));
        Assert.Equal(2, r.ExitCode);
        var lines = r.Err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_3()
    {
        var r = Exe.Run(new[] { "--frames", "2" }, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, r.ExitCode);
        Assert.Equal("no display found: set DISPLAY or use --headless", r.Err.Trim());
    }

    [Fact]
    public void Help_and_version_exit_cleanly()
    {
        var help = Exe.Run(new[] { "--help" });
        Assert.Equal(0, help.ExitCode);
        foreach (var opt in new[] { "--data-dir", "--frames", "--screenshot", "--headless", "--level", "--input", "--record", "--trace" })
            Assert.Contains(opt, help.Out);
        var version = Exe.Run(new[] { "--version" });
        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith("Tarvel Hero ", version.Out);
    }

    [Theory]
    [InlineData("10 jump Jump", 1, "unknown verb")]
    [InlineData("# comment\n\nx press Jump", 3, "frame number")]
    [InlineData("5 press Jump\n3 press Jump", 2, "comes after")]
    [InlineData("1 axis Horizontal 2", 1, "axis value")]
    [InlineData("1 hold", 1, "button name")]
    public void A_malformed_script_line_exits_with_2_naming_the_line(string script, int line, string reason)
    {
        var dir = Exe.TempDir();
        var file = Path.Combine(dir, "bad.txt");
        File.WriteAllText(file, script);
        var r = Exe.Run(new[] { "--headless", "--frames", "5", "--input", file });
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith($"input script line {line}: ", r.Err.Trim());
        Assert.Contains(reason, r.Err);
    }
}
