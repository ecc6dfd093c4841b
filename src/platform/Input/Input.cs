namespace TarvelHero.Platform;

/// <summary>The running game's input: named axes and buttons, key codes, pointer and touches (see <see cref="InputSystem"/>).</summary>
public static class Input
{
    private static Runtime? _cachedRuntime;
    private static InputSystem? _cached;

    /// <summary>The current runtime's input system, made on first use.</summary>
    public static InputSystem System
    {
        get
        {
            var rt = Runtime.Require;
            if (!ReferenceEquals(rt, _cachedRuntime) || _cached is null)
            {
                _cached = rt.GetSystem<InputSystem>();
                _cachedRuntime = rt;
            }
            return _cached;
        }
    }

    /// <summary>The axis as delivered, without smoothing: keys give −1, 0 or 1.</summary>
    public static float GetAxis(string axisName) => System.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => System.GetAxis(axisName);
    public static bool GetButton(string buttonName) => System.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => System.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => System.GetButtonUp(buttonName);
    public static bool GetKey(KeyCode key) => System.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);
    public static bool GetMouseButton(int button) => (uint)button < 3 && System.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && System.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && System.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Pointer in pixels, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(System.PointerPosition, 0f);

    /// <summary>Pointer in pixels, origin top-left, as the interface measures.</summary>
    public static Vector2 mousePositionTopLeft => System.PointerPositionTopLeft;

    public static Vector2 mouseScrollDelta => System.ScrollDelta;
    public static int touchCount => System.TouchCount;
    public static bool anyKey => System.AnyKey;
    public static bool anyKeyDown => System.AnyKeyDown;

    /// <summary>Mouse motion turns the camera without a button held (Tab toggles, Escape releases).</summary>
    public static bool pointerCaptured { get => System.PointerCaptured; set => System.PointerCaptured = value; }
}
