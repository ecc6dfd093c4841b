/*
 * Moves a content rectangle behind a viewport by writing its anchored position, driven by pointer
 * drags, the wheel, scroll bars or scripts. The drag and wheel handlers place the content at once;
 * LateUpdate then runs inertia or the elastic pull, measures the drag's speed, refreshes the bars
 * and raises onValueChanged when the position differs from the previous pass. Limits and
 * normalized positions rest on Bounds, which measures both rectangles afresh in the viewport's own
 * space, so a move must be written to the content before it can be measured.
 */
namespace TarvelHero.Platform;

/// <summary>
/// Scrolls its <see cref="content"/> inside the <see cref="viewport"/> (itself when unset) by dragging, with
/// inertia after release and an elastic or hard stop at the content's ends. The scroll bars show and set the
/// normalized position (0 at the left or bottom end, 1 at the right or top end).
/// The content is expected to be a direct child of the viewport. Other components on this object that handle
/// begin drag, drag and end drag hear the same drag.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public sealed class ScrollRectEvent : UiEvent<Vector2> { }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time handed to SmoothDamp for the pull back to an end, in Elastic mode only; a
    /// smaller value returns faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Interface units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public ScrollRectEvent onValueChanged { get; set; } = new();

    private RectTransform? _viewport;
    private Scrollbar? _hBar, _vBar;
    /// <summary>
    /// The pointer start is in the viewport's own space, the content start is an anchored position,
    /// and the previous position is the one LateUpdate last recorded.
    /// </summary>
    private Vector2 _velocity, _pointerStart, _contentStart, _prevPosition;
    private bool _dragging, _havePrev;
    /// <summary>
    /// Held in fields so the bar setters remove the same delegate they added.
    /// </summary>
    private readonly Action<float> _onHBar, _onVBar;

    public ScrollRect()
    {
        _onHBar = v => SetNormalized(v, 0);
        _onVBar = v => SetNormalized(v, 1);
    }

    public RectTransform rectTransform => gameObject.RequireRect();

    /// <summary>
    /// With no viewport set, reading this adds a RectTransform to the object if it has none.
    /// </summary>
    public RectTransform viewport { get => _viewport ?? gameObject.RequireRect(); set => _viewport = value; }

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        set
        {
            _hBar?.onValueChanged.RemoveListener(_onHBar);
            _hBar = value;
            _hBar?.onValueChanged.AddListener(_onHBar);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set
        {
            _vBar?.onValueChanged.RemoveListener(_onVBar);
            _vBar = value;
            _vBar?.onValueChanged.AddListener(_onVBar);
        }
    }

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- geometry in the viewport's own space ----------------------------------------------------

    private bool Bounds(out Rect view, out Rect contentBox)
    {
        view = default; contentBox = default;
        if (content is null || content == null) return false;
        var vp = viewport;
        // ComputeQuad does not sync the layout itself, so the chain from the root down to the
        // content is brought up to date first.
        content.SyncChain();
        view = vp.rect;
        var vq = vp.ComputeQuad();
        var cq = content.ComputeQuad();
        // Going through screen points takes the content's scale into account; a viewport without
        // area has no such mapping and ends the measurement.
        if (!vq.ToUnit(cq.BottomLeft, out var a) || !vq.ToUnit(cq.TopRight, out var b)) return false;
        var min = view.position + Vector2.Min(a, b) * view.size;
        var max = view.position + Vector2.Max(a, b) * view.size;
        // Content smaller than the view grows around its pivot, as if it filled the view.
        var sizeNow = max - min;
        // With a view 300 high, content 100 high and pivot y 1, the excess of 200 all goes below,
        // so the box matches the view and short content stays at the top.
        var excess = view.size - sizeNow;
        var pv = content.pivot;
        if (excess.X > 0f) { min.X -= excess.X * pv.X; max.X += excess.X * (1f - pv.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * pv.Y; max.Y += excess.Y * (1f - pv.Y); }
        contentBox = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var c)) return 0f;
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        float room = axis == 0 ? c.width - view.width : c.height - view.height;
        // Without room to scroll the division below would be meaningless, so the answer is one end
        // or the other.
        if (room <= 1e-4f) return vMin > cMin + 1e-4f ? 1f : 0f;
        return (vMin - cMin) / room;
    }

    private void SetNormalized(float value, int axis)
    {
        if (!Bounds(out var view, out var c)) return;
        float room = axis == 0 ? c.width - view.width : c.height - view.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? c.xMin : c.yMin;
        // The value is not clamped. For a view 400 wide starting at 0 and content 1000 wide, room
        // is 600, so 0.25 puts the content's left edge at -150.
        float wantMin = vMin - value * MathF.Max(room, 0f);
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 1e-5f) return;
        // The delta is in viewport units and is added unconverted, which relies on the content
        // being a direct child of the viewport.
        var p = content!.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
    }

    /// <summary>How far the content must move (in view units) to have no gap at its ends after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !Bounds(out var view, out var c)) return Vector2.Zero;
        var off = Vector2.Zero;
        if (horizontal)
        {
            float min = c.xMin + delta.X, max = c.xMax + delta.X;
            // Bounds makes the box at least as large as the view, so a gap can open at one end
            // only. View 0..400, content 0..1000 and a delta of 50 leave a gap of 50 on the left,
            // giving -50.
            if (min > view.xMin) off.X = view.xMin - min;
            else if (max < view.xMax) off.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = c.yMin + delta.Y, max = c.yMax + delta.Y;
            if (min > view.yMin) off.Y = view.yMin - min;
            else if (max < view.yMax) off.Y = view.yMax - max;
        }
        return off;
    }

    /// <summary>
    /// Damps an overshoot so that it approaches the view size but never reaches it: 100 past the
    /// end of a 400 view shows as about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- dragging --------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null || content == null) return;
        // From where the press began, so the content stays under the finger once the drag threshold is passed.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.pressPosition, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !isActiveAndEnabled || content is null || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, out var local)) return;
        var pointerDelta = local - _pointerStart;
        // Measured from the drag's start rather than the last event, so damping applied earlier in
        // the drag does not accumulate.
        var pos = _contentStart + pointerDelta;
        var now = content.anchoredPosition;
        if (!horizontal) pos.X = now.X;
        if (!vertical) pos.Y = now.Y;
        var offset = CalculateOffset(pos - now);
        // This puts the content exactly at its end; Elastic then gives back a damped part of the
        // overshoot, whose sign is opposite to the offset's.
        pos += offset;
        if (movementType == MovementType.Elastic && Bounds(out var view, out _))
        {
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.height);
        }
        if (pos != now) content.anchoredPosition = pos;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>The wheel scrolls too; a list that only scrolls sideways takes the usual wheel sideways.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null || content == null || _dragging) return;
        var d = eventData.scrollDelta;
        // Wheel down reveals what lies below, or to the right in a sideways list.
        float dx = horizontal ? (d.X != 0f || vertical ? d.X : -d.Y) : 0f;
        float dy = vertical ? d.Y : 0f;
        // A wheel delta of -1 in y raises the content by 40 units at the default sensitivity.
        var pos = content.anchoredPosition - new Vector2(dx, dy) * scrollSensitivity;
        content.anchoredPosition = pos;
        // The position is written first because CalculateOffset measures the content where it
        // stands. In Elastic mode an overshoot is left for LateUpdate to pull back.
        if (movementType == MovementType.Clamped) content.anchoredPosition = pos + CalculateOffset(Vector2.Zero);
        _velocity = Vector2.Zero;
    }

    public override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public override void LateUpdate()
    {
        if (content is null || content == null) return;
        float dt = Runtime.Require.TimeState.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = content.anchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    // SmoothDamp also updates the velocity, so a fling that passes the end runs on
                    // into the pull back without a jump.
                    p = Mathf.SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to the power dt makes the decay independent of frame rate:
                    // at 0.135, a speed of 1000 falls to about 367 after half a second.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
            }
            // A locked axis keeps its position even if a script has set a velocity on it.
            if (!horizontal) { pos.X = content.anchoredPosition.X; _velocity.X = 0f; }
            if (!vertical) { pos.Y = content.anchoredPosition.Y; _velocity.Y = 0f; }
            if (movementType == MovementType.Clamped)
            {
                content.anchoredPosition = pos;
                pos += CalculateOffset(Vector2.Zero);
            }
            content.anchoredPosition = pos;
        }
        if (_dragging && inertia && dt > 0f && _havePrev)
        {
            var fresh = (pos - _prevPosition) / dt;
            // Blends the newest speed in by dt * 10, so 0.02 s gives it a weight of 0.2. One jerky
            // frame cannot dominate the release speed, and holding the pointer still lets it fade.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(dt * 10f, 1f));
        }
        // Comparing positions also catches moves made by bars, the wheel or scripts, and the first
        // pass always counts as moved.
        bool moved = !_havePrev || pos != _prevPosition;
        _prevPosition = pos;
        _havePrev = true;
        // The bars are refreshed before the event, so listeners find them current.
        UpdateScrollbars();
        if (moved) onValueChanged.Invoke(normalizedPosition);
    }

    private void UpdateScrollbars()
    {
        if (!Bounds(out var view, out var c)) return;
        if (_hBar is not null && _hBar != null)
        {
            // The visible share: a 400 view over 1000 of content gives 0.4.
            _hBar.size = c.width > 0f ? Mathf.Clamp01(view.width / c.width) : 1f;
            // Set without notifying, since a notification would come back through the bar's
            // listener and move the content again.
            _hBar.SetValueWithoutNotify(GetNormalized(0));
        }
        if (_vBar is not null && _vBar != null)
        {
            _vBar.size = c.height > 0f ? Mathf.Clamp01(view.height / c.height) : 1f;
            _vBar.SetValueWithoutNotify(GetNormalized(1));
        }
    }
}
