/*
 * Reads the window's devices through Raylib and translates them into the game's own key codes, pad
 * buttons and axes. The two static tables pair each Raylib code with the game's code, and Poll
 * walks them on each call, writing what is down at that moment into the InputFrame it is given. It
 * keeps no state between calls, so it reports held keys and current positions, not presses or
 * releases. Vertical pointer, mouse and stick values change sign on the way, because Raylib counts
 * them downwards and the frame upwards.
 */
using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>The window's keyboard, mouse, touches and first gamepad, delivered to the input system each frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Built once, when the type is initialised. A key without a pair here is not seen by Poll.
    /// </summary>
    private static readonly (KeyboardKey From, KeyCode To)[] Keys = BuildKeys();
    /// <summary>
    /// Applied after the triggers are rescaled, so it holds for them too: a raw trigger value of
    /// −0.96 becomes 0.02 and is still dropped.
    /// </summary>
    private const float StickDeadZone = 0.02f; // only to hide a resting stick's noise; the game applies its own dead band

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        // The loops rely on both enums numbering these runs without gaps and in the same order: i
        // = 25 pairs Z with Z, and i = 11 in the function key loop pairs F12 with F12.
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        // These keys form no shared run, and some are named differently on the two sides, such as
        // Enter and Return or Grave and BackQuote, so each is paired by hand.
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons are matched by position, the lowest one being A. LeftTrigger1 and RightTrigger1
    /// are the bumpers; the analogue triggers are read as axes in Poll.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton From, TarvelHero.Platform.GamepadButton To)[] PadButtons =
    {
        (Raylib_cs.GamepadButton.RightFaceDown, TarvelHero.Platform.GamepadButton.A),
        (Raylib_cs.GamepadButton.RightFaceRight, TarvelHero.Platform.GamepadButton.B),
        (Raylib_cs.GamepadButton.RightFaceLeft, TarvelHero.Platform.GamepadButton.X),
        (Raylib_cs.GamepadButton.RightFaceUp, TarvelHero.Platform.GamepadButton.Y),
        (Raylib_cs.GamepadButton.LeftTrigger1, TarvelHero.Platform.GamepadButton.LeftBumper),
        (Raylib_cs.GamepadButton.RightTrigger1, TarvelHero.Platform.GamepadButton.RightBumper),
        (Raylib_cs.GamepadButton.MiddleLeft, TarvelHero.Platform.GamepadButton.Back),
        (Raylib_cs.GamepadButton.MiddleRight, TarvelHero.Platform.GamepadButton.Start),
        (Raylib_cs.GamepadButton.LeftThumb, TarvelHero.Platform.GamepadButton.LeftStick),
        (Raylib_cs.GamepadButton.RightThumb, TarvelHero.Platform.GamepadButton.RightStick),
        (Raylib_cs.GamepadButton.LeftFaceUp, TarvelHero.Platform.GamepadButton.DPadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, TarvelHero.Platform.GamepadButton.DPadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, TarvelHero.Platform.GamepadButton.DPadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, TarvelHero.Platform.GamepadButton.DPadRight),
    };

    public void Poll(InputFrame frame)
    {
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyDown(from)) frame.HoldKey(to);
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) frame.HoldKey(KeyCode.Mouse0);
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) frame.HoldKey(KeyCode.Mouse1);
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) frame.HoldKey(KeyCode.Mouse2);

        // Read on each poll, so the flip below stays right after the window is resized: at height
        // 720, a mouse at y = 0 (top edge) gives 720.
        int h = Raylib.GetScreenHeight();
        frame.screenHeight = h;
        var m = Raylib.GetMousePosition();
        frame.pointerPosition = new Vector2(m.X, h - m.Y);
        frame.hasPointer = true;
        var d = Raylib.GetMouseDelta();
        // Deltas, scroll and touches are added to what the frame already holds, while the pointer
        // position above replaces it.
        frame.mouseDelta += new Vector2(d.X, -d.Y);
        var w = Raylib.GetMouseWheelMoveV();
        frame.scrollDelta += new Vector2(w.X, w.Y);
        frame.touchCount += Raylib.GetTouchPointCount();

        // Only pad 0 is read. Without it the frame's pad state is left untouched, so anything that
        // must run without a pad belongs above this line.
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (from, to) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, from)) frame.HoldPadButton(to);
        Axis(frame, TarvelHero.Platform.GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        Axis(frame, TarvelHero.Platform.GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        Axis(frame, TarvelHero.Platform.GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        Axis(frame, TarvelHero.Platform.GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Raylib reports triggers from −1 (released) to 1.
        Axis(frame, TarvelHero.Platform.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        Axis(frame, TarvelHero.Platform.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>
    /// Passes the value on unscaled when its size exceeds the dead zone: 0.03 arrives as 0.03,
    /// while 0.02 or less writes nothing and leaves the frame's axis as it was.
    /// </summary>
    private static void Axis(InputFrame frame, TarvelHero.Platform.GamepadAxis axis, float v)
    {
        if (MathF.Abs(v) > StickDeadZone) frame.SetPadAxis(axis, v);
    }
}
