/*
 * Loads the level scene with a chosen level number and tutorial setting, then checks what the
 * player would see and touch. Level builds a fresh Runtime for each test, which disposes it at the
 * end, and time moves only when a test calls Tick, one sixtieth of a second per call. State is
 * read through named probes, objects found by name and GamePlayManager, while input goes in as
 * EventSystem clicks or a held pointer. Several results of a click are read only after a further
 * Tick.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

public class LevelSceneTests
{
    /// <summary>
    /// The settings are written before LoadNow so that the scene starts with them in the store. No
    /// Tick has run on return, so the caller sees the scene as loaded, and the caller must dispose
    /// the Runtime.
    /// </summary>
    private static Runtime Level(int level, int tutorial)
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Settings.SetInt(ProgressKeys.LevelNumber, level);
        rt.Settings.SetInt(ProgressKeys.Tutorial, tutorial);
        SceneList.RegisterAll(rt);
        rt.Scenes.LoadNow(SceneList.Level);
        return rt;
    }

    /// <summary>
    /// The cast and ToArray fail the test if the probe gives nothing or something other than
    /// strings. Order is kept, so comparing with an array checks the sequence as well as the names.
    /// </summary>
    private static string[] Shown(Runtime rt, string probe) => ((IEnumerable<string>)rt.Probes.Read(probe)!).ToArray();

    [Fact]
    public void The_level_scene_holds_every_object_the_controller_needs_and_starts_level_2_on_its_spawn_point()
    {
        using var rt = Level(2, 1);
        var g = Component.FindObjectOfType<GamePlayManager>()!;
        foreach (var name in new[] { "GamePnl", "LoadingPnl", "CompletePnl", "FailPnl", "PausePnl", "RatePnl", "DesPnl", "TutorialPnl",
                     "TimerText", "TutorialText", "DiscriptionText", "sliderH", "Run", "Jump", "Map", "Kick", "Punch", "Fly", "flyDes",
                     "TutorialButton", "Hand", "ArrowRun", "ArrowMap", "ArrowKick", "ArrowPunch", "ArrowJump", "ArrowWalk", "ArrowFly", "ArrowRope",
                     "Desok", "pause", "Resume", "Restart", "Menu", "Next", "Rate", "RateNo", "loadingBar" })
            Assert.True(rt.FindAnyByName(name) is not null, $"no object named {name}");
        // Level numbers start at 1, so of the twenty roots only number 2 may be active.
        for (int l = 1; l <= 20; l++) Assert.Equal(l == 2, g.LevelRoot(l).activeSelf);
        // PlayerPoints counts from 0, so index 1 is the spawn point of level 2.
        Assert.Equal(g.PlayerPoints[1].transform.position, g.Player.transform.position);
        Assert.Equal(100f, g.sliderH.maxValue);
        Assert.Equal(100f, GamePlayManager.Health);

        rt.Tick(1f / 60f);
        Assert.Equal(new[] { "GamePnl", "DesPnl" }, Shown(rt, "shownPanels"));
        Assert.Equal(new[] { "Run", "Jump", "Map", "Kick", "Punch", "Fly", "flyDes", "ArrowFly" }, Shown(rt, "shownControls"));
        Assert.Equal(" 01 : 10", rt.Probes.Read("TimerText"));
    }

    [Fact]
    public void The_buttons_reach_the_controller_through_the_pointer()
    {
        using var rt = Level(3, 1);
        var g = Component.FindObjectOfType<GamePlayManager>()!;
        rt.Tick(1f / 60f);
        Assert.False(EventSystem.ClickObject(rt, "Desok"));          // the briefing is still typing
        Assert.Equal(false, rt.Probes.Read("Desok.interactable"));
        Assert.True(EventSystem.ClickObject(rt, "DiscriptionText"));  // a click on the text shows it all
        // Rows counts from 0, so level 3 is Rows[2]. No Tick lies between the click and this read:
        // the full text must be there at once.
        Assert.Equal(LevelTable.Rows[2].Mission, rt.Probes.Read("DiscriptionText"));
        Assert.True(EventSystem.ClickObject(rt, "Desok"));
        Assert.True(g.tutorial1);
        Assert.False(g.DesPnl.activeSelf);
        rt.Tick(1f / 60f);
        Assert.True(EventSystem.ClickObject(rt, "pause"));
        rt.Tick(1f / 60f);
        Assert.Equal("PausePnl", g.Pnl);
        Assert.False(EventSystem.ClickObject(rt, "Next"));   // only the result panel carries it
        Assert.True(EventSystem.ClickObject(rt, "Resume"));
        rt.Tick(1f / 60f);
        Assert.Equal("GamePnl", g.Pnl);
        // Resuming must leave time at normal speed, or play would go on frozen or slowed.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Level_1_on_a_fresh_store_starts_with_the_tutorial_controls_hidden()
    {
        using var rt = Level(1, 0);
        rt.Tick(1f / 60f);
        // With the tutorial setting at 0 only the map is shown, where level 2 with the setting at
        // 1 shows eight entries.
        Assert.Equal(new[] { "Map" }, Shown(rt, "shownControls"));
        Assert.True(EventSystem.ClickObject(rt, "DiscriptionText"));
        Assert.True(EventSystem.ClickObject(rt, "Desok"));
        rt.Tick(1f / 60f);
        rt.Tick(1f / 60f);
        Assert.Contains("TutorialPnl", Shown(rt, "shownPanels"));
        // The tutorial adds the arrow for the control it is explaining, and the others stay
        // hidden.
        Assert.Equal(new[] { "Map", "ArrowMap" }, Shown(rt, "shownControls"));
        Assert.Equal("Use This Map to locate Enemies with Red Dots", rt.Probes.Read("TutorialText"));
    }

    [Fact]
    public void Each_on_screen_control_held_by_the_pointer_holds_its_input_and_lets_go_with_it()
    {
        using var rt = Level(2, 1);
        rt.Tick(1f / 60f);
        Assert.True(EventSystem.ClickObject(rt, "DiscriptionText")); // the whole briefing at once
        Assert.True(EventSystem.ClickObject(rt, "Desok"));
        rt.Tick(1f / 60f);
        var es = EventSystem.For(rt);
        // Each row has either a virtual button name or a key. Where Button is null the test reads
        // Key; otherwise Key is None and ignored. Object and button names can differ:
        // ShoulderButton must hold Fire3.
        var controls = new (string Name, string? Button, KeyCode Key)[]
        {
            ("Jump", "Jump", KeyCode.None), ("Run", "Run", KeyCode.None), ("Fly", "Fly", KeyCode.None),
            ("AimButton", "Aim", KeyCode.None), ("ShoulderButton", "Fire3", KeyCode.None), ("SprintButton", "Sprint", KeyCode.None),
            ("Punch", null, KeyCode.P), ("Kick", null, KeyCode.K),
        };
        foreach (var (name, button, key) in controls)
        {
            // Pointer 0 is the mouse, which the input system places every frame: a touch of our own.
            var centre = rt.FindAnyByName(name)!.GetComponent<RectTransform>()!.ComputeQuad().Center;
            // The press reaches the control in this frame's interface pass and the input in the next frame's poll.
            es.SetPointer(7, centre, true);
            rt.Tick(1f / 60f);
            rt.Tick(1f / 60f);
            bool held = button is not null ? Input.GetButton(button) : Input.GetKey(key);
            Assert.True(held, $"{name} did not hold {button ?? key.ToString()}");
            // The release takes the same two frames to reach the input. Pointer 7 serves every
            // row, so it must be up before the next control is pressed.
            es.SetPointer(7, centre, false);
            rt.Tick(1f / 60f);
            rt.Tick(1f / 60f);
            held = button is not null ? Input.GetButton(button) : Input.GetKey(key);
            Assert.False(held, $"{name} still holds {button ?? key.ToString()}");
        }
    }
}
