/*
 * Pins down what game code reads from the static input class after a tick, given what the devices
 * and the script delivered. Each runtime test sets state on the fakes from InputRig, calls Tick so
 * that the input system polls its sources, and then reads; a change to a fake is not seen until
 * the next Tick. Down and up readings compare one frame with the one before, so the number of
 * ticks between assertions matters. Script parsing and the binding table are tested without a
 * runtime, and a second class checks that warm frames allocate nothing.
 */
using In = TarvelHero.Platform.Input;

namespace TarvelHero.Platform.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void Stick_values_arrive_as_delivered_and_keys_give_whole_steps()
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        // A value as small as 0.05 has to come through unchanged, so a dead zone added to the
        // input system would break this.
        dev.Sticks[GamepadAxis.LeftX] = 0.05f;
        dev.Sticks[GamepadAxis.LeftY] = 0.11f;
        rt.Tick(0.016f);
        Assert.Equal(0.05f, In.GetAxis("Horizontal"));
        Assert.Equal(0.11f, In.GetAxisRaw("Vertical"));

        // No easing towards a new value: it is there in the frame it is delivered.
        dev.Sticks[GamepadAxis.LeftX] = -0.8f;
        rt.Tick(0.016f);
        Assert.Equal(-0.8f, In.GetAxis("Horizontal"));

        // With the sticks emptied the fake delivers no stick values, so the full step of 1 comes
        // from the D key alone.
        dev.Sticks.Clear();
        dev.Keys.Add(KeyCode.D);
        rt.Tick(0.016f);
        Assert.Equal(1f, In.GetAxis("Horizontal"));
        // D gives +1 and LeftArrow -1 on the same axis. Opposite keys cancel to 0, and neither
        // wins by being pressed later.
        dev.Keys.Add(KeyCode.LeftArrow);
        rt.Tick(0.016f);
        Assert.Equal(0f, In.GetAxis("Horizontal"));

        // Keyboard and stick add up and stay within -1..1.
        dev.Keys.Clear();
        // Vertical adds up to 1 + 0.5 = 1.5 and is cut to 1, while Horizontal is 1 - 0.25 = 0.75
        // and stays as it is. The limit applies to the sum.
        dev.Keys.Add(KeyCode.W);
        dev.Sticks[GamepadAxis.LeftY] = 0.5f;
        dev.Sticks[GamepadAxis.LeftX] = -0.25f;
        dev.Keys.Add(KeyCode.D);
        rt.Tick(0.016f);
        Assert.Equal(1f, In.GetAxis("Vertical"));
        Assert.Equal(0.75f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_button_is_down_only_in_the_frame_it_goes_down_and_up_in_the_frame_it_is_let_go()
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        var seen = new List<(bool down, bool held, bool up)>();
        dev.Keys.Add(KeyCode.Space);
        // Space is held over three ticks and then released for two. Only the first tick reports
        // down and only the fourth reports up; on that fourth tick held is already false.
        for (int i = 0; i < 3; i++) { rt.Tick(0.016f); seen.Add((In.GetButtonDown("Jump"), In.GetButton("Jump"), In.GetButtonUp("Jump"))); }
        dev.Keys.Clear();
        for (int i = 0; i < 2; i++) { rt.Tick(0.016f); seen.Add((In.GetButtonDown("Jump"), In.GetButton("Jump"), In.GetButtonUp("Jump"))); }
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Theory]
    [InlineData(GamepadButton.A, "Jump")]
    [InlineData(GamepadButton.LeftBumper, "Aim")]
    [InlineData(GamepadButton.LeftStick, "Sprint")]
    public void Gamepad_buttons_hold_their_named_buttons(GamepadButton pad, string name)
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        dev.Pad.Add(pad);
        rt.Tick(0.016f);
        Assert.True(In.GetButtonDown(name));
    }

    [Fact]
    public void The_left_trigger_holds_Run_beyond_half_travel_and_gamepad_B_presses_K()
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        // The trigger is analog but drives a button, so 0.4 must not hold Run and 0.9 must. The
        // exact value of one half is not tested.
        dev.Sticks[GamepadAxis.LeftTrigger] = 0.4f;
        rt.Tick(0.016f);
        Assert.False(In.GetButton("Run"));
        dev.Sticks[GamepadAxis.LeftTrigger] = 0.9f;
        dev.Pad.Add(GamepadButton.B);
        rt.Tick(0.016f);
        Assert.True(In.GetButton("Run"));
        // The pad button shows up as a key press, so game code that asks for the key K needs no
        // gamepad case of its own.
        Assert.True(In.GetKeyDown(KeyCode.K));
        // The right trigger fires the rope's key the same way.
        Assert.False(In.GetKey(KeyCode.G));
        dev.Sticks[GamepadAxis.RightTrigger] = 0.9f;
        rt.Tick(0.016f);
        Assert.True(In.GetKeyDown(KeyCode.G));
    }

    [Fact]
    public void A_scripted_press_lasts_exactly_one_frame()
    {
        var (rt, _, _, script) = InputRig.Make();
        using var _ = rt;
        // Both presses are queued before the tick. The first tick shows them down and held, the
        // second shows only the release, and the third shows nothing, without the script having to
        // let go.
        script.Press("Fly");
        script.PressKey(KeyCode.P);
        rt.Tick(0.016f);
        Assert.True(In.GetButtonDown("Fly") && In.GetButton("Fly"));
        Assert.True(In.GetKeyDown(KeyCode.P) && In.GetKey(KeyCode.P));
        rt.Tick(0.016f);
        Assert.False(In.GetButton("Fly"));
        Assert.True(In.GetButtonUp("Fly"));
        Assert.False(In.GetKey(KeyCode.P));
        Assert.True(In.GetKeyUp(KeyCode.P));
        rt.Tick(0.016f);
        Assert.False(In.GetButtonUp("Fly") || In.GetKeyUp(KeyCode.P));
    }

    [Fact]
    public void Scripted_axes_and_touches_hold_until_changed()
    {
        var (rt, _, _, script) = InputRig.Make();
        using var _ = rt;
        // Unlike Press, an axis or a touch count stays in force, which is why two ticks pass
        // before reading. A script has to set it back to 0 itself.
        script.SetAxis("Vertical", 0.3f);
        script.Touches = 2;
        rt.Tick(0.016f);
        rt.Tick(0.016f);
        Assert.Equal(0.3f, In.GetAxis("Vertical"));
        Assert.Equal(2, In.touchCount);
        script.SetAxis("Vertical", 0f);
        script.Touches = 0;
        rt.Tick(0.016f);
        Assert.Equal(0f, In.GetAxis("Vertical"));
        Assert.Equal(0, In.touchCount);
    }

    [Fact]
    public void Mouse_motion_turns_the_camera_only_with_the_right_button_held_or_the_pointer_captured()
    {
        var (rt, _, dev, script) = InputRig.Make();
        using var _ = rt;
        // The fake device reports this same motion on every poll, so Mouse X changes below only
        // because the permission to turn changes.
        dev.MouseDelta = new Vector2(5, -3);
        rt.Tick(0.016f);
        Assert.Equal(0f, In.GetAxis("Mouse X"));

        // Motion is scaled by 0.1: 5 becomes 0.5 and -3 becomes -0.3. The same button also holds
        // Aim.
        dev.Keys.Add(KeyCode.Mouse1);
        rt.Tick(0.016f);
        Assert.Equal(0.5f, In.GetAxis("Mouse X"), 5);
        Assert.Equal(-0.3f, In.GetAxis("Mouse Y"), 5);
        Assert.True(In.GetButton("Aim"));
        dev.Keys.Clear();

        // The right button was released just above, so from here on the capture alone lets the
        // motion through. The scripted Tab ends by itself after one frame, which lets a later
        // PressKey count as a new press.
        script.PressKey(KeyCode.Tab);
        rt.Tick(0.016f);
        Assert.True(In.pointerCaptured);
        rt.Tick(0.016f);
        Assert.Equal(0.5f, In.GetAxis("Mouse X"), 5);

        script.PressKey(KeyCode.Tab); // toggles back
        rt.Tick(0.016f);
        Assert.False(In.pointerCaptured);
        Assert.Equal(0f, In.GetAxis("Mouse X"));

        script.PressKey(KeyCode.Tab);
        rt.Tick(0.016f);
        // The first Escape finds the pointer captured and frees it. The second finds it free and
        // must leave it so, where a toggle like Tab's would capture it again.
        script.PressKey(KeyCode.Escape); // releases, never captures
        rt.Tick(0.016f);
        Assert.False(In.pointerCaptured);
        script.PressKey(KeyCode.Escape);
        rt.Tick(0.016f);
        Assert.False(In.pointerCaptured);
    }

    [Fact]
    public void The_pointer_reads_from_the_bottom_left_and_from_the_top_left()
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        // Only Y differs between the two readings: 720 - 700 = 20. X is 40 in both.
        dev.Pointer = new Vector2(40, 700);
        rt.Tick(0.016f);
        Assert.Equal(new Vector3(40, 700, 0), In.mousePosition);
        Assert.Equal(new Vector2(40, 20), In.mousePositionTopLeft); // 720 rows until the desktop says otherwise
    }

    [Fact]
    public void Unknown_names_read_as_idle_and_warn_once()
    {
        var (rt, _, _, _) = InputRig.Make();
        using var _ = rt;
        rt.Tick(0.016f);
        // The same unknown name is asked for once as a button and once as an axis, yet a single
        // log line may mention it. Game code reads input every frame, so a warning per read would
        // flood the log.
        Assert.False(In.GetButton("Jmup"));
        Assert.Equal(0f, In.GetAxis("Jmup"));
        Assert.Single(rt.LogLines, l => l.Message.Contains("'Jmup'"));
    }

    /// <summary>
    /// The rows fail for different reasons: an axis without a value, a hold without a name, an
    /// unknown key, a negative count and an unknown command.
    /// </summary>
    [Theory]
    [InlineData("axis Vertical")]
    [InlineData("hold")]
    [InlineData("key NotAKey")]
    [InlineData("touches -1")]
    [InlineData("jump")]
    public void Bad_script_lines_are_refused_with_their_line_number(string command)
    {
        var s = new ScriptedInputSource();
        var e = Assert.Throws<FormatException>(() => s.Load($"# header\n3 {command}\n"));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void The_binding_table_prints_one_row_per_binding()
    {
        var rows = InputBindings.Rows();
        Assert.Equal(InputBindings.Default.Count, rows.Count);
        // Single also fails if a binding is listed twice. The rows hold display text, so rewording
        // an action or a key breaks these checks.
        var jump = rows.Single(r => r.Action == "button \"Jump\"");
        Assert.Equal(("Space", "A"), (jump.Keys, jump.Gamepad));
        var kick = rows.Single(r => r.Action.StartsWith("Kick"));
        Assert.Equal(("K", "B"), (kick.Keys, kick.Gamepad));
        Assert.Contains("| axis \"Horizontal\" | A or LeftArrow / D or RightArrow | left stick X |", InputBindings.Describe());
    }
}

public class InputAllocationTests
{
    [Fact]
    public void Reading_devices_scripts_and_controls_allocates_nothing_once_warm()
    {
        var (rt, _, dev, script) = InputRig.Make();
        // The runtime gets a real name here because the loop below assigns to _ as a discard; a
        // using variable called _ would turn those lines into assignments to it.
        using var owned = rt;
        FakeControl jump = null!;
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => jump = new GameObject("Jump").AddComponent<FakeControl>()));
        dev.Keys.Add(KeyCode.W);
        dev.Sticks[GamepadAxis.RightX] = 0.4f;
        script.SetAxis("Horizontal", 0.5f);
        script.Hold("Sprint");
        // One-off costs, such as collections growing to size, are paid in these 20 ticks so that
        // they do not count below.
        for (int i = 0; i < 20; i++) rt.Tick(0.016f);
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The pointer holds the button in one frame out of three, so presses and releases keep
            // happening and their paths are measured too, not just a steady state.
            jump.pointerHeld = i % 3 == 0;
            rt.Tick(0.016f);
            _ = TarvelHero.Platform.Input.GetAxis("Horizontal") + TarvelHero.Platform.Input.GetAxis("Mouse X");
            // K is read only in frames where Jump did not just go down, because || stops at the
            // first true value.
            _ = TarvelHero.Platform.Input.GetButtonDown("Jump") || TarvelHero.Platform.Input.GetKeyDown(KeyCode.K);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
