using System.Text.Json;
using TarvelHero.Game;

namespace TarvelHero.Desktop.Tests;

/// <summary>Playing as a desktop player does: the captured pointer and Escape, the keys rebound in the settings, a gamepad.</summary>
public class DesktopPlayTests
{
    private static List<JsonElement> Trace(string path)
    {
        var frames = new List<JsonElement>();
        foreach (var line in File.ReadLines(path))
            using (var doc = JsonDocument.Parse(line)) frames.Add(doc.RootElement.Clone());
        return frames;
    }

    /// <summary>Runs the game headless on a script in the folder, tracing every frame; the run must end well.</summary>
    private static List<JsonElement> Play(string dir, string script, params string[] args)
    {
        string file = Path.Combine(dir, "script.txt"), trace = Path.Combine(dir, "t.jsonl");
        File.WriteAllText(file, script);
        var r = Exe.Run([.. args, "--headless", "--input", file, "--trace", trace, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.DoesNotContain("did nothing", r.Err + r.Out);
        Assert.DoesNotContain("error:", r.Err + r.Out);
        return Trace(trace);
    }

    private static JsonElement At(List<JsonElement> trace, int frame) => trace.First(f => f.GetProperty("frame").GetInt32() == frame).GetProperty("probes");

    private static void AssertPointer(List<JsonElement> t, (int Frame, bool Captured, string Panel)[] expected)
    {
        foreach (var (frame, captured, panel) in expected)
        {
            var p = At(t, frame);
            Assert.True(p.GetProperty("input.pointerCaptured").GetBoolean() == captured, $"frame {frame}: captured {!captured}");
            Assert.Equal(panel, p.GetProperty("Pnl").GetString());
        }
    }

    [Fact]
    public void Play_captures_the_pointer_Escape_pauses_and_frees_it_and_resuming_captures_it_again()
    {
        var t = Play(Exe.TempDir(), """
            3 click DiscriptionText
            4 click Desok
            20 press Pause
            40 press Pause
            60 click pause
            70 click Resume
            80 key Tab
            90 key Tab
            """, "--level", "3", "--frames", "100");
        (int Frame, bool Captured, string Panel)[] expected =
        [
            (2, false, "GamePnl"),    // the briefing wants the pointer
            (10, true, "GamePnl"),    // play started
            (25, false, "PausePnl"),  // Escape
            (45, true, "GamePnl"),    // Escape again resumes
            (65, false, "PausePnl"),  // the pause button
            (75, true, "GamePnl"),    // RESUME
            (85, false, "GamePnl"),   // Tab frees it for clicking the on-screen controls
            (95, true, "GamePnl"),    // and takes it back
        ];
        AssertPointer(t, expected);
    }

    [Fact]
    public void Resuming_during_the_tutorial_leaves_the_pointer_free_for_its_card()
    {
        var t = Play(Exe.TempDir(), """
            3 click DiscriptionText
            4 click Desok
            20 press Pause
            40 press Pause
            60 click pause
            70 click Resume
            """, "--level", "1", "--frames", "80");
        (int Frame, bool Captured, string Panel)[] expected =
        [
            (10, false, "GamePnl"),   // the tutorial's card is shown and clicked
            (25, false, "PausePnl"),
            (45, false, "GamePnl"),   // Escape resumes, the card is still there
            (75, false, "GamePnl"),   // and so does RESUME
        ];
        AssertPointer(t, expected);
    }

    [Fact]
    public void Keys_rebound_in_the_settings_are_kept_and_reset_gives_the_defaults_back()
    {
        var dir = Exe.TempDir();
        var t = Play(dir, """
            60 click setting
            70 click Controls
            80 click KeyJump
            90 key K
            100 click KeyFly
            110 key Escape
            120 click KeyRun
            130 key Tab
            140 click ControlsBack
            """, "--frames", "150");
        // Escape gave up the wait and stayed in the controls card, the way out came from its BACK.
        Assert.Equal("settingPnl", At(t, 115).GetProperty("MainMenuManager.pnl").GetString());
        Assert.Equal("settingPnl", At(t, 150).GetProperty("MainMenuManager.pnl").GetString());
        using (var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db")))
        {
            Assert.Equal((int)KeyCode.K, store.GetInt("Key.Jump"));
            Assert.Equal((int)KeyCode.Space, store.GetInt("Key.Kick")); // swapped
            Assert.False(store.HasKey("Key.Fly"));                       // Escape kept F
            Assert.False(store.HasKey("Key.Run"));                       // Tab is the window's
        }

        Play(dir, """
            60 click setting
            70 click Controls
            80 click ResetKeys
            """, "--frames", "90");
        using (var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db")))
            foreach (var (action, negative) in InputBindings.Slots()) Assert.False(store.HasKey(InputRebinding.StoreKey(action, negative)), action);
    }

    [Fact]
    public async Task A_second_copy_on_the_same_store_cannot_spend_the_coins_the_first_spent()
    {
        var dir = Exe.TempDir();
        string db = Path.Combine(dir, "settings.db");
        using (var seed = new SqliteSettingsStore(db))
        {
            seed.SetInt(ProgressKeys.First, 1);
            seed.SetInt(ProgressKeys.TotalCoins, 1500);
            seed.CommitFrame();
        }
        string Script(string name, string text) { string f = Path.Combine(dir, name); File.WriteAllText(f, text); return f; }
        string first = Script("a.txt", "60 click BuyPlayer\n100 click BuyPlayer1\n");
        string second = Script("b.txt", "60 click BuyPlayer\n80 click Next1\n120 click BuyPlayer2\n");
        string trace = Path.Combine(dir, "a.jsonl");

        // The first copy plays on long after it bought; the second starts once the first has its store open.
        var a = Task.Run(() => Exe.Run(["--headless", "--frames", "1500", "--data-dir", dir, "--input", first, "--trace", trace]));
        for (int i = 0; i < 600 && !(File.Exists(trace) && new FileInfo(trace).Length > 0); i++) await Task.Delay(50);
        var b = Exe.Run(["--headless", "--frames", "200", "--data-dir", dir, "--input", second]);
        var ra = await a;
        Assert.True(ra.ExitCode == 0 && b.ExitCode == 0, ra.Err + b.Err);

        using var store = new SqliteSettingsStore(db);
        int spent = 0;
        string[] owned = [ProgressKeys.IfBuy1, ProgressKeys.IfBuy2, ProgressKeys.IfBuy3];
        for (int i = 0; i < owned.Length; i++) if (store.GetInt(owned[i]) == 1) spent += PlayerSelect.Prices[i];
        Assert.Equal(500, spent);
        Assert.Equal(1500 - spent, store.GetInt(ProgressKeys.TotalCoins));
        Assert.Contains("another copy of the game", b.Err);
    }

    [Fact]
    public void A_gamepad_plays_a_fighting_level_to_the_win()
    {
        // The bot holds a pad: the sticks walk and look, A jumps and starts the briefing, Y flies, X and B strike,
        // the triggers run and fire the rope, all through the pad's bindings.
        var dir = Exe.TempDir();
        const int level = 10;
        using (var seed = new SqliteSettingsStore(Path.Combine(dir, "settings.db")))
        {
            seed.SetInt(ProgressKeys.First, 1);
            seed.SetInt(ProgressKeys.TotalCoins, 0);
            seed.SetInt(ProgressKeys.UnlockedLevels, level);
            seed.CommitFrame();
        }
        int frames = (int)((LevelTable.Rows[level - 1].Timer + 15f) * 60f);
        var r = Exe.Run(["--headless", "--autoplay", "--gamepad", "--level", $"{level}", "--seed", $"{level}", "--frames", $"{frames}", "--data-dir", dir], timeoutMs: 300_000);
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Contains($"autoplay: level {level} won", r.Out);
        using var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db"));
        Assert.Equal(50, store.GetInt(ProgressKeys.TotalCoins));
        Assert.Equal(level + 1, store.GetInt(ProgressKeys.UnlockedLevels));
    }
}
