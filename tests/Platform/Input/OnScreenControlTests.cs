/*
 * Checks how on-screen controls stand between the bindings and the game: while a scene has a
 * control for an action, keys and scripts reach that action only if the control is shown. The
 * tests load a scene whose callback creates FakeControl objects, change their fields or active
 * state, tick, and read the result through the static input class. Actions without a control, and
 * scenes without controls, take the keys directly. Keys set on the fake devices stay held across
 * ticks, so many of the changes seen here come from the control and not from the key.
 */
using In = TarvelHero.Platform.Input;

namespace TarvelHero.Platform.Tests.Input;

public class OnScreenControlTests
{
    private static FakeControl AddControl(string objName, OnScreenControlKind kind, string name, string? second = null, bool active = true)
    {
        var go = new GameObject(objName);
        // Activity is set before the component is added, so a control on an inactive object starts
        // without ever having been enabled.
        go.SetActive(active);
        var c = go.AddComponent<FakeControl>();
        // Until these lines run the control answers as a button named "Jump", so they have to be
        // done before the next tick.
        c.kind = kind;
        c.controlName = name;
        c.secondAxis = second;
        return c;
    }

    [Fact]
    public void A_key_acts_through_its_on_screen_button_only_while_the_button_is_shown()
    {
        var (rt, _, dev, script) = InputRig.Make();
        using var _ = rt;
        FakeControl jump = null!;
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ => jump = AddControl("Jump", OnScreenControlKind.Button, "Jump")));

        dev.Keys.Add(KeyCode.Space);
        dev.Keys.Add(KeyCode.LeftShift); // "Sprint" has no control: straight from the keyboard
        jump.shown = false;
        rt.Tick(0.016f);
        Assert.False(In.GetButton("Jump"));
        Assert.True(In.GetButtonDown("Sprint"));
        script.Press("Jump"); // scripts go through the control too
        rt.Tick(0.016f);
        Assert.False(In.GetButton("Jump"));

        // Space has been held all along, yet the press is reported as new in this frame: down
        // follows the action as the game sees it, not the physical key. The scripted press from
        // the frame before is over by now.
        jump.shown = true;
        rt.Tick(0.016f);
        Assert.True(In.GetButtonDown("Jump"));
        Assert.True(jump.bindingHeld);

        // The pointer on the button holds it as well.
        dev.Keys.Clear();
        jump.pointerHeld = true;
        rt.Tick(0.016f);
        Assert.True(In.GetButton("Jump"));
        // The pointer alone holds the button now. The control is told only about presses that come
        // from bindings, so this goes back to false.
        Assert.False(jump.bindingHeld);
    }

    [Fact]
    public void A_control_that_starts_hidden_or_is_switched_off_still_silences_its_keys()
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        FakeControl fly = null!, kick = null!;
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
        {
            // This object is inactive from the start, so its OnEnable has not registered it. F
            // must be silent all the same, which means the input system has to learn of the
            // control in another way.
            fly = AddControl("Fly", OnScreenControlKind.Button, "Fly", active: false);
            kick = AddControl("Kick", OnScreenControlKind.Key, "K");
        }));

        dev.Keys.Add(KeyCode.F);
        dev.Keys.Add(KeyCode.K);
        rt.Tick(0.016f);
        Assert.False(In.GetButton("Fly"));
        Assert.True(In.GetKeyDown(KeyCode.K));

        // Both keys stay held while the controls swap. F counts as newly pressed because its
        // button appeared, and K as released because its button went away.
        fly.gameObject.SetActive(true);
        kick.gameObject.SetActive(false);
        rt.Tick(0.016f);
        Assert.True(In.GetButtonDown("Fly"));
        Assert.False(In.GetKey(KeyCode.K));
        Assert.True(In.GetKeyUp(KeyCode.K));

        // Flight swaps its buttons in and out during play: once their entries exist that costs no allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each pass ends with the control switched on, so Fly still reads as held after the loop.
        for (int i = 0; i < 10; i++)
        {
            fly.gameObject.SetActive(false);
            fly.gameObject.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        rt.Tick(0.016f);
        Assert.True(In.GetButton("Fly"));
        Assert.False(In.GetKey(KeyCode.K));

        // The next scene has no such controls: the keys work directly again.
        rt.Scenes.LoadNow(new SceneDefinition(1, "Menu", _ => { }));
        // A tick with no keys held comes first, so that K goes from up to down in the new scene
        // and GetKeyDown can report it.
        dev.Keys.Clear();
        rt.Tick(0.016f);
        dev.Keys.Add(KeyCode.K);
        rt.Tick(0.016f);
        Assert.True(In.GetKeyDown(KeyCode.K));
    }

    [Fact]
    public void A_joystick_adds_to_the_keys_and_a_touch_pad_feeds_the_camera_axes()
    {
        var (rt, _, dev, _) = InputRig.Make();
        using var _ = rt;
        FakeControl stick = null!, pad = null!;
        rt.Scenes.LoadNow(new SceneDefinition(2, "Level", _ =>
        {
            stick = AddControl("Joystick", OnScreenControlKind.Joystick, "Horizontal", "Vertical");
            pad = AddControl("TouchPad", OnScreenControlKind.TouchPad, "Mouse X", "Mouse Y");
        }));
        // Horizontal is 0.5 from the stick plus 1 from D, cut to 1. The touch pad's 2 passes
        // uncut, and it turns the camera with neither the right button held nor the pointer
        // captured.
        stick.axes = new Vector2(0.5f, -0.25f);
        pad.axes = new Vector2(2f, -0.5f);
        dev.Keys.Add(KeyCode.D);
        rt.Tick(0.016f);
        Assert.Equal(1f, In.GetAxis("Horizontal"));
        Assert.Equal(-0.25f, In.GetAxis("Vertical"));
        Assert.Equal(2f, In.GetAxis("Mouse X"));
        Assert.Equal(-0.5f, In.GetAxis("Mouse Y"));

        // D is still held, so the 0 shows that a hidden joystick silences the keys of its axes as
        // well as its own values.
        stick.shown = false;
        rt.Tick(0.016f);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
        Assert.Equal(0f, In.GetAxis("Vertical"));
    }
}
