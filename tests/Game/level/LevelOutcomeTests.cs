/*
 * Checks how a run ends: when it counts as won or lost, which panel follows, and what is written
 * to cash, coins and unlocked levels. Most tests start with Playing, set the static Score and
 * Health to force an outcome, and step frames across the three-second wait between the outcome and
 * its panel. Booking happens with the result panel, or on leaving if a decided run is left before
 * that, and must happen once. At 60 frames a second, 170 frames stay inside the wait and 190 are
 * past it.
 */
namespace TarvelHero.Game.Tests;

public class LevelOutcomeTests
{
    /// <summary>
    /// Starts a run past its briefing with the tutorial done. The level is also made the newest
    /// unlocked one, so that a win raises the number; store runs after that and can set another
    /// value.
    /// </summary>
    private static LevelFixture Playing(int level, Action<ISettingsStore>? store = null)
    {
        var f = new LevelFixture(level, 1, s =>
        {
            s.SetInt(ProgressKeys.UnlockedLevels, level);
            store?.Invoke(s);
        });
        // The countdown stands still until the briefing is confirmed, so a run is not under way
        // before this call.
        f.Gm.Desok();
        f.Frames(1);
        return f;
    }

    [Fact]
    public void A_level_is_won_in_the_frame_its_score_equals_the_target_and_unlocks_the_next_level()
    {
        using var f = Playing(1);
        // Half of level 1's target of 60, so nothing may be unlocked yet.
        GamePlayManager.Score = 30;
        f.Frames(1);
        Assert.Equal(1, f.Int(ProgressKeys.UnlockedLevels));
        GamePlayManager.Score = 60;
        f.Frames(1);
        Assert.Equal(2, f.Int(ProgressKeys.UnlockedLevels));   // at the winning frame
        Assert.Equal("GamePnl", f.Gm.Pnl);
        f.Frames(170);                                           // still inside the 3 seconds
        Assert.Equal("GamePnl", f.Gm.Pnl);
        // 190 frames after the win make about 3.17 seconds, just past the wait.
        f.Frames(20);
        Assert.Equal("CompletePnl", f.Gm.Pnl);                   // odd level: straight to the result
        // Pnl names the chosen panel; the panel objects are checked one frame later.
        f.Frames(1);
        Assert.True(f.Gm.CompletePnl.activeSelf);
        Assert.False(f.Gm.GamePnl.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(2, f.Int(ProgressKeys.UnlockedLevels));     // once only
    }

    [Theory]
    [InlineData(270, 300, 100f, "CompletePnl")]   // two events in one frame carry 240 past 270: still a win
    [InlineData(270, 270, 0f, "FailPnl")]         // health out in the winning frame: the failure comes first
    [InlineData(0, 0, 100f, "GamePnl")]           // a target of 0 is never won
    public void A_run_is_won_when_its_score_first_reaches_or_passes_the_target(int target, int score, float health, string panel)
    {
        // Level 4 is even and would stop at the rate prompt; a rated player goes straight to the
        // result.
        using var f = Playing(4, s => s.SetInt(ProgressKeys.RateUs, 1));
        // Replaces the level's own target of 270 with the one of the case.
        f.Gm.TotalCash = target;
        GamePlayManager.Score = 240;
        f.Frames(1);
        // Score and health change between two frames, so the controller meets both in the same
        // frame and its order of checks decides.
        GamePlayManager.Score = score;
        GamePlayManager.Health = health;
        f.Frames(200);
        Assert.Equal(panel, f.Gm.Pnl);
        // A win on level 4 unlocks level 5; a failure or an undecided run leaves the number at 4.
        Assert.Equal(panel == "CompletePnl" ? 5 : 4, f.Int(ProgressKeys.UnlockedLevels));
    }

    [Theory]
    [InlineData(false)]   // the countdown runs out under the open rate prompt
    [InlineData(true)]    // health runs out while the win waits
    public void A_won_run_stays_won_and_books_once_whatever_happens_after(bool healthLost)
    {
        using var f = Playing(4, s => { s.SetInt(ProgressKeys.TotalCash, 1000); s.SetInt(ProgressKeys.TotalCoins, 7); });
        GamePlayManager.Score = 270;
        f.Frames(1);
        // With 2 seconds left the countdown ends well within the ten seconds of frames below, so a
        // timeout gets its chance to overturn the win.
        f.Gm.Timer = 2f;
        if (healthLost) GamePlayManager.Health = 0f;
        f.Frames(600);
        Assert.True(f.Gm.RatePnl.activeSelf);
        Assert.Equal("GamePnl", f.Gm.Pnl);
        Assert.Equal(RunOutcome.Won, f.Gm.Outcome);
        Assert.Equal(0, f.Death.Calls);
        Assert.Equal(1000, f.Int(ProgressKeys.TotalCash));   // nothing booked until the player answers
        f.Gm.RateNo();
        f.Frames(30);
        Assert.Equal("CompletePnl", f.Gm.Pnl);
        // The cash grows by the score, 1000 + 270, and the coins by 50 for the win, 7 + 50.
        Assert.Equal(1270, f.Int(ProgressKeys.TotalCash));
        Assert.Equal(57, f.Int(ProgressKeys.TotalCoins));
        Assert.False(f.Gm.FailPnl.activeSelf);
    }

    /// <summary>
    /// A win on level 1 adds 60 cash and 50 coins; a loss at 30 points adds 30 cash and no coins.
    /// </summary>
    [Theory]
    [InlineData(true, "Menu", 1060, 57)]
    [InlineData(true, "Restart", 1060, 57)]
    [InlineData(true, "Next", 1060, 57)]
    [InlineData(false, "Menu", 1030, 7)]
    public void A_decided_run_left_before_its_panel_appears_books_what_the_panel_would_have(bool won, string exit, int cash, int coins)
    {
        using var f = Playing(1, s => { s.SetInt(ProgressKeys.TotalCash, 1000); s.SetInt(ProgressKeys.TotalCoins, 7); });
        GamePlayManager.Score = won ? 60 : 30;
        if (!won) GamePlayManager.Health = 0f;
        // One second into the three-second wait: the outcome is decided, but its panel has not
        // appeared and nothing is booked.
        f.Frames(60);
        f.Gm.pause();
        f.Frames(2);
        // The totals are read with no frame in between, so the exit call itself has to do the
        // booking.
        Leave(f.Gm, exit);
        Assert.Equal(cash, f.Int(ProgressKeys.TotalCash));
        Assert.Equal(coins, f.Int(ProgressKeys.TotalCoins));
        Assert.Equal(won ? 2 : 1, f.Int(ProgressKeys.UnlockedLevels));
        Leave(f.Gm, exit);                    // a second press books nothing more
        Assert.Equal(cash, f.Int(ProgressKeys.TotalCash));
    }

    [Fact]
    public void Leaving_from_the_result_panel_or_an_undecided_run_books_nothing_more()
    {
        using (var f = Playing(1, s => s.SetInt(ProgressKeys.TotalCash, 1000)))
        {
            GamePlayManager.Score = 60;
            // Once the panel is up the run is booked; had Next booked again, the cash would be
            // 1120.
            f.FramesUntil(() => f.Gm.CompletePnl.activeSelf);
            f.Gm.Next();
            Assert.Equal(1060, f.Int(ProgressKeys.TotalCash));
        }
        using (var f = Playing(1, s => s.SetInt(ProgressKeys.TotalCash, 1000)))
        {
            // Half the target with health left: neither won nor lost, so there is no outcome to
            // book.
            GamePlayManager.Score = 30;
            f.Gm.pause();
            f.Frames(2);
            f.Gm.Menu();
            Assert.Equal(1000, f.Int(ProgressKeys.TotalCash));   // a run given up before its end books nothing
        }
    }

    /// <summary>
    /// Any exit name other than Menu or Restart presses Next.
    /// </summary>
    private static void Leave(GamePlayManager g, string exit)
    {
        switch (exit)
        {
            case "Menu": g.Menu(); break;
            case "Restart": g.Restart(); break;
            default: g.Next(); break;
        }
    }

    /// <summary>
    /// Replaying level 3 with 5 unlocked changes nothing, while winning level 5 gives 6. Winning
    /// the last level stores 21, one past the end of the table.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(20, 20, 21)]
    public void Only_winning_the_newest_level_unlocks_one_more(int level, int unlocked, int expected)
    {
        using var f = new LevelFixture(level, 1, s => s.SetInt(ProgressKeys.UnlockedLevels, unlocked));
        f.Gm.Desok();
        // Uses the target the controller took for this level. Half a second of frames is enough,
        // because the unlock comes with the win and not with the panel.
        GamePlayManager.Score = f.Gm.TotalCash;
        f.Frames(30);
        Assert.Equal(expected, f.Int(ProgressKeys.UnlockedLevels));
    }

    [Fact]
    public void A_won_run_books_cash_then_coins_once_and_the_labels_show_them()
    {
        using var f = Playing(1, s => { s.SetInt(ProgressKeys.TotalCash, 1000); s.SetInt(ProgressKeys.TotalCoins, 7); });
        GamePlayManager.Score = 60;
        f.FramesUntil(() => f.Gm.Pnl == "CompletePnl");
        // Extra frames with the panel open would reveal a second booking or a second win sound.
        f.Frames(30);
        Assert.Equal(1060, f.Int(ProgressKeys.TotalCash));
        Assert.Equal(57, f.Int(ProgressKeys.TotalCoins));
        Assert.Equal("1060", f.Gm.TotalCashText.text);
        Assert.Equal("60", f.Gm.LevelCashText.text);
        // The coin label shows the new total of 57, not the 50 just earned.
        Assert.Equal("57", f.Gm.CoinsText.text);
        var played = f.Rt.GetSystem<AudioSystem>().Recorder;
        Assert.NotNull(played);
        Assert.Single(played!.Records, p => p.Clip == "win" && p.Kind == AudioEventKind.Play);
    }

    [Fact]
    public void A_lost_run_adds_its_score_to_cash_but_no_coins_and_tries_the_death_reaction_once()
    {
        using var f = Playing(3, s => { s.SetInt(ProgressKeys.TotalCash, 10); s.SetInt(ProgressKeys.TotalCoins, 5); });
        GamePlayManager.Score = 30;
        GamePlayManager.Health = 0f;
        f.FramesUntil(() => f.Gm.Pnl == "FailPnl");
        f.Frames(30);
        // The score is added although the run is lost: 10 + 30 = 40.
        Assert.Equal(40, f.Int(ProgressKeys.TotalCash));
        Assert.Equal(5, f.Int(ProgressKeys.TotalCoins));
        Assert.Equal(1, f.Death.Calls);
        // In this order the labels show the coin total, the new cash total and the cash of this
        // run.
        Assert.Equal(new[] { "5", "40", "30" }, new[] { f.Gm.LevelFailtext.text, f.Gm.TotalfailText.text, f.Gm.Levelfailcashtext.text });
        Assert.True(f.Gm.FailPnl.activeSelf);
    }

    [Theory]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(3, 0, false)]
    public void Even_levels_offer_the_rate_prompt_until_the_player_rated(int level, int rated, bool prompt)
    {
        using var f = Playing(level, s => s.SetInt(ProgressKeys.RateUs, rated));
        GamePlayManager.Score = f.Gm.TotalCash;
        f.Frames(200);
        Assert.Equal(prompt, f.Gm.RatePnl.activeSelf);
        // While the prompt is open Pnl still reads GamePnl; the result panel waits for the answer.
        Assert.Equal(prompt ? "GamePnl" : "CompletePnl", f.Gm.Pnl);
        if (!prompt) return;
        Assert.Equal(1f, Time.timeScale);
        // Rating stores the flag that stops later prompts, opens the store page and lets the run
        // go on to its result.
        f.Gm.Rate();
        f.Frames(2);
        Assert.Equal("CompletePnl", f.Gm.Pnl);
        Assert.Equal(1, f.Int(ProgressKeys.RateUs));
        // The runtime's services record opened addresses, so the test reads the address from
        // there.
        var opened = Assert.Single(((RecordingServices)f.Rt.Services).Opened);
        Assert.Equal("/store/apps/details", opened.AbsolutePath);
        // The identifier is escaped, so characters reserved in a query can't alter the address.
        Assert.Equal("?id=" + Uri.EscapeDataString(Application.identifier), opened.Query);
    }

    [Fact]
    public void Pausing_during_the_wait_after_a_win_holds_the_wait()
    {
        using var f = Playing(1);
        GamePlayManager.Score = 60;
        f.Frames(60);                  // one of the three seconds
        f.Gm.pause();
        // Ten seconds of paused frames, far more than the two seconds of the wait still left.
        f.Frames(600);
        Assert.Equal("PausePnl", f.Gm.Pnl);
        Assert.True(f.Gm.PausePnl.activeSelf);
        f.Gm.Resume();
        // 60 frames before the pause and 100 after it make about 2.7 seconds, still short of
        // three; the next 40 pass it.
        f.Frames(100);
        Assert.Equal("GamePnl", f.Gm.Pnl);
        f.Frames(40);
        Assert.Equal("CompletePnl", f.Gm.Pnl);
    }

    [Fact]
    public void A_level_number_outside_the_table_fails_three_seconds_after_the_start()
    {
        // Level 0 has no row in the table. The briefing is not confirmed here, so this failure
        // does not depend on the countdown.
        using var f = new LevelFixture(0);
        for (int l = 1; l <= 20; l++) Assert.False(f.Gm.LevelRoot(l).activeSelf);
        f.Frames(170);
        Assert.Equal("GamePnl", f.Gm.Pnl);
        f.Frames(20);
        Assert.Equal("FailPnl", f.Gm.Pnl);
        Assert.Equal(1, f.Death.Calls);   // the controller asks; the death reaction itself ignores it while health is left
    }

    [Fact]
    public void Next_sets_the_level_panel_flag_and_loads_the_menu_behind_the_loading_panel()
    {
        using var f = Playing(1);
        GamePlayManager.Score = 60;
        f.FramesUntil(() => f.Gm.Pnl == "CompletePnl");
        f.Gm.Next();
        Assert.True(GamePlayManager.NextButtonClicked);
        // The result panel had stopped time at 0; Next must set it going again before the menu
        // loads.
        Assert.Equal(1f, Time.timeScale);
        f.Frames(1);
        Assert.True(f.Gm.LoadingPnl.activeSelf);
        f.FramesUntil(() => SceneManager.GetActiveScene().name == "Menu", 20);
        // The flag is static, so it outlives the level scene and can be read once the menu is
        // active.
        Assert.True(GamePlayManager.NextButtonClicked);
    }

    [Fact]
    public void Restart_reloads_the_level_and_every_run_starts_clean()
    {
        using var f = Playing(3);
        GamePlayManager.Score = 30;
        GamePlayManager.Health = 0f;
        f.FramesUntil(() => f.Gm.Pnl == "FailPnl");
        var before = f.Gm;
        f.Gm.Restart();
        // Waits for the old controller to be destroyed: a destroyed object compares equal to null
        // although the variable still refers to it.
        f.FramesUntil(() => before == null, 20);
        var again = Component.FindObjectOfType<GamePlayManager>()!;
        Assert.NotSame(before, again);
        // Score and Health are static and keep their values across a reload, so the new run has to
        // reset them itself.
        Assert.Equal(0, GamePlayManager.Score);
        Assert.Equal(100f, GamePlayManager.Health);
        Assert.Equal("GamePnl", again.Pnl);
        // Five seconds, longer than the three-second wait, so a sequence left over from the lost
        // run would show itself.
        f.Frames(300);
        Assert.Equal("GamePnl", again.Pnl);   // no stale failure sequence lands in the new run
    }
}
