using System.Globalization;

namespace TarvelHero.Platform;

/// <summary>
/// Turns what the sources deliver into the named axes, buttons and key codes the game asks for, once per frame
/// before anything else runs.
///
/// On-screen controls: while the scene has a control of a name (shown or hidden), every binding of that name
/// acts through it and only while it is shown; a hidden control makes its keys do nothing. Names without a
/// control come from the devices directly. A button's pointer hold holds the button, a joystick's deflection is
/// added to its two axes, a touch pad's motion to "Mouse X" and "Mouse Y", and a key control delivers its key code.
/// The pointer state of a control is the one the interface left at the end of the previous frame.
///
/// Recording: with <see cref="RecordTo"/> set, every frame appends script lines for what changed, in the
/// format <see cref="ScriptedInputSource"/> reads, so a recorded run replays the same way headless:
/// <code>
/// &lt;frame&gt; axis &lt;Name&gt; &lt;value&gt;     named axis from now on (name may hold spaces, value is the last word)
/// &lt;frame&gt; hold &lt;Button&gt;           named button held from now on
/// &lt;frame&gt; release &lt;Button&gt;        named button let go
/// &lt;frame&gt; press &lt;Button&gt;          named button held for this one frame
/// &lt;frame&gt; key &lt;KeyName&gt;           key code pressed for this one frame
/// &lt;frame&gt; holdkey &lt;KeyName&gt;       key code held from now on (also Mouse0..Mouse2)
/// &lt;frame&gt; releasekey &lt;KeyName&gt;    key code let go
/// &lt;frame&gt; touches &lt;n&gt;            number of touches from now on
/// &lt;frame&gt; pointer &lt;x&gt; &lt;y&gt;        pointer in pixels, origin bottom-left
/// </code>
/// Frames are <see cref="Time.frameCount"/> values; a line acts in the frame it names. Lines starting with '#' are
/// comments. Recorded values are what the game read (after the on-screen controls), so the replay needs no devices.
/// </summary>
public sealed class InputSystem : RuntimeSystem
{
    public override int Order => -1000;

    /// <summary>"Mouse X" and "Mouse Y" per pixel of mouse motion.</summary>
    public float MouseSensitivity = 0.1f;
    /// <summary>Turns the vertical look around (mouse and right stick), for players who fly that way.</summary>
    public bool InvertLookY;

    /// <summary>When set, receives the frame's script lines (see the class comment).</summary>
    public List<string>? RecordTo;

    private readonly List<IInputSource> _sources = new();
    private readonly InputFrame _frame = new();
    private readonly List<NamedInput> _named = new();
    private readonly Dictionary<string, NamedInput> _byName = new(StringComparer.Ordinal);
    private readonly bool[] _keys = new bool[InputCounts.Keys];
    private readonly bool[] _prevKeys = new bool[InputCounts.Keys];
    private readonly bool[] _keyClaimed = new bool[InputCounts.Keys];
    private readonly List<ControlEntry>?[] _keyControls = new List<ControlEntry>?[InputCounts.Keys];
    private readonly List<IOnScreenControl> _controls = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private IReadOnlyList<InputBinding> _bindings;
    private readonly InputBinding?[] _keyRows = new InputBinding?[InputCounts.Keys];
    private readonly bool[] _deviceKeys = new bool[InputCounts.Keys];
    private readonly bool[] _prevDeviceKeys = new bool[InputCounts.Keys];
    private readonly bool[] _devicePad = new bool[InputCounts.PadButtons];
    private readonly bool[] _prevDevicePad = new bool[InputCounts.PadButtons];

    private Vector2 _pointer;
    private float _screenHeight = 720f;
    private Vector2 _scroll;
    private int _touches;
    private bool _anyDown, _anyHeld;

    // What the recording has said so far.
    private readonly bool[] _recKeys = new bool[InputCounts.Keys];
    private Vector2 _recPointer;
    private int _recTouches;

    public InputSystem() : this(InputBindings.Default) { }

    /// <summary>The button that pauses a level and frees the pointer.</summary>
    public const string PauseButton = "Pause";

    public InputSystem(IReadOnlyList<InputBinding> bindings)
    {
        _bindings = bindings;
        SetBindings(bindings);
    }

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>Puts a binding table in force from the next poll on (a player's rebinding, or the defaults back).</summary>
    public void SetBindings(IReadOnlyList<InputBinding> bindings)
    {
        _bindings = bindings;
        Array.Clear(_keyRows);
        foreach (var n in _named) n.Binding = null;
        foreach (var b in bindings)
        {
            if (b.Kind == InputBindingKind.Key) { _keyRows[(int)b.Key] = b; continue; }
            var n = Slot(b.Action, b.Kind == InputBindingKind.Axis);
            n.Binding = b;
        }
    }

    /// <summary>
    /// A keyboard key or mouse button that went down on a device (or in a script) this frame, as it is on the
    /// keyboard, before the binding table: what a rebinding listens for. The lowest code when several went down.
    /// </summary>
    public bool TryGetDeviceKeyDown(out KeyCode key)
    {
        for (int k = 1; k < _deviceKeys.Length; k++)
            if (_deviceKeys[k] && !_prevDeviceKeys[k]) { key = (KeyCode)k; return true; }
        key = KeyCode.None;
        return false;
    }

    /// <summary>A gamepad button that went down this frame, before the binding table: what a pad rebinding listens for.</summary>
    public bool TryGetDevicePadButtonDown(out GamepadButton button)
    {
        for (int b = 0; b < _devicePad.Length; b++)
            if (_devicePad[b] && !_prevDevicePad[b]) { button = (GamepadButton)b; return true; }
        button = default;
        return false;
    }

    // The left button is the pointer's click; it reaches the bindings only while the pointer is captured.
    private bool DeviceHeld(InputFrame f, KeyCode k) => f.DeviceKeys[(int)k] && (k != KeyCode.Mouse0 || PointerCaptured);

    public void AddSource(IInputSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    /// <summary>Mouse motion drives the camera axes without a button held; the desktop hides and locks the cursor.</summary>
    public bool PointerCaptured { get; set; }

    // ---- queries -------------------------------------------------------------------------------

    public float GetAxis(string name) => Find(name, true)?.Value ?? 0f;

    public bool GetButton(string name) => Find(name, false)?.Held ?? false;

    public bool GetButtonDown(string name)
    {
        var n = Find(name, false);
        return n is not null && n.Held && !n.PrevHeld;
    }

    public bool GetButtonUp(string name)
    {
        var n = Find(name, false);
        return n is not null && !n.Held && n.PrevHeld;
    }

    public bool GetKey(KeyCode k) => _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(KeyCode k) => !_keys[(int)k] && _prevKeys[(int)k];

    /// <summary>Pointer in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>Pointer in pixels, origin top-left, as the interface measures.</summary>
    public Vector2 PointerPositionTopLeft => new(_pointer.X, _screenHeight - _pointer.Y);

    public Vector2 ScrollDelta => _scroll;
    public int TouchCount => _touches;
    public bool AnyKey => _anyHeld;
    public bool AnyKeyDown => _anyDown;

    private NamedInput? Find(string name, bool axis)
    {
        if (_byName.TryGetValue(name, out var n)) return n;
        if (_warned.Add(name)) Log.Warning($"Input {(axis ? "axis" : "button")} '{name}' is not set up.");
        return null;
    }

    // ---- on-screen controls --------------------------------------------------------------------

    public void Register(IOnScreenControl control)
    {
        if (_controls.Contains(control)) return;
        _controls.Add(control);
        switch (control.Kind)
        {
            case OnScreenControlKind.Button:
                Claim(Slot(control.ControlName, false), control, 0);
                break;
            case OnScreenControlKind.Key:
                if (!TryKey(control.ControlName, out var k)) { Log.Warning($"On-screen key '{control.ControlName}' is not a key code."); break; }
                _keyClaimed[(int)k] = true;
                (_keyControls[(int)k] ??= new List<ControlEntry>()).Add(Entry(control, 0));
                break;
            default:
                Claim(Slot(control.ControlName, true), control, 0);
                if (control.SecondAxisName is { } second) Claim(Slot(second, true), control, 1);
                break;
        }
    }

    /// <summary>A control that goes away stops feeding its names; the names stay bound to controls until the next scene.</summary>
    public void Unregister(IOnScreenControl control)
    {
        if (!_controls.Remove(control)) return;
        // Controls come and go with their panels during play (flight swaps RUN for its own): no closures here.
        for (int i = 0; i < _named.Count; i++) RemoveEntries(_named[i].Controls, control);
        for (int k = 0; k < _keyControls.Length; k++) if (_keyControls[k] is { } list) RemoveEntries(list, control);
    }

    private void RemoveEntries(List<ControlEntry> entries, IOnScreenControl control)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(entries[i].Control, control)) continue;
            _spareEntries.Push(entries[i]);
            entries.RemoveAt(i);
        }
    }

    // Entries of controls that went away, for the next to come.
    private readonly Stack<ControlEntry> _spareEntries = new(32);

    private ControlEntry Entry(IOnScreenControl control, int axisIndex) =>
        _spareEntries.TryPop(out var e) ? e.Reset(control, axisIndex) : new ControlEntry(control, axisIndex);

    private void Claim(NamedInput n, IOnScreenControl c, int axisIndex)
    {
        n.Claimed = true;
        n.Controls.Add(Entry(c, axisIndex));
    }

    public override void SceneLoaded(Scene scene)
    {
        // A scene's controls claim their names from the start, also those that begin hidden and never enabled.
        foreach (var n in _named) n.Claimed = n.Controls.Count > 0;
        for (int k = 0; k < _keyClaimed.Length; k++) _keyClaimed[k] = _keyControls[k] is { Count: > 0 };
        foreach (var c in Runtime.FindObjectsOfType<IOnScreenControl>(true))
        {
            switch (c.Kind)
            {
                case OnScreenControlKind.Button: Slot(c.ControlName, false).Claimed = true; break;
                case OnScreenControlKind.Key: if (TryKey(c.ControlName, out var k)) _keyClaimed[(int)k] = true; break;
                default:
                    Slot(c.ControlName, true).Claimed = true;
                    if (c.SecondAxisName is { } s) Slot(s, true).Claimed = true;
                    break;
            }
        }
    }

    // ---- the frame -----------------------------------------------------------------------------

    public override void BeginFrame()
    {
        var f = _frame;
        f.Clear();
        f.screenHeight = _screenHeight;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Poll(f);
        if (f.hasPointer) _pointer = f.pointerPosition;
        if (f.screenHeight > 0f) _screenHeight = f.screenHeight;
        _touches = f.touchCount;

        UpdateKeys(f);
        if (GetKeyDown(KeyCode.Tab)) PointerCaptured = !PointerCaptured;
        UpdateNamed(f);
        // Escape (the key code, which the pad's B delivers too) or the pad's Start frees the pointer.
        if (GetKeyDown(KeyCode.Escape) || (_byName.TryGetValue(PauseButton, out var pause) && pause.Held && !pause.PrevHeld)) PointerCaptured = false;
        _scroll = new Vector2(f.scrollDelta.X, _byName.TryGetValue("Mouse ScrollWheel", out var wheel) ? wheel.Value : f.scrollDelta.Y);

        _anyDown = false;
        _anyHeld = false;
        for (int k = 1; k < _keys.Length; k++) { _anyHeld |= _keys[k]; _anyDown |= _keys[k] && !_prevKeys[k]; }
        foreach (var n in _named) if (!n.IsAxis) { _anyHeld |= n.Held; _anyDown |= n.Held && !n.PrevHeld; }

        if (RecordTo is not null) Record(RecordTo, Runtime.TimeState.frameCount);
    }

    private void UpdateKeys(InputFrame f)
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_deviceKeys, _prevDeviceKeys, _deviceKeys.Length);
        for (int k = 0; k < _deviceKeys.Length; k++) _deviceKeys[k] = f.DeviceKeys[k] || f.RawKeys[k];
        Array.Copy(_devicePad, _prevDevicePad, _devicePad.Length);
        Array.Copy(f.PadButtons, _devicePad, _devicePad.Length);
        for (int k = 1; k < _keys.Length; k++)
        {
            var row = _keyRows[k];
            bool raw = f.RawKeys[k];
            if (row is null) raw |= f.DeviceKeys[k];
            else
            {
                // A key code with a row is delivered by the row's keys (its own key unless rebound) and pad inputs.
                foreach (var key in row.Positive) raw |= DeviceHeld(f, key);
                foreach (var p in row.PadButtons) raw |= f.PadButtons[(int)p];
                if (row.PadAxis != GamepadAxis.None) raw |= f.PadAxes[(int)row.PadAxis] > InputBindings.TriggerThreshold;
            }
            if (_keyClaimed[k])
            {
                bool shown = false, pointer = false;
                var list = _keyControls[k];
                if (list is not null)
                    foreach (var e in list)
                    {
                        if (!e.Control.IsShown) { e.SetBindingHeld(false); continue; }
                        shown = true;
                        pointer |= e.Control.PointerHeld;
                        e.SetBindingHeld(raw);
                    }
                raw = shown && (raw || pointer);
            }
            _keys[k] = raw;
        }
    }

    private void UpdateNamed(InputFrame f)
    {
        bool mouseLook = PointerCaptured || f.DeviceKeys[(int)KeyCode.Mouse1];
        foreach (var n in _named)
        {
            n.PrevHeld = n.Held;
            n.DeviceHeld = false;
            n.DeviceValue = 0f;
            var b = n.Binding;
            if (b is null) continue;
            if (n.IsAxis)
            {
                float v = 0f;
                foreach (var k in b.Positive) if (DeviceHeld(f, k)) { v += 1f; break; }
                foreach (var k in b.Negative) if (DeviceHeld(f, k)) { v -= 1f; break; }
                if (b.PadAxis != GamepadAxis.None) v += f.PadAxes[(int)b.PadAxis];
                switch (b.Mouse)
                {
                    case MouseMotion.X: if (mouseLook) v += f.mouseDelta.X * MouseSensitivity; break;
                    case MouseMotion.Y: if (mouseLook) v += f.mouseDelta.Y * MouseSensitivity; break;
                    case MouseMotion.Wheel: v += f.scrollDelta.Y; break;
                }
                if (InvertLookY && b.Mouse == MouseMotion.Y) v = -v;
                n.DeviceValue = v;
            }
            else
            {
                bool h = false;
                foreach (var k in b.Positive) h |= DeviceHeld(f, k);
                foreach (var p in b.PadButtons) h |= f.PadButtons[(int)p];
                if (b.PadAxis != GamepadAxis.None) h |= f.PadAxes[(int)b.PadAxis] > InputBindings.TriggerThreshold;
                n.DeviceHeld = h;
            }
        }
        foreach (var (name, value) in f.Axes) Slot(name, true).DeviceValue += value;
        foreach (var name in f.HeldButtons) Slot(name, false).DeviceHeld = true;

        foreach (var n in _named)
        {
            if (n.IsAxis)
            {
                float v = n.DeviceValue;
                bool clamp = n.Binding?.Clamp ?? false;
                if (n.Claimed)
                {
                    bool shown = false;
                    foreach (var e in n.Controls)
                    {
                        if (!e.Control.IsShown) { e.SetBindingHeld(false); continue; }
                        shown = true;
                        var a = e.Control.PointerAxes;
                        v += e.AxisIndex == 0 ? a.X : a.Y;
                        e.SetBindingHeld(n.DeviceValue != 0f);
                        clamp |= e.Control.Kind == OnScreenControlKind.Joystick;
                    }
                    if (!shown) v = 0f;
                }
                n.Value = clamp ? Math.Clamp(v, -1f, 1f) : v;
            }
            else
            {
                bool h = n.DeviceHeld;
                if (n.Claimed)
                {
                    bool shown = false, pointer = false;
                    foreach (var e in n.Controls)
                    {
                        if (!e.Control.IsShown) { e.SetBindingHeld(false); continue; }
                        shown = true;
                        pointer |= e.Control.PointerHeld;
                        e.SetBindingHeld(n.DeviceHeld);
                    }
                    h = shown && (h || pointer);
                }
                n.Held = h;
            }
        }
    }

    /// <summary>The slot of a name, made on first use: scripts and controls may bring names the table lacks.</summary>
    private NamedInput Slot(string name, bool axis)
    {
        if (_byName.TryGetValue(name, out var n)) return n;
        n = new NamedInput(name, axis);
        _named.Add(n);
        _byName[name] = n;
        return n;
    }

    // Key controls come and go with their panels: their names are parsed once (parsing allocates).
    private readonly Dictionary<string, KeyCode> _keyNames = new(StringComparer.Ordinal);

    private bool TryKey(string name, out KeyCode k)
    {
        if (!_keyNames.TryGetValue(name, out k))
        {
            if (!Enum.TryParse(name, true, out k) || !Enum.IsDefined(k)) k = KeyCode.None;
            _keyNames[name] = k;
        }
        return k != KeyCode.None;
    }

    private void Record(List<string> lines, int frame)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var n in _named)
        {
            if (n.IsAxis)
            {
                if (n.Value != n.RecordedValue) lines.Add(string.Create(inv, $"{frame} axis {n.Name} {n.Value:R}"));
                n.RecordedValue = n.Value;
            }
            else
            {
                if (n.Held != n.RecordedHeld) lines.Add($"{frame} {(n.Held ? "hold" : "release")} {n.Name}");
                n.RecordedHeld = n.Held;
            }
        }
        for (int k = 1; k < _keys.Length; k++)
        {
            if (_keys[k] == _recKeys[k]) continue;
            lines.Add($"{frame} {(_keys[k] ? "holdkey" : "releasekey")} {(KeyCode)k}");
            _recKeys[k] = _keys[k];
        }
        if (_touches != _recTouches) lines.Add(string.Create(inv, $"{frame} touches {_touches}"));
        _recTouches = _touches;
        if (_pointer != _recPointer) lines.Add(string.Create(inv, $"{frame} pointer {_pointer.X:R} {_pointer.Y:R}"));
        _recPointer = _pointer;
    }

    private sealed class NamedInput
    {
        public readonly string Name;
        public readonly bool IsAxis;
        public InputBinding? Binding;
        public readonly List<ControlEntry> Controls = new();
        public bool Claimed;
        public float DeviceValue, Value, RecordedValue;
        public bool DeviceHeld, Held, PrevHeld, RecordedHeld;

        public NamedInput(string name, bool axis) { Name = name; IsAxis = axis; }
    }

    private sealed class ControlEntry
    {
        public IOnScreenControl Control { get; private set; }
        public int AxisIndex { get; private set; }
        private bool _bindingHeld;

        public ControlEntry(IOnScreenControl control, int axisIndex) { Control = control; AxisIndex = axisIndex; }

        public ControlEntry Reset(IOnScreenControl control, int axisIndex)
        {
            Control = control;
            AxisIndex = axisIndex;
            _bindingHeld = false;
            return this;
        }

        public void SetBindingHeld(bool held)
        {
            if (held == _bindingHeld) return;
            _bindingHeld = held;
            Control.ShowBindingHeld(held);
        }
    }
}
