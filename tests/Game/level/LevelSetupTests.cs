/*
 * Checks what a level looks like once loaded, the table its values come from, the countdown label
 * and the tutorial. Loading alone sets the timer, target, spawn point and controls, so the setup
 * test runs no frames. Desok confirms the briefing and starts the countdown, and the tutorial
 * takes its steps from the time that has run since then. Tests therefore read Timer to find the
 * moment a step is due.
 */
namespace TarvelHero.Game.Tests;

public class LevelSetupTests
{
    /// <summary>
    /// The columns are level, seconds, target score, index of the spawn point, and whether the fly
    /// button shows. Levels count from 1 and points from 0, so level 7 starts at index 6.
    /// </summary>
    [Theory]
    [InlineData(1, 170, 60, 0, false)]
    [InlineData(2, 70, 240, 1, true)]
    [InlineData(4, 100, 270, 3, true)]
    [InlineData(7, 210, 450, 6, true)]
    [InlineData(11, 400, 360, 10, true)]
    [InlineData(16, 300, 720, 15, true)]
    [InlineData(20, 400, 870, 19, true)]
    public void Each_level_sets_its_countdown_target_spawn_point_root_and_fly_button(int level, float timer, int target, int point, bool fly)
    {
        using var f = new LevelFixture(level);
        var g = f.Gm;
        Assert.Equal(timer, g.Timer);
        Assert.Equal(target, g.TotalCash);
        Assert.Equal(LevelTable.Rows[level - 1].Mission, g.DiscriptionText.text);
        Assert.Equal(f.Points[point].transform.position, f.Player.transform.position);
        // Compares by angle, because a rotation carried over through the transforms may differ by
        // rounding.
        Assert.True(Quaternion.Angle(f.Points[point].transform.rotation, f.Player.transform.rotation) < 0.01f);
        for (int l = 1; l <= 20; l++) Assert.Equal(l == level, g.LevelRoot(l).activeSelf);
        Assert.Equal(fly, g.Fly.activeSelf);
        // Level 2 is the first with the fly button, and the only one that points it out with an
        // arrow and a description.
        Assert.Equal(level == 2, g.ArrowFly.activeSelf);
        Assert.Equal(level == 2, g.flyDes.activeSelf);
        Assert.True(g.DesPnl.activeSelf);
        Assert.Equal(0, GamePlayManager.Score);
        Assert.Equal(100f, GamePlayManager.Health);
    }

    [Fact]
    public void The_table_holds_twenty_levels_whose_targets_are_whole_scoring_events_and_texts_as_written()
    {
        Assert.Equal(20, LevelTable.Rows.Length);
        Assert.All(LevelTable.Rows, r => Assert.Equal(0, r.TotalCash % 30));
        // The targets in scoring events of 30 points: level 2 needs 8 for 240, level 20 needs 29
        // for 870.
        Assert.Equal(new[] { 2, 8, 2, 9, 2, 5, 15, 5, 7, 10, 12, 8, 18, 10, 7, 24, 9, 10, 5, 29 }, LevelTable.Rows.Select(r => r.TotalCash / 30));
        Assert.StartsWith(" Hero, we have an emergency", LevelTable.Rows[4].Mission);
        Assert.Contains("fight with  dangerous enemies", LevelTable.Rows[17].Mission);
        Assert.Equal(Enumerable.Range(0, 20), LevelTable.Rows.Select(r => r.SpawnPoint));
        // Find takes the level number, counted from 1, so 0 and 21 lie just outside the table and
        // give null.
        Assert.Null(LevelTable.Find(0));
        Assert.Null(LevelTable.Find(21));
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 69.6 gives 1 minute and 9 seconds. Negative and NaN timers
    /// show zero.
    /// </summary>
    [Theory]
    [InlineData(170f, " 02 : 50")]
    [InlineData(69.6f, " 01 : 09")]
    [InlineData(59.6f, " 00 : 59")]   // never " 00 : 60"
    [InlineData(60f, " 01 : 00")]
    [InlineData(1f, " 00 : 01")]
    [InlineData(0.99f, " 00 : 00")]   // the run has timed out
    [InlineData(-1.2f, " 00 : 00")]   // never negative while the failure waits
    [InlineData(float.NaN, " 00 : 00")]
    [InlineData(400f, " 06 : 40")]
    public void The_countdown_label_shows_the_whole_minutes_and_seconds_left(float timer, string label) =>
        Assert.Equal(label, GamePlayManager.FormatCountdown(timer));

    [Fact]
    public void The_label_reads_zero_from_the_frame_the_run_times_out_until_the_failed_panel()
    {
        using var f = new LevelFixture(3);
        f.Gm.Desok();
        f.Gm.Timer = 2.5f;
        while (f.Gm.Pnl != "FailPnl")
        {
            f.Frames(1);
            // Timer is read after the frame, so label and timer must agree within the same frame,
            // including the one that brings up the failed panel.
            var expected = f.Gm.Timer >= 2f ? " 00 : 02" : f.Gm.Timer >= 1f ? " 00 : 01" : " 00 : 00";
            Assert.Equal(expected, f.Gm.TimerText.text);
        }
        // The run times out when the timer drops below 1 and the panel follows three seconds
        // later; the timer keeps running meanwhile and so ends below -2.
        Assert.True(f.Gm.Timer < -2f);
    }

    private static readonly string[] Buttons = { "Run", "Jump", "Kick", "Punch" };

    [Fact]
    public void The_first_level_1_runs_the_tutorial_step_by_step_and_remembers_its_end()
    {
        using var f = new LevelFixture(1, tutorial: 0);
        var g = f.Gm;
        Assert.All(new[] { g.Run, g.Jump, g.Fly, g.Kick, g.Punch, g.TutorialPnl, g.TutorialButton, g.ArrowMap, g.ArrowWalk }, o => Assert.False(o.activeSelf));
        Assert.True(g.Map.activeSelf);

        f.Frames(120);
        Assert.Equal(170f, g.Timer);       // held until the briefing is confirmed
        Assert.Equal("", g.TutorialText.text);

        g.Desok();
        Assert.True(g.TutorialPnl.activeSelf);
        f.Frames(2);
        Assert.Equal("Use This Map to locate Enemies with Red Dots", g.TutorialText.text);
        Assert.True(g.ArrowMap.activeSelf);

        // The steps follow the countdown from 170: below 159.9 is just over 10 seconds in, below
        // 134.9 just over 35, and below 129.9 just over 40.
        f.FramesUntil(() => g.Timer < 159.9f);
        Assert.Equal("Use this Button to Run faster", g.TutorialText.text);
        Assert.True(g.Run.activeSelf);
        Assert.False(g.ArrowWalk.activeSelf);

        f.FramesUntil(() => g.Timer < 134.9f);
        Assert.Equal("Good luck hero, you are good to go ", g.TutorialText.text);
        Assert.True(g.TutorialButton.activeSelf);
        // Find sees only active objects, so this also shows that Run, revealed in an earlier step,
        // is hidden again.
        Assert.All(Buttons, b => Assert.False(GameObject.Find(b) is not null));
        // The tutorial counts as done only at its very end, five seconds after this message.
        Assert.Equal(0, f.Int(ProgressKeys.Tutorial));

        f.FramesUntil(() => g.Timer < 129.9f);
        Assert.Equal(1, f.Int(ProgressKeys.Tutorial));
        Assert.All(new[] { g.Run, g.Jump, g.Kick, g.Punch, g.Map }, o => Assert.True(o.activeSelf));
        Assert.False(g.TutorialPnl.activeSelf);
        Assert.False(g.Hand.activeSelf);
        // The loop stops at the first frame past 40.1 seconds, which leaves room for one frame's
        // length.
        Assert.InRange(170f - g.Timer, 40f, 40.2f);
    }

    [Fact]
    public void Without_the_tutorial_no_control_is_hidden_and_the_briefing_shows_no_tutorial_panel()
    {
        using var f = new LevelFixture(1, tutorial: 1);
        var g = f.Gm;
        // The fixture builds this panel active; it is switched off so that Desok would have to
        // switch it on to fail the test.
        g.TutorialPnl.SetActive(false);
        g.Desok();
        f.Frames(60);
        Assert.False(g.TutorialPnl.activeSelf);
        Assert.All(new[] { g.Run, g.Jump, g.Kick, g.Punch, g.Map }, o => Assert.True(o.activeSelf));
        Assert.False(g.tutorial2);
    }

    [Fact]
    public void Confirming_the_briefing_late_does_not_shorten_the_countdown()
    {
        using var f = new LevelFixture(3);
        // Ten seconds of waiting at the briefing must take nothing from level 3's 100 seconds.
        f.Frames(600);
        Assert.Equal(100f, f.Gm.Timer);
        f.Gm.Desok();
        f.Frames(30);
        Assert.InRange(f.Gm.Timer, 99.45f, 99.55f);
        // About 99.5 seconds are left: 1 minute and 39 whole seconds.
        Assert.Equal(" 01 : 39", f.Gm.TimerText.text);
    }
}
