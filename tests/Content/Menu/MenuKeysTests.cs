/*
 * Drives the start-up and menu scenes with simulated input and checks the panel, focus and
 * settings that result. Game writes the unlock count, loads the start-up scene and runs sixty
 * frames, so each test begins in the menu. Its helpers send a key, run frames and look up the menu
 * objects. The rebinding test adds Pad as a second input source, and the others use scripted keys
 * only. A press takes effect only as frames run, which is why the helpers tick after it.
 */
using TarvelHero.Game;

namespace TarvelHero.Content.Tests;

/// <summary>The real start-up and menu scenes driven by keys alone, as a keyboard or gamepad player would.</summary>
public class MenuKeysTests
{
    private sealed class Game : IDisposable
    {
        public readonly Runtime Rt = new(new RuntimeOptions { LogToConsole = false });
        public readonly ScriptedInputSource Keys = new();

        public Game(int unlocked)
        {
            Rt.GetSystem<InputSystem>().AddSource(Keys);
            Rt.Settings.SetInt("First", 1);
            Rt.Settings.SetInt("ToatalUnlockLevels", unlocked);
            // This flag is static and outlives a Runtime, so it is cleared before the load in case
            // an earlier test left it set.
            GamePlayManager.NextButtonClicked = false;
            SceneList.RegisterAll(Rt);
            Rt.Scenes.LoadNow(SceneList.Startup);
            Frames(60);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Tick(1f / 60f); }
        public void Press(KeyCode k) { Keys.PressKey(k); Frames(20); }
        /// <summary>
        /// Looked up on each access and not stored, because the object belongs to the scene that is
        /// loaded at that moment.
        /// </summary>
        public MenuNavigator Nav => Component.FindObjectOfType<MenuNavigator>()!;
        public MainMenuManager Menu => Component.FindObjectOfType<MainMenuManager>()!;
        public void Dispose() => Rt.Dispose();
    }

    /// <summary>A gamepad whose buttons are pressed for one frame at a time.</summary>
    private sealed class Pad : IInputSource
    {
        public GamepadButton? Next;

        public void Poll(InputFrame frame)
        {
            // Next is cleared as soon as it is reported, so the button is down for one poll and up
            // in the following one, which makes a single press.
            if (Next is { } b) frame.HoldPadButton(b);
            Next = null;
        }
    }

    [Fact]
    public void The_controls_card_rebinds_a_pad_button_by_the_next_pad_press_start_keeps_it_and_reset_gives_it_back()
    {
        using var g = new Game(unlocked: 1);
        var pad = new Pad();
        g.Rt.GetSystem<InputSystem>().AddSource(pad);
        void Click(string name) { Assert.True(EventSystem.ClickObject(g.Rt, name), name); g.Frames(5); }
        // Sets the button for the next poll, then runs five frames: the first takes the press and
        // the rest let the panel respond.
        void PadPress(GamepadButton b) { pad.Next = b; g.Frames(5); }
        string Label(string name) => GameObject.Find(name)!.GetComponentInChildren<Text>()!.text;

        Click("setting");
        Click("Controls");
        Assert.Equal("A", Label("PadJump"));
        Click("PadJump");
        Assert.Equal(ControlsPanel.Awaiting, Label("PadJump"));
        Assert.Equal("PadJump", g.Nav.Focused?.name);   // the focus frame follows the pointer's click
        PadPress(GamepadButton.X);
        Assert.Equal("X", Label("PadJump"));
        Assert.Equal("A", Label("PadPunch"));   // swapped
        // The binding is stored as the number of the button, under a key named after the action.
        Assert.Equal((int)GamepadButton.X, g.Rt.Settings.GetInt("Pad.Jump"));

        Click("PadFly");
        Click("PadPunch");   // choosing another box gives the first its button back
        Assert.Equal("Y", Label("PadFly"));
        Click("PadFly");
        // Start ends the wait without binding anything: the label returns to Y and no setting is
        // written for Fly.
        PadPress(GamepadButton.Start);
        Assert.Equal("Y", Label("PadFly"));
        Assert.False(g.Rt.Settings.HasKey("Pad.Fly"));
        Assert.Equal("settingPnl", g.Menu.pnl);   // the press that ended the wait did not leave the card's panel

        Click("ResetKeys");
        Assert.Equal("A", Label("PadJump"));
        // Reset removes the stored key instead of writing the default into it, so the binding
        // falls back to A.
        Assert.False(g.Rt.Settings.HasKey("Pad.Jump"));
    }

    [Fact]
    public void Keys_open_the_level_panel_move_the_carousel_and_play_only_an_unlocked_level()
    {
        using var g = new Game(unlocked: 2);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal("play", g.Nav.Focused?.name);
        g.Press(KeyCode.Return);
        Assert.Equal("LevelPnl", g.Menu.pnl);
        Assert.Equal("Thumbnail1", g.Nav.Focused?.name);
        // Two steps right from Thumbnail1 reach Thumbnail3, one past the two unlocked levels.
        // Focus can move onto a locked level, but Return must not start it.
        g.Press(KeyCode.RightArrow);
        g.Press(KeyCode.RightArrow);
        g.Frames(60);
        Assert.Equal("Thumbnail3", g.Nav.Focused?.name);
        g.Press(KeyCode.Return);                       // level 3 is locked: its lock takes the press
        Assert.Equal("LevelPnl", g.Menu.pnl);
        g.Press(KeyCode.LeftArrow);
        g.Frames(60);
        Assert.Equal("Thumbnail2", g.Nav.Focused?.name);
        g.Press(KeyCode.Return);
        // The choice is stored first; the Level scene is checked only after ten more frames.
        Assert.Equal(2, g.Rt.Settings.GetInt("LevelNumber"));
        g.Frames(10);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Escape_goes_back_and_on_the_main_panel_asks_before_leaving()
    {
        using var g = new Game(unlocked: 1);
        g.Press(KeyCode.DownArrow);
        Assert.Equal("BuyPlayer", g.Nav.Focused?.name);
        // The second step down moves from BuyPlayer to the settings button, which Return then
        // opens.
        g.Press(KeyCode.DownArrow);
        g.Press(KeyCode.Return);
        Assert.Equal("settingPnl", g.Menu.pnl);
        g.Press(KeyCode.Escape);
        Assert.Equal("MenuPnl", g.Menu.pnl);
        g.Press(KeyCode.Escape);
        Assert.Equal("EscapePnl", g.Menu.pnl);
        // Escape on the question itself counts as no: it closes the question and must not request
        // a quit.
        g.Press(KeyCode.Escape);
        Assert.Equal("MenuPnl", g.Menu.pnl);
        Assert.False(g.Rt.QuitRequested);
        // The question focuses its safe answer: Escape then Enter out of habit stays in the game.
        g.Press(KeyCode.Escape);
        Assert.Equal("No", g.Nav.Focused?.name);
        g.Press(KeyCode.Return);
        Assert.Equal("MenuPnl", g.Menu.pnl);
        Assert.False(g.Rt.QuitRequested);
    }
}
