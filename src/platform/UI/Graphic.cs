namespace TarvelHero.Platform;

/// <summary>
/// An element that draws something in its rectangle and can catch the pointer. The canvas draws graphics in
/// hierarchy order (later siblings on top); the pointer hits the top-most one whose <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The selectable whose state tints this graphic (a button's background).</summary>
    internal ITintSource? TintSource;

    public RectTransform rectTransform => _rect is not null && !_rect.IsDestroyed ? _rect : (_rect = gameObject.RequireRect());

    /// <summary>The canvas this graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The tint the interactive state adds (white when none).</summary>
    public Color stateTint => TintSource is { } s && s.TintAlive ? s.CurrentTint : Color.white;

    /// <summary>The colour drawn: own colour times state tint (the canvas pass adds group opacity).</summary>
    public Color drawColor => color * stateTint;

    public override void Awake() => _ = rectTransform;
}

/// <summary>Something whose state tints a graphic: a selectable, an on-screen control.</summary>
internal interface ITintSource
{
    Color CurrentTint { get; }
    bool TintAlive { get; }
}
