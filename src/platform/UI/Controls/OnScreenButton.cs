namespace TarvelHero.Platform;

/// <summary>
/// An on-screen button that holds a named input button ("Jump") or, as a key control, a key code ("K" for the kick),
/// while a pointer or touch presses it. A keyboard or pad binding of the same name shows it pressed.
/// </summary>
public sealed class OnScreenButton : Behaviour, IOnScreenControl, IPointerDownHandler, IPointerUpHandler, ITintSource
{
    /// <summary>The button name, or the key name for a key control.</summary>
    public string controlName = "Jump";
    /// <summary>Deliver a key code instead of a named button.</summary>
    public bool deliversKey;
    public Color pressedTint = new(0.7f, 0.7f, 0.7f, 1f);

    private int _pointer = int.MinValue;
    private int _pressFrame = -10;
    private bool _bindingHeld;
    private Graphic? _graphic;

    public OnScreenControlKind Kind => deliversKey ? OnScreenControlKind.Key : OnScreenControlKind.Button;
    public string ControlName => controlName;
    public string? SecondAxisName => null;
    public bool IsShown => isActiveAndEnabled && UiTree.IsShown(gameObject);
    /// <summary>Held now, or pressed during the last frame: a press and release within one frame (a tap, a scripted
    /// click) still reaches the input system, which reads the controls at the start of the next frame.</summary>
    public bool PointerHeld => _pointer != int.MinValue || _pressFrame == Runtime.Require.TimeState.frameCount - 1;
    public Vector2 PointerAxes => Vector2.Zero;
    public void ShowBindingHeld(bool held) => _bindingHeld = held;

    /// <summary>Pressed by a pointer or shown pressed by a binding.</summary>
    public bool isPressed => PointerHeld || _bindingHeld;

    Color ITintSource.CurrentTint => isPressed ? pressedTint : Color.white;
    bool ITintSource.TintAlive => !IsDestroyed && isActiveAndEnabled;

    public override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        if (_graphic is not null && _graphic.TintSource is null) _graphic.TintSource = this;
    }

    public override void OnEnable() => Input.System.Register(this);

    public override void OnDisable()
    {
        _pointer = int.MinValue;
        _pressFrame = -10;
        _bindingHeld = false;
        Input.System.Unregister(this);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer != int.MinValue) return;
        _pointer = eventData.pointerId;
        _pressFrame = Runtime.Require.TimeState.frameCount;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointer == eventData.pointerId) _pointer = int.MinValue;
    }
}
