/*
 * Plays the game headless from input scripts and judges it by what it leaves behind: the exit
 * code, the console text, the JSON-lines trace, the recorded input and the settings store. The
 * replay tests feed the recording of a first run to a second one and demand equal traces, line for
 * line. Others check how clicks on unnamed controls are recorded, how a termination signal ends
 * the game, and how the trace is thinned. Each test works in a folder from Exe.TempDir, passed as
 * the data directory.
 */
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
        // The recording takes the script's place as input; with the same demo and frame count, any
        // difference in the trace comes from what the recording lost or the game did differently.
        var replay = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "90", "--input", rec, "--trace", trace2, "--data-dir", dir });
        Assert.True(replay.ExitCode == 0, replay.Err);

        var a = File.ReadAllLines(trace1);
        var b = File.ReadAllLines(trace2);
        // Without --trace-every there is one line per frame, and frames count from 1, so a[0] is
        // frame 1.
        Assert.Equal(90, a.Length);
        Assert.Equal(a, b);
        Assert.Contains("\"frame\":1,", a[0]);
        Assert.Contains("\"time\":", a[0]);
        Assert.Contains("\"scene\":\"Demo:core\"", a[0]);
        Assert.Contains("\"demo.walker\":[", a[0]);
        // Two runs that both ignored their input would also have equal traces; the walker having
        // moved rules that out.
        Assert.NotEqual(Walker(a[0]), Walker(a[^1]));
        // The changed frame time has to be in the recording too, as it alters every later step of
        // the run.
        Assert.Contains("dt 0.025", File.ReadAllText(rec));
    }

    [Fact]
    public void A_recorded_level_run_with_clicks_keys_and_axes_replays_to_the_same_trace()
    {
        var dir = Exe.TempDir();
        string script = Path.Combine(dir, "play.txt"), rec = Path.Combine(dir, "rec.txt");
        string trace1 = Path.Combine(dir, "t1.jsonl"), trace2 = Path.Combine(dir, "t2.jsonl");
        // Late enough for any briefing to have finished; then walk, kick, jump, pause and resume.
        File.WriteAllText(script, """
            400 click Desok
            410 axis Horizontal 1
            412 axis Mouse X 2
            420 key K
            430 press Jump
            440 holdkey P
            442 releasekey P
            450 click pause
            460 click Resume
            470 axis Horizontal 0
            """);
        // Shared by both runs, so that they differ only in input, trace file and recording.
        string[] common = { "--headless", "--level", "4", "--frames", "520", "--data-dir", dir };
        var first = Exe.Run([.. common, "--input", script, "--record", rec, "--trace", trace1]);
        Assert.True(first.ExitCode == 0, first.Err);
        Assert.DoesNotContain("nothing shown and clickable", first.Err + first.Out);
        string recording = File.ReadAllText(rec);
        // Clicks come back with their frame and control name, but the script's "key K" is expected
        // in its held form, "holdkey K".
        foreach (var line in new[] { "400 click Desok", "450 click pause", "460 click Resume", "axis Horizontal 1", "holdkey K" })
            Assert.Contains(line, recording);

        File.Delete(Path.Combine(dir, "settings.db")); // the replay starts from the same empty store
        var replay = Exe.Run([.. common, "--input", rec, "--trace", trace2]);
        Assert.True(replay.ExitCode == 0, replay.Err);
        var a = File.ReadAllLines(trace1);
        var b = File.ReadAllLines(trace2);
        Assert.Equal(520, a.Length);
        Assert.Equal(a, b);
        Assert.Contains(a, l => l.Contains("\"timeScale\":0")); // the pause happened
    }

    [Fact]
    public void A_click_on_any_shown_control_takes_one_of_those_shown_in_that_frame_and_is_recorded_by_name()
    {
        var dir = Exe.TempDir();
        string script = Path.Combine(dir, "play.txt"), rec = Path.Combine(dir, "rec.txt"), trace = Path.Combine(dir, "t.jsonl");
        // Paused, the pause panel's buttons are all there is to click; left without RESTART and MENU, RESUME takes it,
        // whatever the number. In play the on-screen controls are there to be clicked.
        File.WriteAllText(script, """
            400 click Desok
            450 click pause
            460 clickany 777 except Restart Menu
            470 clickany 3
            471 clickany 4
            """);
        var r = Exe.Run(["--headless", "--level", "4", "--frames", "480", "--data-dir", dir, "--input", script, "--record", rec, "--trace", trace]);
        Assert.True(r.ExitCode == 0, r.Err);
        // The spaces around the word keep out "clickany", so only clicks recorded by control name
        // are counted.
        var clicks = File.ReadAllLines(rec).Where(l => l.Contains(" click ")).ToList();
        Assert.Contains("460 click Resume", clicks);
        // "470 click Name" splits into three parts, and index 2 is the control's name.
        var inPlay = clicks.Where(l => l.StartsWith("470 ") || l.StartsWith("471 ")).Select(l => l.Split(' ')[2]).ToList();
        Assert.Equal(2, inPlay.Count);
        Assert.NotEqual(inPlay[0], inPlay[1]);   // two numbers, two controls of the same frame's list
        Assert.DoesNotContain(inPlay, n => n is "Resume" or "Restart" or "Desok");   // hidden panels give nothing
        var lines = File.ReadAllLines(trace);
        // Index 455 is frame 456, between the pause at 450 and the resume at 460; index 465 is
        // frame 466, resumed and still before the next click at 470.
        Assert.Contains("\"timeScale\":0", lines[455]);
        Assert.Contains("\"timeScale\":1", lines[465]);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_termination_signal_quits_the_way_the_game_quits(string signal)
    {
        var dir = Exe.TempDir();
        string trace = Path.Combine(dir, "t.jsonl"), rec = Path.Combine(dir, "r.txt");
        // No --frames is given, so it is the signal that has to end this run.
        var r = await Exe.RunUntilSignal(["--headless", "--level", "2", "--data-dir", dir, "--trace", trace, "--record", rec], trace, 20_000, signal);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        // Lines of a .NET stack trace start this way, so an unhandled exception during the quit
        // would show here.
        Assert.DoesNotContain("   at ", r.Err + r.Out);
        // The quit step ran: the store was saved and closed (SQLite removes its log when the last connection closes cleanly).
        Assert.True(File.Exists(Path.Combine(dir, "settings.db")));
        // This has to be checked before the store is opened below, because a new connection can
        // create a log file of its own.
        Assert.False(File.Exists(Path.Combine(dir, "settings.db-wal")), "the store was not closed by the quit step");
        using var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db"));
        // The level given on the command line must have reached the disk, not just the memory of
        // the ended process.
        Assert.Equal(2, store.GetInt("LevelNumber"));
        Assert.StartsWith(InputRecorder.Header, File.ReadAllText(rec));
    }

    [Fact]
    public void Tracing_every_nth_frame_thins_the_file()
    {
        var dir = Exe.TempDir();
        var trace = Path.Combine(dir, "t.jsonl");
        var r = Exe.Run(new[] { "--headless", "--demo", "core", "--frames", "30", "--trace", trace, "--trace-every", "10", "--data-dir", dir });
        Assert.True(r.ExitCode == 0, r.Err);
        var lines = File.ReadAllLines(trace);
        // Thirty frames at one line in ten leave frames 10, 20 and 30, so the last line is index
        // 2.
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"frame\":30,", lines[2]);
    }

    /// <summary>
    /// Cuts out the walker's values for comparison, from the key up to but not including the first
    /// closing bracket: "demo.walker":[1,2] gives "demo.walker":[1,2. This suits a flat array only,
    /// and a line without the key makes it throw.
    /// </summary>
    private static string Walker(string line)
    {
        int i = line.IndexOf("\"demo.walker\":[", StringComparison.Ordinal);
        return line[i..line.IndexOf(']', i)];
    }
}
