namespace TarvelHero.Platform;

/// <summary>
/// The player's own keys and gamepad buttons, kept in the settings store: one integer (the key code) per rebound key
/// under "Key.&lt;action&gt;" (".Negative" for an axis's negative direction), and one (the button) per rebound pad
/// button under "Pad.&lt;action&gt;". Only what differs from the defaults is stored, so a reset deletes it all; a stored
/// value that is not usable is left out with a warning.
/// </summary>
public static class InputRebinding
{
    public const string Prefix = "Key.", PadPrefix = "Pad.";

    public static string StoreKey(string action, bool negative) => Prefix + action + (negative ? ".Negative" : "");

    public static string PadStoreKey(string action) => PadPrefix + action;

    /// <summary>The default table with the stored keys put in.</summary>
    public static IReadOnlyList<InputBinding> Load(ISettingsStore store, IReadOnlyList<InputBinding>? defaults = null)
    {
        var table = defaults ?? InputBindings.Default;
        foreach (var (action, negative) in InputBindings.Slots(table))
        {
            var name = StoreKey(action, negative);
            if (!store.HasKey(name)) continue;
            int code = store.GetInt(name, 0);
            var key = (KeyCode)code;
            var next = Enum.IsDefined(key) ? InputBindings.Rebind(table, action, negative, key) : table;
            if (ReferenceEquals(next, table) && Current(table, action, negative) != key)
                Log.Warning($"The stored key {code} for '{action}' cannot be used; it keeps {InputBindings.KeyName(Current(table, action, negative))}.");
            table = next;
        }
        foreach (var action in InputBindings.PadSlots(table))
        {
            var name = PadStoreKey(action);
            if (!store.HasKey(name)) continue;
            int code = store.GetInt(name, -1);
            var button = (GamepadButton)code;
            var next = Enum.IsDefined(button) ? InputBindings.RebindPad(table, action, button) : table;
            if (ReferenceEquals(next, table) && CurrentPad(table, action) != button)
                Log.Warning($"The stored gamepad button {code} for '{action}' cannot be used; it keeps {InputBindings.PadName(CurrentPad(table, action))}.");
            table = next;
        }
        return table;
    }

    /// <summary>Puts the stored keys in force.</summary>
    public static void Apply(InputSystem input, ISettingsStore store) => input.SetBindings(Load(store));

    /// <summary>
    /// Rebinds one key (a row that had it takes the old key in exchange) and stores the result. False when the key
    /// may not be taken (<see cref="InputBindings.IsReserved"/>).
    /// </summary>
    public static bool Assign(InputSystem input, ISettingsStore store, string action, bool negative, KeyCode key)
    {
        var table = InputBindings.Rebind(input.Bindings, action, negative, key);
        if (ReferenceEquals(table, input.Bindings)) return Current(table, action, negative) == key;
        input.SetBindings(table);
        Store(store, table);
        return true;
    }

    /// <summary>Rebinds one row's gamepad button (a row that had it takes the old one) and stores the result; false when it may not be taken.</summary>
    public static bool AssignPad(InputSystem input, ISettingsStore store, string action, GamepadButton button)
    {
        var table = InputBindings.RebindPad(input.Bindings, action, button);
        if (ReferenceEquals(table, input.Bindings)) return CurrentPad(table, action) == button;
        input.SetBindings(table);
        Store(store, table);
        return true;
    }

    /// <summary>Every key and pad button back to its default, and nothing of the player's left in the store.</summary>
    public static void Reset(InputSystem input, ISettingsStore store)
    {
        foreach (var (action, negative) in InputBindings.Slots()) store.DeleteKey(StoreKey(action, negative));
        foreach (var action in InputBindings.PadSlots()) store.DeleteKey(PadStoreKey(action));
        input.SetBindings(InputBindings.Default);
    }

    /// <summary>The gamepad button a row is bound to now (its first).</summary>
    public static GamepadButton CurrentPad(IReadOnlyList<InputBinding> table, string action)
    {
        foreach (var b in table)
            if (b.Action == action && b.HasPadButton) return b.PadButtons[0];
        return default;
    }

    /// <summary>The key one direction of a row is bound to now.</summary>
    public static KeyCode Current(IReadOnlyList<InputBinding> table, string action, bool negative)
    {
        foreach (var b in table)
            if (b.Action == action && b.Rebindable) return b.PrimaryKey(negative);
        return KeyCode.None;
    }

    private static void Store(ISettingsStore store, IReadOnlyList<InputBinding> table)
    {
        foreach (var (action, negative) in InputBindings.Slots(table))
        {
            var key = Current(table, action, negative);
            var name = StoreKey(action, negative);
            if (key == Current(InputBindings.Default, action, negative)) store.DeleteKey(name);
            else store.SetInt(name, (int)key);
        }
        foreach (var action in InputBindings.PadSlots(table))
        {
            var button = CurrentPad(table, action);
            var name = PadStoreKey(action);
            if (button == CurrentPad(InputBindings.Default, action)) store.DeleteKey(name);
            else store.SetInt(name, (int)button);
        }
    }
}
