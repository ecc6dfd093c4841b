using System.Globalization;

namespace TarvelHero.Platform;

/// <summary>
/// Input from a script, a test or a bot: axes keep their value until changed, buttons and keys are held until
/// released, presses last exactly one frame. Lines in the recording format (see <see cref="InputSystem"/>) can be
/// scheduled by frame and act at the start of that frame.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly List<string> _pressed = new();
    private readonly bool[] _heldKeys = new bool[InputCounts.Keys];
    private readonly List<KeyCode> _pressedKeys = new();
    private readonly List<(int Frame, string Command)> _schedule = new();
    private int _next;
    private Vector2? _pointer;

    public int Touches { get; set; }

    /// <summary>
    /// When set, the source is a gamepad: its named axes, buttons and keys go out as the pad inputs the table binds
    /// them to (a stick, a face button, a trigger pulled all the way), so they pass through the bindings as a real
    /// pad's would. What the table gives no pad input (the pointer, touches) is not sent.
    /// </summary>
    public IReadOnlyList<InputBinding>? Gamepad { get; set; }

    public void SetAxis(string name, float value) => _axes[name] = value;
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public void Hold(string button) => _held.Add(button);
    public void Release(string button) => _held.Remove(button);
    /// <summary>Holds the button for the next frame only.</summary>
    public void Press(string button) => _pressed.Add(button);
    public void HoldKey(KeyCode key) => _heldKeys[(int)key] = true;
    public void ReleaseKey(KeyCode key) => _heldKeys[(int)key] = false;
    /// <summary>Holds the key for the next frame only.</summary>
    public void PressKey(KeyCode key) => _pressedKeys.Add(key);
    /// <summary>Pointer in pixels, origin bottom-left.</summary>
    public void SetPointer(Vector2 position) => _pointer = position;

    /// <summary>Leaves every axis at 0 and every button and key released.</summary>
    public void ReleaseAll()
    {
        _axes.Clear();
        _held.Clear();
        _pressed.Clear();
        Array.Clear(_heldKeys);
        _pressedKeys.Clear();
        Touches = 0;
    }

    /// <summary>Schedules a command (a script line without its frame number) for the start of a frame.</summary>
    public void Schedule(int frame, string command)
    {
        Parse(command, out _); // refuse bad lines when they are given, not when they come due
        int i = _schedule.Count;
        while (i > _next && _schedule[i - 1].Frame > frame) i--;
        _schedule.Insert(i, (frame, command));
    }

    /// <summary>Schedules every line of a script "&lt;frame&gt; &lt;command&gt;"; blank lines and '#' comments are skipped.</summary>
    public void Load(string script)
    {
        int lineNo = 0;
        foreach (var raw in script.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int sp = line.IndexOf(' ');
            if (sp < 0 || !int.TryParse(line.AsSpan(0, sp), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame))
                throw new FormatException($"input script line {lineNo}: expected '<frame> <command>', got '{line}'");
            try { Schedule(frame, line[(sp + 1)..].Trim()); }
            catch (FormatException e) { throw new FormatException($"input script line {lineNo}: {e.Message}"); }
        }
    }

    /// <summary>Carries out one command now.</summary>
    public void Apply(string command)
    {
        var verb = Parse(command, out var rest);
        switch (verb)
        {
            case "axis":
                int sp = rest.LastIndexOf(' ');
                SetAxis(rest[..sp].Trim(), float.Parse(rest[(sp + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            case "hold": Hold(rest); break;
            case "release": Release(rest); break;
            case "press": Press(rest); break;
            case "key": PressKey(ParseKey(rest)); break;
            case "holdkey": HoldKey(ParseKey(rest)); break;
            case "releasekey": ReleaseKey(ParseKey(rest)); break;
            case "touches": Touches = int.Parse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture); break;
            case "pointer":
                var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                SetPointer(new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture)));
                break;
        }
    }

    // Checks a command and splits it into its verb and the rest.
    private static string Parse(string command, out string rest)
    {
        command = command.Trim();
        int sp = command.IndexOf(' ');
        var verb = sp < 0 ? command : command[..sp];
        rest = sp < 0 ? "" : command[(sp + 1)..].Trim();
        var inv = CultureInfo.InvariantCulture;
        bool ok = verb switch
        {
            "axis" => rest.LastIndexOf(' ') > 0 && float.TryParse(rest[(rest.LastIndexOf(' ') + 1)..], NumberStyles.Float, inv, out _),
            "hold" or "release" or "press" => rest.Length > 0,
            "key" or "holdkey" or "releasekey" => TryKey(rest, out _),
            "touches" => int.TryParse(rest, NumberStyles.Integer, inv, out int n) && n >= 0,
            "pointer" => rest.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: 2 } p
                         && float.TryParse(p[0], NumberStyles.Float, inv, out _) && float.TryParse(p[1], NumberStyles.Float, inv, out _),
            _ => false,
        };
        if (!ok) throw new FormatException($"bad input command '{command}'");
        return verb;
    }

    private static bool TryKey(string name, out KeyCode k) =>
        Enum.TryParse(name, true, out k) && k != KeyCode.None && Enum.IsDefined(k) && !int.TryParse(name, out _);

    private static KeyCode ParseKey(string name) => TryKey(name, out var k) ? k : throw new FormatException($"unknown key '{name}'");

    public void Poll(InputFrame frame)
    {
        int now = Runtime.Current?.TimeState.frameCount ?? 0;
        while (_next < _schedule.Count && _schedule[_next].Frame <= now) Apply(_schedule[_next++].Command);

        if (Gamepad is { } pad)
        {
            PollPad(frame, pad);
            return;
        }
        foreach (var kv in _axes) frame.AddAxis(kv.Key, kv.Value);
        foreach (var b in _held) frame.HoldButton(b);
        foreach (var b in _pressed) frame.HoldButton(b);
        _pressed.Clear();
        for (int k = 1; k < _heldKeys.Length; k++) if (_heldKeys[k]) frame.HoldRawKey((KeyCode)k);
        foreach (var k in _pressedKeys) frame.HoldRawKey(k);
        _pressedKeys.Clear();
        frame.touchCount += Touches;
        if (_pointer is { } p) { frame.pointerPosition = p; frame.hasPointer = true; }
    }

    private void PollPad(InputFrame frame, IReadOnlyList<InputBinding> table)
    {
        foreach (var b in table)
        {
            bool held;
            if (b.Kind == InputBindingKind.Axis)
            {
                if (b.PadAxis != GamepadAxis.None && _axes.TryGetValue(b.Action, out var v)) frame.SetPadAxis(b.PadAxis, Math.Clamp(v, -1f, 1f));
                continue;
            }
            if (b.Kind == InputBindingKind.Button) held = _held.Contains(b.Action) || _pressed.Contains(b.Action);
            else held = _heldKeys[(int)b.Key] || _pressedKeys.Contains(b.Key);
            if (!held) continue;
            if (b.PadButtons.Length > 0) frame.HoldPadButton(b.PadButtons[0]);
            else if (b.PadAxis != GamepadAxis.None) frame.SetPadAxis(b.PadAxis, 1f);
        }
        _pressed.Clear();
        _pressedKeys.Clear();
    }
}
