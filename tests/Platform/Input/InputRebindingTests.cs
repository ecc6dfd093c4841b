using In = TarvelHero.Platform.Input;

namespace TarvelHero.Platform.Tests.Input;

public class InputRebindingTests
{
    private static bool Pressed(Runtime rt, FakeDevices dev, KeyCode key, Func<bool> read) => Held(rt, dev.Keys, key, read);

    private static bool PadPressed(Runtime rt, FakeDevices dev, GamepadButton button, Func<bool> read) => Held(rt, dev.Pad, button, read);

    // What the game reads while a device holds a key or button for a frame.
    private static bool Held<T>(Runtime rt, HashSet<T> held, T what, Func<bool> read)
    {
        held.Add(what);
        rt.Tick(0.016f);
        bool result = read();
        held.Remove(what);
        rt.Tick(0.016f);
        return result;
    }

    [Fact]
    public void A_rebound_key_takes_the_action_the_old_owner_gets_the_old_key_and_the_store_keeps_it_until_reset()
    {
        var (rt, input, dev, _) = InputRig.Make();
        using (rt)
        {
            var store = rt.Settings;
            Assert.True(InputRebinding.Assign(input, store, "Jump", false, KeyCode.K)); // K was the kick's
            Assert.True(Pressed(rt, dev, KeyCode.K, () => In.GetButton("Jump")));
            Assert.False(Pressed(rt, dev, KeyCode.K, () => In.GetKey(KeyCode.K)));
            Assert.True(Pressed(rt, dev, KeyCode.Space, () => In.GetKey(KeyCode.K)));    // the kick took Space
            Assert.False(Pressed(rt, dev, KeyCode.Space, () => In.GetButton("Jump")));

            // An axis direction, with its fixed arrow left as it was.
            Assert.True(InputRebinding.Assign(input, store, "Horizontal", true, KeyCode.J));
            Assert.True(Pressed(rt, dev, KeyCode.J, () => In.GetAxis("Horizontal") < 0f));
            Assert.True(Pressed(rt, dev, KeyCode.LeftArrow, () => In.GetAxis("Horizontal") < 0f));
            Assert.False(Pressed(rt, dev, KeyCode.A, () => In.GetAxis("Horizontal") != 0f));
            Assert.Equal((int)KeyCode.J, store.GetInt("Key.Horizontal.Negative"));
            Assert.Equal((int)KeyCode.K, store.GetInt("Key.Jump"));
            Assert.Equal((int)KeyCode.Space, store.GetInt("Key.Kick"));

            // A new game reads the same keys from the store.
            var again = new InputSystem(InputRebinding.Load(store));
            Assert.Equal(KeyCode.K, InputRebinding.Current(again.Bindings, "Jump", false));
            Assert.Equal(KeyCode.Space, InputRebinding.Current(again.Bindings, "Kick", false));
            Assert.Equal(KeyCode.J, InputRebinding.Current(again.Bindings, "Horizontal", true));

            // Binding a key back to its default leaves nothing of it stored; reset leaves nothing at all.
            Assert.True(InputRebinding.Assign(input, store, "Horizontal", true, KeyCode.A));
            Assert.False(store.HasKey("Key.Horizontal.Negative"));
            InputRebinding.Reset(input, store);
            foreach (var (action, negative) in InputBindings.Slots()) Assert.False(store.HasKey(InputRebinding.StoreKey(action, negative)));
            Assert.True(Pressed(rt, dev, KeyCode.Space, () => In.GetButton("Jump")));
            Assert.True(Pressed(rt, dev, KeyCode.K, () => In.GetKey(KeyCode.K)));
        }
    }

    [Theory]
    [InlineData(KeyCode.Escape)]     // pauses and goes back in the menus
    [InlineData(KeyCode.UpArrow)]    // moves and steps the menus' focus
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Tab)]        // frees the pointer
    [InlineData(KeyCode.F12)]        // the window's screenshot
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.None)]
    public void Keys_kept_for_the_menus_the_window_and_the_mouse_cannot_be_taken(KeyCode key)
    {
        var (rt, input, _, _) = InputRig.Make();
        using (rt)
        {
            Assert.False(InputRebinding.Assign(input, rt.Settings, "Jump", false, key));
            Assert.Same(InputBindings.Default, input.Bindings);
            Assert.False(rt.Settings.HasKey("Key.Jump"));
        }
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(100000)]
    [InlineData((int)KeyCode.Escape)]
    [InlineData((int)KeyCode.Mouse1)]
    public void A_stored_key_that_cannot_be_used_is_left_out_with_a_warning(int stored)
    {
        var (rt, _, _, _) = InputRig.Make();
        using (rt)
        {
            rt.Settings.SetInt("Key.Fly", stored);
            rt.Settings.SetInt("Key.Run", (int)KeyCode.V);
            var table = InputRebinding.Load(rt.Settings);
            Assert.Equal(KeyCode.F, InputRebinding.Current(table, "Fly", false));
            Assert.Equal(KeyCode.V, InputRebinding.Current(table, "Run", false)); // the good one still counts
            Assert.Single(rt.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Fly'"));
        }
    }

    [Fact]
    public void A_rebound_pad_button_swaps_with_its_old_owner_is_stored_read_back_and_reset_and_the_menus_keep_theirs()
    {
        var (rt, input, dev, _) = InputRig.Make();
        using (rt)
        {
            var store = rt.Settings;
            Assert.True(InputRebinding.AssignPad(input, store, "Jump", GamepadButton.X));   // X was the punch's
            Assert.True(PadPressed(rt, dev, GamepadButton.X, () => In.GetButton("Jump")));
            Assert.False(PadPressed(rt, dev, GamepadButton.X, () => In.GetKey(KeyCode.P)));
            Assert.True(PadPressed(rt, dev, GamepadButton.A, () => In.GetKey(KeyCode.P)));   // the punch took A
            Assert.True(PadPressed(rt, dev, GamepadButton.A, () => In.GetKey(KeyCode.Return)));   // A still presses in the menus
            Assert.True(Pressed(rt, dev, KeyCode.Space, () => In.GetButton("Jump")));        // the keys are as they were
            Assert.Equal((int)GamepadButton.X, store.GetInt("Pad.Jump"));
            Assert.Equal((int)GamepadButton.A, store.GetInt("Pad.Punch"));

            // The pause and the menus' own buttons are not taken; the listening sees the pad as it is.
            foreach (var kept in new[] { GamepadButton.Start, GamepadButton.DPadLeft, GamepadButton.DPadRight })
                Assert.False(InputRebinding.AssignPad(input, store, "Fly", kept));
            dev.Pad.Add(GamepadButton.Start);
            rt.Tick(0.016f);
            Assert.True(input.TryGetDevicePadButtonDown(out var down) && down == GamepadButton.Start);
            rt.Tick(0.016f);
            Assert.False(input.TryGetDevicePadButtonDown(out _));
            dev.Pad.Clear();

            // A new game reads them back, a bad stored value is left out with a warning, and reset clears them.
            store.SetInt("Pad.Fly", 99);
            var again = InputRebinding.Load(store);
            Assert.Equal(GamepadButton.X, InputRebinding.CurrentPad(again, "Jump"));
            Assert.Equal(GamepadButton.A, InputRebinding.CurrentPad(again, "Punch"));
            Assert.Equal(GamepadButton.Y, InputRebinding.CurrentPad(again, "Fly"));
            Assert.Single(rt.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Fly'"));
            InputRebinding.Reset(input, store);
            foreach (var action in InputBindings.PadSlots()) Assert.False(store.HasKey(InputRebinding.PadStoreKey(action)));
            Assert.True(PadPressed(rt, dev, GamepadButton.A, () => In.GetButton("Jump")));
            Assert.True(PadPressed(rt, dev, GamepadButton.X, () => In.GetKey(KeyCode.P)));
        }
    }

    [Fact]
    public void The_left_mouse_button_punches_only_while_the_pointer_is_captured()
    {
        var (rt, input, dev, _) = InputRig.Make();
        using (rt)
        {
            Assert.False(Pressed(rt, dev, KeyCode.Mouse0, () => In.GetKey(KeyCode.P)));
            Assert.True(Pressed(rt, dev, KeyCode.Mouse0, () => In.GetMouseButton(0))); // the pointer's click is there
            input.PointerCaptured = true;
            Assert.True(Pressed(rt, dev, KeyCode.Mouse0, () => In.GetKey(KeyCode.P)));
            // The right button aims and the middle one switches shoulder either way.
            input.PointerCaptured = false;
            Assert.True(Pressed(rt, dev, KeyCode.Mouse1, () => In.GetButton("Aim")));
            Assert.True(Pressed(rt, dev, KeyCode.Mouse2, () => In.GetButton("Fire3")));
        }
    }
}
