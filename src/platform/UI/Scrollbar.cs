namespace TarvelHero.Platform;

/// <summary>
/// A bar whose handle shows a position 0..1 and the visible share (<see cref="size"/>) of a scrolled content.
/// Dragging the handle, or pressing the track, sets the value.
/// </summary>
public sealed class Scrollbar : ValueControl, IBeginDragHandler
{
    public sealed class ScrollEvent : UiEvent<float> { }

    private float _size = 0.2f;
    private int _steps;
    private RectTransform? _handle;
    private Vector2 _grabOffset;

    public ScrollEvent onValueChanged { get; set; } = new();

    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }
    /// <summary>0 for a continuous value, else the number of positions it snaps to.</summary>
    public int numberOfSteps { get => _steps; set { _steps = value; Set(_value, true); } }

    public float value
    {
        get
        {
            if (_steps > 1) return MathF.Round(_value * (_steps - 1)) / (_steps - 1);
            return _value;
        }
        set => Set(value, true);
    }

    private protected override float Constrain(float v)
    {
        float c = Mathf.Clamp01(v);
        return _steps > 1 ? MathF.Round(c * (_steps - 1)) / (_steps - 1) : c;
    }

    private protected override void Announce(float v) => onValueChanged.Invoke(v);

    private protected override void UpdateVisuals()
    {
        if (_handle is null || _handle == null) return;
        float v = Reversed ? 1f - value : value;
        float lo = v * (1f - _size), hi = lo + _size;
        var amin = _handle.anchorMin; var amax = _handle.anchorMax;
        if (Axis == 0) { amin.X = lo; amax.X = hi; } else { amin.Y = lo; amax.Y = hi; }
        _handle.anchorMin = amin;
        _handle.anchorMax = amax;
    }

    private RectTransform Container => _handle?.parentRect ?? rectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // Grabbing the handle keeps the grab point under the pointer; pressing the track centres the handle there.
        _grabOffset = Vector2.Zero;
        if (_handle is not null && RectTransformUtility.RectangleContainsScreenPoint(_handle, eventData.position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handle, eventData.position, out var inHandle))
            _grabOffset = inHandle - _handle.rect.center;
        else UpdateDrag(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    private protected override void UpdateDrag(PointerEventData e)
    {
        var c = Container;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(c, e.position, out var local)) return;
        var r = c.rect;
        int axis = Axis;
        float length = axis == 0 ? r.width : r.height;
        float start = axis == 0 ? r.x : r.y;
        float p = (axis == 0 ? local.X - _grabOffset.X : local.Y - _grabOffset.Y) - start - length * _size * 0.5f;
        float room = length * (1f - _size);
        float v = room > 0f ? Mathf.Clamp01(p / room) : 0f;
        value = Reversed ? 1f - v : v;
    }
}
