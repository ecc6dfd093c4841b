namespace TarvelHero.Platform;

/// <summary>
/// Something that delivers input: the desktop's keyboard, mouse and gamepad, or a script.
/// Once per frame, at the start of the frame, the input system clears the shared <see cref="InputFrame"/>
/// and lets every source add what it has; the system then applies the binding table and the on-screen controls.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>
/// What the sources delivered this frame. Device keys and gamepad values go through the binding table;
/// named values (axes, buttons) and raw keys come from scripts and are taken as they are.
/// Several sources add up: keys and buttons are held if any source holds them, axes are summed.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] DeviceKeys = new bool[InputCounts.Keys];
    internal readonly bool[] RawKeys = new bool[InputCounts.Keys];
    internal readonly bool[] PadButtons = new bool[InputCounts.PadButtons];
    internal readonly float[] PadAxes = new float[InputCounts.PadAxes];
    internal readonly List<(string Name, float Value)> Axes = new();
    internal readonly List<string> HeldButtons = new();

    /// <summary>Pointer in pixels, origin bottom-left, y up.</summary>
    public Vector2 pointerPosition;
    /// <summary>Whether some source placed the pointer this frame; otherwise it stays where it was.</summary>
    public bool hasPointer;
    /// <summary>Mouse motion since the last frame in pixels, y up.</summary>
    public Vector2 mouseDelta;
    /// <summary>Wheel motion in notches this frame; y is the usual wheel.</summary>
    public Vector2 scrollDelta;
    public int touchCount;
    /// <summary>Height of the window in pixels, for the top-left pointer; the desktop sets it.</summary>
    public float screenHeight;

    /// <summary>A keyboard key or mouse button held on a device: counts for the bindings too.</summary>
    public void HoldKey(KeyCode key) { if (key != KeyCode.None) DeviceKeys[(int)key] = true; }

    /// <summary>A key held by a script: reads as that key code only, not through the bindings.</summary>
    public void HoldRawKey(KeyCode key) { if (key != KeyCode.None) RawKeys[(int)key] = true; }

    public void HoldPadButton(GamepadButton b) => PadButtons[(int)b] = true;

    public void SetPadAxis(GamepadAxis a, float value) { if (a != GamepadAxis.None) PadAxes[(int)a] += value; }

    /// <summary>A named axis value from a script, added to what the devices give.</summary>
    public void AddAxis(string name, float value) { if (value != 0f) Axes.Add((name, value)); }

    /// <summary>A named button held this frame by a script.</summary>
    public void HoldButton(string name) => HeldButtons.Add(name);

    internal void Clear()
    {
        Array.Clear(DeviceKeys);
        Array.Clear(RawKeys);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        Axes.Clear();
        HeldButtons.Clear();
        hasPointer = false;
        mouseDelta = default;
        scrollDelta = default;
        touchCount = 0;
    }
}
