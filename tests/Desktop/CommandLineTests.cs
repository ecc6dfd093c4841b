/*
 * Runs the game's executable through Exe.Run and holds it to its command-line contract: exit code
 * 2 with a line on stderr for a bad argument, path or input script, and 3 when no display is
 * found. Cases are packed into strings, where '|' parts one argument from the next and {dir}
 * stands for a fresh temporary folder. Other cases check that a refused run leaves files untouched
 * and that a trace failing midway does not end the game.
 */
namespace TarvelHero.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows for 0 and 21 pin both ends of the level range. The last two rows hold no bad value
    /// and are refused for their combination: --autoplay without a level, and --level together with
    /// --demo.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames|zero", "--frames")]
    [InlineData("--width|-5", "--width")]
    [InlineData("--demo|nothing-like-it", "--demo")]
    [InlineData("--level|0", "--level")]
    [InlineData("--level|21", "--level")]
    [InlineData("--level|-5", "--level")]
    [InlineData("--headless|--autoplay", "--autoplay")]
    [InlineData("--headless|--autoplay|--level|3|--demo|core", "--level")]
    public void A_bad_argument_prints_one_line_naming_it_and_exits_with_2(string args, string named)
    {
        var r = Exe.Run(args.Split('|'));
        Assert.Equal(2, r.ExitCode);
        var lines = r.Err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        // .NET starts each line of a stack trace with this text, so finding it would mean an
        // exception was printed in place of a message.
        Assert.DoesNotContain("   at ", r.Err);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_3()
    {
        // A null value makes Exe.Run remove the variable from the child's environment, so the test
        // also works on a machine that has a display.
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
        // The version printed is the one the build stamped into the executable.
        var stamped = System.Diagnostics.FileVersionInfo.GetVersionInfo(Path.Combine(AppContext.BaseDirectory, "TarvelHero.Desktop.dll")).ProductVersion;
        // Only three plain numbers pass, so a suffix such as a "+" and a commit hash, which the
        // .NET SDK can append to this version, fails here.
        Assert.Matches(@"^\d+\.\d+\.\d+$", stamped);
        Assert.Equal($"Tarvel Hero {stamped}", version.Out.Trim());
    }

    [Theory]
    [InlineData("10 jump Jump", 1, "unknown verb")]
    [InlineData("# comment\n\nx press Jump", 3, "frame number")]
    [InlineData("5 press Jump\n3 press Jump", 2, "comes after")]
    [InlineData("1 axis Horizontal 2", 1, "axis value")]
    [InlineData("1 hold", 1, "button name")]
    [InlineData("1 press Jump\n2 hold Jumpp", 2, "unknown button 'Jumpp'")]
    [InlineData("1 axis Mouse Z 0.5", 1, "unknown axis 'Mouse Z'")]
    [InlineData("1 release Horizontal", 1, "unknown button")]
    [InlineData("1 press Jump\n2 press \uFFFD", 2, "unknown button")]
    [InlineData("1 press Jump\n# caf\u00E9\n3 press Jump\n4 key \u00FF", 4, "not valid UTF-8")]
    public void A_malformed_script_line_exits_with_2_naming_the_line(string script, int line, string reason)
    {
        var dir = Exe.TempDir();
        var file = Path.Combine(dir, "bad.txt");
        // \u00FF stands for a byte that is not UTF-8; every other character is written as UTF-8.
        var bytes = new List<byte>();
        // Encoding one char at a time works only while the scripts hold no surrogate pairs. U+FFFD
        // goes out as valid UTF-8 and must be refused as an unknown button, whereas the byte 0xFF
        // never occurs in UTF-8 and must be refused for its encoding.
        foreach (char c in script)
            if (c == '\u00FF') bytes.Add(0xFF); else bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(c.ToString()));
        File.WriteAllBytes(file, bytes.ToArray());
        var r = Exe.Run(new[] { "--headless", "--frames", "5", "--input", file });
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith($"input script line {line}: ", r.Err.Trim());
        Assert.Contains(reason, r.Err);
    }

    /// <summary>
    /// The rows are shared data without a folder of their own, so they carry {dir} and the test
    /// fills in the one it creates.
    /// </summary>
    public static TheoryData<string, string> BadPaths()
    {
        // Common Linux file systems limit a file name to 255 bytes, so a name of 300 cannot be
        // created or opened.
        string longName = new string('x', 300);
        return new TheoryData<string, string>
        {
            { "--trace", "{dir}" },                   // a folder
            { "--trace", "{dir}/missing/t.jsonl" },   // a missing folder
            { "--trace", "" },
            { "--trace", "/proc/x" },
            { "--trace", "{dir}/" + longName },
            { "--record", "{dir}" },
            { "--record", "{dir}/missing/r.txt" },
            { "--record", "" },
            { "--record", "/proc/x" },
            { "--record", "/dev/full" },
            { "--record", "{dir}/" + longName },
            { "--input", "{dir}" },
            { "--input", "{dir}/missing.txt" },
            { "--input", "" },
            { "--input", "/proc/x" },
            { "--input", "{dir}/" + longName },
            { "--screenshot", "{dir}" },
            { "--screenshot", "{dir}/missing/s.png" },
            { "--screenshot", "" },
            { "--screenshot", "{dir}/shot.bmpx" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_bad_file_path_is_one_line_and_exit_2_before_the_first_frame(string option, string path)
    {
        var dir = Exe.TempDir();
        // An empty path still reaches the game as an argument of its own, so those rows test an
        // empty value and not a missing one.
        var r = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "3", "--data-dir", dir, option, path.Replace("{dir}", dir) });
        Assert.Equal(2, r.ExitCode);
        var lines = r.Err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith($"bad argument {option}", lines[0]);
        Assert.DoesNotContain("   at ", r.Err);
    }

    /// <summary>
    /// Some rows spell one file in two ways, such as script.txt and ./script.txt, so comparing the
    /// arguments as plain text would not catch them.
    /// </summary>
    [Theory]
    [InlineData("--trace|{dir}/out|--record|{dir}/out")]
    [InlineData("--input|{dir}/script.txt|--record|{dir}/./script.txt")]
    [InlineData("--input|{dir}/script.txt|--trace|{dir}/script.txt")]
    [InlineData("--trace|{dir}/shot.png|--screenshot|{dir}/sub/../shot.png")]
    public void Two_options_on_one_file_are_refused_before_anything_is_written(string args)
    {
        var dir = Exe.TempDir();
        // On Linux sub/../shot.png resolves only if sub exists.
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "3 press Jump\n");
        var r = Exe.Run(["--headless", "--demo", "core", "--frames", "3", "--data-dir", dir, .. args.Replace("{dir}", dir).Split('|')]);
        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.Err.Trim().Split('\n'));
        Assert.Contains("give each its own file", r.Err);
        // The script doubles as the output in two rows, so its unchanged text shows that it was
        // not truncated before the refusal.
        Assert.Equal("3 press Jump\n", File.ReadAllText(script));
        Assert.False(File.Exists(Path.Combine(dir, "out")));

        // A device takes any number of writers.
        var ok = Exe.Run(["--headless", "--demo", "core", "--frames", "3", "--data-dir", dir, "--trace", "/dev/null", "--record", "/dev/null"]);
        Assert.Equal(0, ok.ExitCode);
    }

    [Fact]
    public void A_trace_onto_a_full_device_stops_with_one_warning_and_the_game_goes_on()
    {
        var dir = Exe.TempDir();
        // On Linux /dev/full opens normally and fails on writing with "no space left", so the
        // trace breaks during the run. The same device given to --record is refused at the start,
        // as BadPaths lists.
        var r = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "30", "--data-dir", dir, "--trace", "/dev/full" });
        Assert.Equal(0, r.ExitCode);
        string all = r.Out + r.Err;
        int at = all.IndexOf("The trace stopped", StringComparison.Ordinal);
        Assert.True(at >= 0, all);
        // Searching on from just past the first hit must find nothing, which proves a single
        // warning over all 30 frames.
        Assert.Equal(-1, all.IndexOf("The trace stopped", at + 1, StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", all);
    }
}
