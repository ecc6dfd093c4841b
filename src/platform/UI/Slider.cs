/*
 * Turns a pointer position into a value between two limits and shows that value through the
 * anchors of a fill and a handle. A press goes from OnPointerDown to UpdateDrag, which works out a
 * share from 0 to 1 and writes it to normalizedValue, then to value, and so to the inherited Set.
 * Constrain, Announce and UpdateVisuals are the overrides that give the base class this control's
 * range, event and drawing.
 */
namespace TarvelHero.Platform;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a handle, set by
/// pressing or dragging along it. The fill rectangle's anchors follow the value (a filled image's fill amount
/// instead, when the fill is one); the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : ValueControl
{
    public sealed class SliderEvent : UiEvent<float> { }

    private float _min, _max = 1f;
    private bool _whole;
    private RectTransform? _fill, _handle;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    /// <summary>
    /// A new limit can leave the stored value out of range, so that value is passed to Set again.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the share is 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    private protected override float Constrain(float v)
    {
        // The limits may be given in descending order, but Math.Clamp throws when its lower bound
        // exceeds the upper one, so they are sorted first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private protected override void Announce(float v) => onValueChanged.Invoke(v);

    private protected override void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fill is not null && _fill != null)
        {
            if (_fill.GetComponent<Image>() is { type: Image.Type.Filled } img)
            {
                img.fillAmount = n;
                // The rectangle covers its whole parent here because fillAmount alone does the
                // cutting; Reversed plays no part in this branch.
                _fill.anchorMin = Vector2.Zero;
                _fill.anchorMax = Vector2.One;
            }
            else
            {
                var amin = _fill.anchorMin; var amax = _fill.anchorMax;
                // For n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. Anchors on
                // the other axis keep their values.
                float lo = Reversed ? 1f - n : 0f, hi = Reversed ? 1f : n;
                if (axis == 0) { amin.X = lo; amax.X = hi; } else { amin.Y = lo; amax.Y = hi; }
                _fill.anchorMin = amin;
                _fill.anchorMax = amax;
            }
        }
        if (_handle is not null && _handle != null)
        {
            var amin = _handle.anchorMin; var amax = _handle.anchorMax;
            float at = Reversed ? 1f - n : n;
            if (axis == 0) { amin.X = amax.X = at; } else { amin.Y = amax.Y = at; }
            _handle.anchorMin = amin;
            _handle.anchorMax = amax;
        }
    }

    /// <summary>The rectangle along which the pointer sets the value: the handle's or the fill's container.</summary>
    private RectTransform ClickRect => _handle?.parentRect ?? _fill?.parentRect ?? rectTransform;

    private protected override void UpdateDrag(PointerEventData e)
    {
        var r = ClickRect;
        // If the point cannot be converted, the value stays as it was.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(r, e.position, out var local)) return;
        var rect = r.rect;
        // With rect.x = -100 and a width of 200, a local X of 50 gives 150 / 200 = 0.75, stored as
        // 0.25 when reversed. A rectangle without extent gives 0.
        float n = Axis == 0
            ? (rect.width > 0f ? (local.X - rect.x) / rect.width : 0f)
            : (rect.height > 0f ? (local.Y - rect.y) / rect.height : 0f);
        n = Mathf.Clamp01(n);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }
}
