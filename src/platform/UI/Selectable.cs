namespace TarvelHero.Platform;

/// <summary>The tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the controls the pointer works: interactable switch, state (normal, highlighted, pressed, disabled)
/// and the tint it gives the target graphic. A control is interactable when its own switch and every canvas group
/// above it (up to one that ignores its parents) allow it. A non-interactable control still covers what lies below.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ITintSource
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private Graphic? _target;
    private bool _interactable = true;
    private RectTransform? _rect;
    protected bool isPointerInside, isPointerDown;

    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Transition transition = Transition.ColorTint;

    public bool interactable { get => _interactable; set => _interactable = value; }

    public RectTransform rectTransform => _rect is not null && !_rect.IsDestroyed ? _rect : (_rect = gameObject.RequireRect());

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && ReferenceEquals(_target.TintSource, this)) _target.TintSource = null;
            _target = value;
            if (value is not null) value.TintSource = this;
        }
    }

    public override void Awake()
    {
        _ = rectTransform;
        if (_target is null) targetGraphic = GetComponent<Graphic>();
    }

    public override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
    }

    public virtual bool IsInteractable() => _interactable && UiTree.GroupsAllowInteraction(gameObject);

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown && isPointerInside ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    Color ITintSource.CurrentTint => CurrentTint;
    bool ITintSource.TintAlive => !IsDestroyed && isActiveAndEnabled;

    internal Color CurrentTint
    {
        get
        {
            if (transition != Transition.ColorTint) return Color.white;
            var c = currentSelectionState switch
            {
                SelectionState.Disabled => colors.disabledColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Highlighted => colors.highlightedColor,
                _ => colors.normalColor,
            };
            return c * colors.colorMultiplier;
        }
    }

    public bool IsPressed() => isActiveAndEnabled && isPointerDown && IsInteractable();
    public bool IsHighlighted() => isActiveAndEnabled && isPointerInside && IsInteractable();

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) isPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
}
