namespace TarvelHero.Platform;

public enum OnScreenControlKind { Button, Key, Joystick, TouchPad }

/// <summary>
/// An on-screen control (virtual joystick, touch pad, button) that feeds a named input.
/// While a scene has a control of a name, keyboard, gamepad and script bindings of that name act
/// through the control, and only while it is shown.
/// </summary>
public interface IOnScreenControl
{
    OnScreenControlKind Kind { get; }

    /// <summary>The button name ("Jump"), key name ("K") or, for sticks and pads, the horizontal axis name.</summary>
    string ControlName { get; }

    /// <summary>The vertical axis name of a stick or pad; null for buttons.</summary>
    string? SecondAxisName { get; }

    /// <summary>Shown on screen and accepting input.</summary>
    bool IsShown { get; }

    /// <summary>Held by the pointer or a touch right now (buttons and keys).</summary>
    bool PointerHeld { get; }

    /// <summary>The stick's deflection in −1..1 or the pad's motion this frame (sticks and pads).</summary>
    Vector2 PointerAxes { get; }

    /// <summary>A binding of the control's name acted through it: the control may show itself pressed.</summary>
    void ShowBindingHeld(bool held);
}
