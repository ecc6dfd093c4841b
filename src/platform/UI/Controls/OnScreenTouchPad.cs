namespace TarvelHero.Platform;

/// <summary>
/// A screen area for looking around: a pointer or touch dragging over it feeds its motion (times
/// <see cref="sensitivity"/> per pixel) into "Mouse X" and "Mouse Y". The motion of one interface frame is read by
/// the input system at the start of the next.
/// </summary>
public sealed class OnScreenTouchPad : Behaviour, IOnScreenControl, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler, IUiFrameListener
{
    public string horizontalAxis = "Mouse X";
    public string verticalAxis = "Mouse Y";
    /// <summary>Axis units per screen pixel of motion.</summary>
    public float sensitivity = 0.1f;

    private int _pointer = int.MinValue;
    private Vector2 _motion;

    public OnScreenControlKind Kind => OnScreenControlKind.TouchPad;
    public string ControlName => horizontalAxis;
    public string? SecondAxisName => verticalAxis;
    public bool IsShown => isActiveAndEnabled && UiTree.IsShown(gameObject);
    public bool PointerHeld => _pointer != int.MinValue;
    public Vector2 PointerAxes => _motion;
    public void ShowBindingHeld(bool held) { }

    public override void OnEnable()
    {
        Input.System.Register(this);
        EventSystem.For(Runtime.Require).AddFrameListener(this);
    }

    public override void OnDisable()
    {
        _pointer = int.MinValue;
        _motion = Vector2.Zero;
        Input.System.Unregister(this);
        EventSystem.For(Runtime.Require).RemoveFrameListener(this);
    }

    void IUiFrameListener.UiFrameStart() => _motion = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer == int.MinValue) _pointer = eventData.pointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer) _motion += eventData.delta * sensitivity;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer) _pointer = int.MinValue;
    }
}
