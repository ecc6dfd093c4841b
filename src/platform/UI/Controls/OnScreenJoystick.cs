namespace TarvelHero.Platform;

/// <summary>
/// A movement stick: a pointer or touch that presses the base and moves drags the knob up to
/// <see cref="movementRange"/> units from the centre; the deflection (−1..1 on each axis, within the unit circle)
/// feeds "Horizontal" and "Vertical". Letting go returns the knob to the centre.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IOnScreenControl, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>How far the knob travels from the centre, in interface units.</summary>
    public float movementRange = 60f;
    /// <summary>The knob that follows the pointer; a child of the stick's base.</summary>
    public RectTransform? handle;

    private int _pointer = int.MinValue;
    private Vector2 _axes;
    private bool _bindingHeld;

    public OnScreenControlKind Kind => OnScreenControlKind.Joystick;
    public string ControlName => horizontalAxis;
    public string? SecondAxisName => verticalAxis;
    public bool IsShown => isActiveAndEnabled && UiTree.IsShown(gameObject);
    public bool PointerHeld => _pointer != int.MinValue;
    public Vector2 PointerAxes => _axes;
    public bool bindingHeld => _bindingHeld;
    public void ShowBindingHeld(bool held) => _bindingHeld = held;

    public override void OnEnable() => Input.System.Register(this);

    public override void OnDisable()
    {
        Release();
        Input.System.Unregister(this);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer != int.MinValue) return;
        _pointer = eventData.pointerId;
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer) Release();
    }

    private void Follow(Vector2 screen)
    {
        var rt = gameObject.RequireRect();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return;
        var offset = local - rt.rect.center;
        float range = MathF.Max(movementRange, 1e-3f);
        if (offset.Length() > range) offset = Vector2.Normalize(offset) * range;
        _axes = offset / range;
        if (handle is not null && handle != null) handle.anchoredPosition = offset;
    }

    private void Release()
    {
        _pointer = int.MinValue;
        _axes = Vector2.Zero;
        if (handle is not null && handle != null) handle.anchoredPosition = Vector2.Zero;
    }
}
