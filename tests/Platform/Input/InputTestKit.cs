/*
 * Supplies the input tests with devices, an on-screen control and a ready runtime that they can
 * steer through plain fields. InputRig.Make registers a FakeDevices and a ScriptedInputSource with
 * a new runtime's input system; on each tick that system polls them, and the fake copies its
 * fields into the frame. A FakeControl is added to a game object in a scene and registers itself
 * through the static input class, so a runtime has to exist first.
 */
namespace TarvelHero.Platform.Tests.Input;

/// <summary>Stands in for the desktop's devices: what is set stays held until changed.</summary>
internal sealed class FakeDevices : IInputSource
{
    public readonly HashSet<KeyCode> Keys = new();
    public readonly HashSet<GamepadButton> Pad = new();
    public readonly Dictionary<GamepadAxis, float> Sticks = new();
    public Vector2 MouseDelta;
    public Vector2 Pointer = new(100, 100);

    /// <summary>
    /// Reports the whole current state on each poll and keeps no history, so a key is released
    /// simply by taking it out of the set before the next tick.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        foreach (var k in Keys) frame.HoldKey(k);
        foreach (var b in Pad) frame.HoldPadButton(b);
        foreach (var (a, v) in Sticks) frame.SetPadAxis(a, v);
        frame.mouseDelta = MouseDelta;
        frame.pointerPosition = Pointer;
        frame.hasPointer = true;
    }
}

/// <summary>An on-screen control as the interface toolkit would make it: registers while enabled.</summary>
public sealed class FakeControl : Behaviour, IOnScreenControl
{
    public OnScreenControlKind kind = OnScreenControlKind.Button;
    public string controlName = "Jump";
    public string? secondAxis;
    public bool shown = true;
    public bool pointerHeld;
    public Vector2 axes;
    public bool bindingHeld;

    public OnScreenControlKind Kind => kind;
    public string ControlName => controlName;
    public string? SecondAxisName => secondAxis;
    /// <summary>
    /// A switched-off object counts as hidden even while shown is true.
    /// </summary>
    public bool IsShown => shown && isActiveAndEnabled;
    public bool PointerHeld => pointerHeld;
    public Vector2 PointerAxes => axes;
    /// <summary>
    /// Keeps what the input system last reported, so a test can tell a press by key or script from
    /// one by the pointer.
    /// </summary>
    public void ShowBindingHeld(bool held) => bindingHeld = held;

    /// <summary>
    /// Written out in full because the plain name Input would find this test namespace and not the
    /// class.
    /// </summary>
    public override void OnEnable() => global::TarvelHero.Platform.Input.System.Register(this);
    public override void OnDisable() => global::TarvelHero.Platform.Input.System.Unregister(this);
}

internal static class InputRig
{
    /// <summary>
    /// The caller owns the runtime and must dispose it. The devices are added before the script.
    /// </summary>
    public static (Runtime rt, InputSystem input, FakeDevices dev, ScriptedInputSource script) Make()
    {
        var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var input = rt.GetSystem<InputSystem>();
        var dev = new FakeDevices();
        var script = new ScriptedInputSource();
        input.AddSource(dev);
        input.AddSource(script);
        return (rt, input, dev, script);
    }
}
