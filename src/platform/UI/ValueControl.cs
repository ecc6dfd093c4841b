namespace TarvelHero.Platform;

/// <summary>
/// What <see cref="Slider"/> and <see cref="Scrollbar"/> share: a value that every setter constrains the same
/// way, shows at once and announces only when it really changed, along a direction the pointer drags in.
/// </summary>
public abstract class ValueControl : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private protected float _value;
    private Direction _direction;

    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Clamps (and snaps) a value the way this control holds it.</summary>
    private protected abstract float Constrain(float v);
    private protected abstract void Announce(float v);
    private protected abstract void UpdateVisuals();
    private protected abstract void UpdateDrag(PointerEventData e);

    private protected void Set(float v, bool notify)
    {
        float c = Constrain(v);
        bool changed = c != _value;
        _value = c;
        UpdateVisuals();
        if (changed && notify) Announce(c);
    }

    public override void OnEnable() => UpdateVisuals();

    private protected bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;
    private protected int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    public void OnDrag(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
