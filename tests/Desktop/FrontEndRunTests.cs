/*
 * Plays one scripted trip through the front end in the real executable, once headless and, where a
 * display is found, once in a window. Prepare writes the script and seeds a settings store in a
 * fresh folder, the game runs for 300 frames with a trace, and Check then reads that trace and the
 * store the game left behind. Both runs go through the same checks, so they must end in the same
 * state.
 */
namespace TarvelHero.Desktop.Tests;

public class FrontEndRunTests
{
    // Start-up, the menu, level 1 from the carousel, pause and back to the menu, the shop, a purchase, back to the menu.
    private const string Script = """
        1 dt 0.0166667
        60 click play
        75 click Thumbnail1
        105 key Return
        110 click Desok
        130 click pause
        140 click Menu
        200 click BuyPlayer
        215 click BuyPlayer1
        220 click SuccessOk
        225 click Next1
        260 click Back
        """;

    /// <summary>
    /// Each text must turn up on some line of the trace, in no set order. They are matched as raw
    /// text, so a change in the trace's spacing or key names breaks them.
    /// </summary>
    private static readonly string[] Probes =
    {
        "\"scene\":\"Startup\"", "\"MainMenuManager.pnl\":\"MenuPnl\"", "\"MainMenuManager.pnl\":\"LevelPnl\"", "\"MainMenuManager.pnl\":\"LoadingPnl\"",
        "\"scene\":\"Level\"", "\"scene\":\"Shop\"", "\"PlayerSelect.position\":2",
    };

    private static void Check(Exe.Result r, string dir, string trace)
    {
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.DoesNotContain("did nothing", r.Err + r.Out);
        var lines = File.ReadAllLines(trace);
        foreach (var p in Probes) Assert.Contains(lines, l => l.Contains(p));
        // The script's last click is at frame 260, which leaves about 40 frames for the menu to be
        // back by the last line.
        Assert.Contains("\"scene\":\"Menu\"", lines[^1]);
        Assert.Contains("\"MainMenuManager.pnl\":\"MenuPnl\"", lines[^1]);
        using var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db"));
        Assert.Equal(1, store.GetInt("LevelNumber"));
        Assert.Equal(1, store.GetInt("Buy1"));
        // The 600 coins seeded by Prepare less one purchase at 500 leave 100.
        Assert.Equal(100, store.GetInt("TotalCoins"));
        // playlevel and the level's Menu each asked for an interstitial; the quiet start kept them from showing.
        var m = System.Text.RegularExpressions.Regex.Match(lines[^1], "\"ads.interstitials\":(\\d+)");
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) >= 2, lines[^1]);
        Assert.Contains("\"ads.shown\":0", lines[^1]);
    }

    private static string Prepare(out string script, out string trace)
    {
        var dir = Exe.TempDir();
        script = Path.Combine(dir, "run.txt");
        trace = Path.Combine(dir, "t.jsonl");
        File.WriteAllText(script, Script);
        // The block closes the store before the game opens the same file.
        using (var store = new SqliteSettingsStore(Path.Combine(dir, "settings.db")))
        {
            store.SetInt("First", 1); store.SetInt("TotalCoins", 600); store.SetInt("ToatalUnlockLevels", 1); store.SetInt("Tutorial", 1);
            store.Save();
        }
        return dir;
    }

    [Fact]
    public void A_scripted_run_goes_from_start_up_through_the_menu_into_a_level_to_the_shop_and_back_headless()
    {
        var dir = Prepare(out var script, out var trace);
        var r = Exe.Run(new[] { "--headless", "--frames", "300", "--input", script, "--trace", trace, "--data-dir", dir });
        Check(r, dir, trace);
    }

    [DisplayFact]
    public void The_same_run_in_the_window()
    {
        var dir = Prepare(out var script, out var trace);
        var shot = Path.Combine(dir, "end.png");
        var r = Exe.Run(new[] { "--frames", "300", "--input", script, "--trace", trace, "--data-dir", dir, "--screenshot", shot });
        Check(r, dir, trace);
        // The size only rules out an empty or nearly empty picture; its content is not compared.
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
