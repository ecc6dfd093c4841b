using System.Text;

namespace TarvelHero.Platform;

public enum InputBindingKind { Axis, Button, Key }

/// <summary>Which mouse motion feeds an axis.</summary>
public enum MouseMotion { None, X, Y, Wheel }

/// <summary>
/// One row of the binding table: a named axis, a named button, or a key code that other devices can deliver too
/// (a gamepad button pressing K). A row's first keyboard key (for an axis, the first of each direction) is the one a
/// player can rebind; the others (arrows, mouse buttons) stay.
/// </summary>
public sealed class InputBinding
{
    /// <summary>The name the game asks for ("Horizontal", "Jump"); for key rows a label ("Kick").</summary>
    public readonly string Action;
    public readonly InputBindingKind Kind;
    /// <summary>Key rows: the key code delivered.</summary>
    public readonly KeyCode Key;
    /// <summary>Keys that hold the button, deliver the key code, or push the axis towards +1.</summary>
    public readonly KeyCode[] Positive;
    /// <summary>Keys that push the axis towards −1.</summary>
    public readonly KeyCode[] Negative;
    public readonly GamepadButton[] PadButtons;
    public readonly GamepadAxis PadAxis;
    public readonly MouseMotion Mouse;
    /// <summary>Movement axes stay in −1..1; mouse axes report motion and are not clamped.</summary>
    public readonly bool Clamp;
    public readonly string Note;
    /// <summary>Whether the player may rebind the row's first keyboard key (the menus' keys stay as they are).</summary>
    public readonly bool Rebindable;

    public InputBinding(string action, InputBindingKind kind, KeyCode key = KeyCode.None, KeyCode[]? positive = null,
        KeyCode[]? negative = null, GamepadButton[]? pad = null, GamepadAxis padAxis = GamepadAxis.None,
        MouseMotion mouse = MouseMotion.None, bool clamp = true, string note = "", bool rebindable = true)
    {
        Action = action;
        Kind = kind;
        Key = key;
        // A key row's code is delivered by its own key unless the table says otherwise.
        Positive = positive ?? (kind == InputBindingKind.Key && key != KeyCode.None ? new[] { key } : Array.Empty<KeyCode>());
        Negative = negative ?? Array.Empty<KeyCode>();
        Rebindable = rebindable && (Positive.Length > 0 || Negative.Length > 0);
        PadButtons = pad ?? Array.Empty<GamepadButton>();
        PadAxis = padAxis;
        Mouse = mouse;
        Clamp = clamp;
        Note = note;
    }

    /// <summary>The name under which the game reads this row: the action, or the key code's name.</summary>
    public string QueryName => Kind == InputBindingKind.Key ? Key.ToString() : Action;

    /// <summary>The key a player rebinds: the first keyboard key of the direction (none when the row has only mouse buttons).</summary>
    public KeyCode PrimaryKey(bool negative)
    {
        foreach (var k in negative ? Negative : Positive) if (!InputBindings.IsMouseButton(k)) return k;
        return KeyCode.None;
    }

    /// <summary>Whether the row has a gamepad button a player can rebind: its first one.</summary>
    public bool HasPadButton => Rebindable && PadButtons.Length > 0;

    /// <summary>This row with its first gamepad button replaced.</summary>
    public InputBinding WithPadButton(GamepadButton button)
    {
        var pad = (GamepadButton[])PadButtons.Clone();
        pad[0] = button;
        return new InputBinding(Action, Kind, Key, Positive, Negative, pad, PadAxis, Mouse, Clamp, Note, Rebindable);
    }

    /// <summary>This row with the rebindable key of one direction replaced.</summary>
    public InputBinding WithPrimaryKey(bool negative, KeyCode key)
    {
        var keys = (KeyCode[])(negative ? Negative : Positive).Clone();
        int at = Array.IndexOf(keys, PrimaryKey(negative));
        if (at >= 0) keys[at] = key;
        return new InputBinding(Action, Kind, Key, negative ? Positive : keys, negative ? keys : Negative, PadButtons, PadAxis, Mouse, Clamp, Note, Rebindable);
    }
}

/// <summary>The game's binding table. Gamepad triggers count as held beyond half travel.</summary>
public static class InputBindings
{
    public const float TriggerThreshold = 0.5f;

    private static readonly KeyCode[] None = Array.Empty<KeyCode>();

    public static readonly IReadOnlyList<InputBinding> Default = new InputBinding[]
    {
        new("Horizontal", InputBindingKind.Axis, positive: new[] { KeyCode.D, KeyCode.RightArrow }, negative: new[] { KeyCode.A, KeyCode.LeftArrow },
            padAxis: GamepadAxis.LeftX),
        new("Vertical", InputBindingKind.Axis, positive: new[] { KeyCode.W, KeyCode.UpArrow }, negative: new[] { KeyCode.S, KeyCode.DownArrow },
            padAxis: GamepadAxis.LeftY),
        new("Mouse X", InputBindingKind.Axis, padAxis: GamepadAxis.RightX, mouse: MouseMotion.X, clamp: false,
            note: "mouse motion while the right button is held or the pointer is captured (a level captures it when play starts; Escape pauses and frees it, Tab frees or captures it)"),
        new("Mouse Y", InputBindingKind.Axis, padAxis: GamepadAxis.RightY, mouse: MouseMotion.Y, clamp: false,
            note: "mouse motion while the right button is held or the pointer is captured"),
        new("Mouse ScrollWheel", InputBindingKind.Axis, mouse: MouseMotion.Wheel, clamp: false, note: "mouse wheel (in a level it zooms the map)"),
        new("Sprint", InputBindingKind.Button, positive: new[] { KeyCode.LeftShift }, pad: new[] { GamepadButton.LeftStick }),
        new("Run", InputBindingKind.Button, positive: new[] { KeyCode.LeftControl }, padAxis: GamepadAxis.LeftTrigger),
        new("Jump", InputBindingKind.Button, positive: new[] { KeyCode.Space }, pad: new[] { GamepadButton.A }),
        new("Fly", InputBindingKind.Button, positive: new[] { KeyCode.F }, pad: new[] { GamepadButton.Y }),
        new("Aim", InputBindingKind.Button, positive: new[] { KeyCode.Mouse1, KeyCode.Q }, pad: new[] { GamepadButton.LeftBumper }),
        new("Fire3", InputBindingKind.Button, positive: new[] { KeyCode.Mouse2, KeyCode.R }, pad: new[] { GamepadButton.RightBumper }),
        new("Kick", InputBindingKind.Key, KeyCode.K, pad: new[] { GamepadButton.B }),
        new("Punch", InputBindingKind.Key, KeyCode.P, positive: new[] { KeyCode.P, KeyCode.Mouse0 }, pad: new[] { GamepadButton.X },
            note: "the left mouse only while the pointer is captured"),
        new("Rope", InputBindingKind.Key, KeyCode.G, padAxis: GamepadAxis.RightTrigger),
        new("Map", InputBindingKind.Key, KeyCode.E, pad: new[] { GamepadButton.Back }),
        new("Map zoom in", InputBindingKind.Key, KeyCode.KeypadPlus, pad: new[] { GamepadButton.DPadUp }),
        new("Map zoom out", InputBindingKind.Key, KeyCode.KeypadMinus, pad: new[] { GamepadButton.DPadDown }),
        new("Pause", InputBindingKind.Button, positive: new[] { KeyCode.Escape }, pad: new[] { GamepadButton.Start }, rebindable: false),
        // The menus read keys; the gamepad reaches them through the same codes.
        new("Menu up", InputBindingKind.Key, KeyCode.UpArrow, pad: new[] { GamepadButton.DPadUp }, rebindable: false),
        new("Menu down", InputBindingKind.Key, KeyCode.DownArrow, pad: new[] { GamepadButton.DPadDown }, rebindable: false),
        new("Menu left", InputBindingKind.Key, KeyCode.LeftArrow, pad: new[] { GamepadButton.DPadLeft }, rebindable: false),
        new("Menu right", InputBindingKind.Key, KeyCode.RightArrow, pad: new[] { GamepadButton.DPadRight }, rebindable: false),
        new("Menu press", InputBindingKind.Key, KeyCode.Return, pad: new[] { GamepadButton.A }, rebindable: false),
        new("Menu back", InputBindingKind.Key, KeyCode.Escape, pad: new[] { GamepadButton.B }, rebindable: false),
    };

    public static bool IsMouseButton(KeyCode k) => k is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2;

    /// <summary>
    /// The table with <paramref name="key"/> as the rebindable key of one row's direction. A row that had that key as
    /// its own rebindable key takes the old one in exchange, so no key does two things.
    /// </summary>
    public static IReadOnlyList<InputBinding> Rebind(IReadOnlyList<InputBinding> table, string action, bool negative, KeyCode key)
    {
        var rows = new List<InputBinding>(table);
        int target = -1;
        for (int i = 0; i < rows.Count && target < 0; i++) if (rows[i].Action == action && rows[i].Rebindable) target = i;
        if (target < 0 || key == KeyCode.None || IsReserved(table, key)) return table;
        var old = rows[target].PrimaryKey(negative);
        if (old == KeyCode.None || old == key) return table;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].Rebindable) continue;
            foreach (bool neg in Directions)
                if (!(i == target && neg == negative) && rows[i].PrimaryKey(neg) == key) rows[i] = rows[i].WithPrimaryKey(neg, old);
        }
        rows[target] = rows[target].WithPrimaryKey(negative, key);
        return rows;
    }

    private static readonly bool[] Directions = { false, true };

    /// <summary>
    /// The table with <paramref name="button"/> as the first gamepad button of a row; a row that had it as its own
    /// takes the old one in exchange. Start (the pause) and the d-pad's sides (the menus only) are not taken.
    /// </summary>
    public static IReadOnlyList<InputBinding> RebindPad(IReadOnlyList<InputBinding> table, string action, GamepadButton button)
    {
        var rows = new List<InputBinding>(table);
        int target = -1;
        for (int i = 0; i < rows.Count && target < 0; i++) if (rows[i].Action == action && rows[i].HasPadButton) target = i;
        if (target < 0 || IsPadReserved(table, button)) return table;
        var old = rows[target].PadButtons[0];
        if (old == button) return table;
        for (int i = 0; i < rows.Count; i++)
            if (i != target && rows[i].HasPadButton && rows[i].PadButtons[0] == button) rows[i] = rows[i].WithPadButton(old);
        rows[target] = rows[target].WithPadButton(button);
        return rows;
    }

    /// <summary>
    /// Pad buttons no rebinding may take: those of the fixed rows (pause, menus) that are no rebindable row's own. A and
    /// B press and leave the menus and also play (jump, kick); swaps only move such buttons between playing rows.
    /// </summary>
    public static bool IsPadReserved(IReadOnlyList<InputBinding> table, GamepadButton button)
    {
        bool fixedUse = false;
        foreach (var b in table)
        {
            if (b.HasPadButton && b.PadButtons[0] == button) return false;
            if (!b.Rebindable && Array.IndexOf(b.PadButtons, button) >= 0) fixedUse = true;
        }
        return fixedUse;
    }

    /// <summary>Every row whose gamepad button a player can rebind, in the table's order.</summary>
    public static List<string> PadSlots(IReadOnlyList<InputBinding>? table = null)
    {
        var slots = new List<string>();
        foreach (var b in table ?? Default) if (b.HasPadButton) slots.Add(b.Action);
        return slots;
    }

    /// <summary>
    /// Keys no rebinding may take: the mouse buttons, the window's keys (Tab, F3, F11, F12, Alt), and every key of the
    /// table that is not a rebindable key itself (the arrows, Enter, Escape), so the menus and the arrows keep working.
    /// </summary>
    public static bool IsReserved(IReadOnlyList<InputBinding> table, KeyCode key)
    {
        if (key is KeyCode.None or KeyCode.Tab or KeyCode.F3 or KeyCode.F11 or KeyCode.F12 or KeyCode.LeftAlt or KeyCode.RightAlt || IsMouseButton(key)) return true;
        foreach (var b in table)
            foreach (bool neg in Directions)
                foreach (var k in neg ? b.Negative : b.Positive)
                    if (k == key && !(b.Rebindable && b.PrimaryKey(neg) == k)) return true;
        return false;
    }

    /// <summary>Every key a player can rebind, in the table's order: (action, negative direction).</summary>
    public static List<(string Action, bool Negative)> Slots(IReadOnlyList<InputBinding>? table = null)
    {
        var slots = new List<(string, bool)>();
        foreach (var b in table ?? Default)
        {
            if (!b.Rebindable) continue;
            if (b.PrimaryKey(true) != KeyCode.None) slots.Add((b.Action, true));
            if (b.PrimaryKey(false) != KeyCode.None) slots.Add((b.Action, false));
        }
        return slots;
    }

    /// <summary>The table as rows "action | keys | gamepad", for the README.</summary>
    public static List<(string Action, string Keys, string Gamepad)> Rows(IReadOnlyList<InputBinding>? table = null)
    {
        var rows = new List<(string, string, string)>();
        foreach (var b in table ?? Default)
        {
            string action = b.Kind switch
            {
                InputBindingKind.Axis => $"axis \"{b.Action}\"",
                InputBindingKind.Button => $"button \"{b.Action}\"",
                _ => $"{b.Action} (key {b.Key})",
            };
            var keys = new StringBuilder();
            if (b.Kind == InputBindingKind.Axis && (b.Positive.Length > 0 || b.Negative.Length > 0))
                keys.Append(Join(b.Negative)).Append(" / ").Append(Join(b.Positive));
            else if (b.Positive.Length > 0) keys.Append(Join(b.Positive));
            if (b.Note.Length > 0) keys.Append(keys.Length > 0 ? "; " : "").Append(b.Note);
            if (!b.Rebindable && b.Positive.Length > 0) keys.Append(" (fixed)");
            var pad = new StringBuilder();
            foreach (var p in b.PadButtons) pad.Append(pad.Length > 0 ? ", " : "").Append(PadName(p));
            if (b.PadAxis != GamepadAxis.None) pad.Append(pad.Length > 0 ? ", " : "").Append(PadAxisName(b.PadAxis));
            rows.Add((action, keys.ToString(), pad.Length > 0 ? pad.ToString() : "-"));
        }
        return rows;
    }

    /// <summary>The table as a Markdown table.</summary>
    public static string Describe(IReadOnlyList<InputBinding>? table = null)
    {
        var sb = new StringBuilder("| action | keys | gamepad |\n| --- | --- | --- |\n");
        foreach (var (a, k, g) in Rows(table)) sb.Append("| ").Append(a).Append(" | ").Append(k).Append(" | ").Append(g).Append(" |\n");
        return sb.ToString();
    }

    private static string Join(KeyCode[] keys)
    {
        var sb = new StringBuilder();
        foreach (var k in keys) sb.Append(sb.Length > 0 ? " or " : "").Append(KeyName(k));
        return sb.ToString();
    }

    /// <summary>A key's name as the player reads it.</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => "left mouse",
        KeyCode.Mouse1 => "right mouse",
        KeyCode.Mouse2 => "middle mouse",
        KeyCode.KeypadPlus => "keypad +",
        KeyCode.KeypadMinus => "keypad -",
        _ => k.ToString(),
    };

    /// <summary>A gamepad button's name as the player reads it.</summary>
    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "left stick click",
        GamepadButton.RightStick => "right stick click",
        GamepadButton.DPadUp => "d-pad up",
        GamepadButton.DPadDown => "d-pad down",
        GamepadButton.DPadLeft => "d-pad left",
        GamepadButton.DPadRight => "d-pad right",
        _ => b.ToString(),
    };

    private static string PadAxisName(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX => "left stick X",
        GamepadAxis.LeftY => "left stick Y",
        GamepadAxis.RightX => "right stick X",
        GamepadAxis.RightY => "right stick Y",
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        _ => "",
    };
}
