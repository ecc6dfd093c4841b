namespace TarvelHero.Platform;

/// <summary>
/// One pointer (the mouse, a touch, or a scripted click) as the event system tracks it. The same object is
/// handed to every handler of that pointer, frame after frame, so handlers must not keep it.
/// Positions are screen pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    /// <summary>Motion since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>The object the pointer is over (the hit element, not the handler).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that received the press.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that would receive a click at release.</summary>
    public GameObject? pointerClick;
    /// <summary>The object that receives the drag calls.</summary>
    public GameObject? pointerDrag;
    public GameObject? rawPointerPress;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    /// <summary>Wheel motion this frame in notches (y is the usual wheel), for scroll handlers.</summary>
    public Vector2 scrollDelta;
    public int clickCount;
    public float clickTime;

    internal bool Down, WasDown;
    internal Vector2 PrevPosition;
    internal bool HasPrev;
    internal readonly List<GameObject> Hovered = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
