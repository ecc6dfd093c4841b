namespace TarvelHero.Platform;

/// <summary>
/// The player's own keys, kept in the settings store: one integer (the key code) per rebound key under
/// "Key.&lt;action&gt;" (".Negative" for an axis's negative direction). Only keys that differ from the defaults are
/// stored, so a reset deletes them all; a stored value that is not a usable key is left out with a warning.
/// </summary>
public static class InputRebinding
{
    public const string Prefix = "Key.";

    public static string StoreKey(string action, bool negative) => Prefix + action + (negative ? ".Negative" : "");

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

    /// <summary>Every key back to its default, and nothing of the player's left in the store.</summary>
    public static void Reset(InputSystem input, ISettingsStore store)
    {
        foreach (var (action, negative) in InputBindings.Slots()) store.DeleteKey(StoreKey(action, negative));
        input.SetBindings(InputBindings.Default);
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
    }
}
