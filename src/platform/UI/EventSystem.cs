namespace TarvelHero.Platform;

/// <summary>
/// Lays out the canvases, finds what the pointers are over and sends the pointer events. Runs right after the
/// input system at the start of the frame, so clicks reach the game before its Update.
///
/// Hit rule: the top-most drawn graphic under the pointer whose raycast target is on, inside every mask above it,
/// not under a canvas group that lets the pointer through. Inactive objects are not drawn and not hit. The event
/// goes to the first object from the hit graphic upwards that handles it; a non-interactable control there takes
/// the pointer and ignores it, so nothing below it is clicked through.
///
/// Pointers: pointer 0 follows the input system's pointer and left mouse button when an input system runs; tests,
/// touches and scripts feed pointers through <see cref="SetPointer"/>. A click is a press and a release over the
/// same handler without a drag in between.
/// </summary>
public sealed class EventSystem : RuntimeSystem
{
    private const int ScriptedPointer = -2;

    private readonly List<Canvas> _canvases = new();
    private readonly UiTree _tree = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly List<IUiFrameListener> _frameListeners = new();
    private readonly List<GameObject> _chain = new();
    private int _canvasCounter;
    private int _preparedFrame = -1;

    public override int Order => -900;

    /// <summary>Movement in screen pixels before a press becomes a drag.</summary>
    public float pixelDragThreshold = 10f;

    /// <summary>When set, pointer 0 follows the input system's pointer and left mouse button.</summary>
    public bool followInputPointer = true;

    /// <summary>The window's size in pixels; the desktop sets it every frame.</summary>
    public Vector2 screenSize { get; private set; } = new(1280f, 720f);

    public static EventSystem? current => Runtime.Current is { } rt ? For(rt) : null;

    public static EventSystem For(Runtime rt) => rt.GetSystem<EventSystem>();

    public void SetScreenSize(float width, float height)
    {
        if (width > 0f && height > 0f) screenSize = new Vector2(width, height);
    }

    // ---- canvases ----------------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = ++_canvasCounter;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddFrameListener(IUiFrameListener l) { if (!_frameListeners.Contains(l)) _frameListeners.Add(l); }
    internal void RemoveFrameListener(IUiFrameListener l) => _frameListeners.Remove(l);

    /// <summary>The shown root canvases in drawing order (after <see cref="PrepareFrame"/>).</summary>
    public IReadOnlyList<Canvas> Canvases => _tree.Order;

    /// <summary>What to draw, bottom first (after <see cref="PrepareFrame"/>).</summary>
    internal IReadOnlyList<UiDrawItem> DrawItems => _tree.Items;

    /// <summary>The mask regions the draw items refer to.</summary>
    internal IReadOnlyList<UiClip> Clips => _tree.Clips;

    /// <summary>Lays out every shown canvas and collects the draw list; the renderer calls it again after the game's updates.</summary>
    public void PrepareFrame()
    {
        _tree.Build(_canvases, screenSize);
        _preparedFrame = Runtime.TimeState.frameCount;
    }

    private void EnsurePrepared()
    {
        if (_preparedFrame != Runtime.TimeState.frameCount) PrepareFrame();
    }

    /// <summary>The top-most hittable graphic's object at a screen point (pixels, origin bottom-left).</summary>
    public GameObject? RaycastObject(Vector2 screenPoint)
    {
        EnsurePrepared();
        return _tree.Raycast(screenPoint)?.gameObject;
    }

    /// <summary>Whether the pointer is over an element that catches it (the game's touch pad test).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        foreach (var p in _pointers) if (p.pointerId == pointerId) return p.pointerEnter is not null && p.pointerEnter != null;
        return false;
    }

    // ---- pointers ----------------------------------------------------------------------------------

    /// <summary>Places a pointer and says whether it is pressed; it stays so until set again or removed.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        var p = Pointer(id);
        p.position = position;
        p.Down = down;
    }

    /// <summary>Wheel motion of a pointer for this frame only (the mouse's comes from the input system).</summary>
    public void SetScroll(int id, Vector2 notches) => Pointer(id).scrollDelta = notches;

    /// <summary>A pointer that goes away (a lifted touch): released where it was, then it leaves every element.</summary>
    public void RemovePointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.pointerId != id) continue;
            p.Down = false;
            EnsurePrepared();
            Process(p, p.position, true);
            SetHover(p, null);
            _pointers.RemoveAt(i);
            return;
        }
    }

    private PointerEventData Pointer(int id)
    {
        foreach (var p in _pointers) if (p.pointerId == id) return p;
        var n = new PointerEventData { pointerId = id };
        _pointers.Add(n);
        return n;
    }

    public override void BeginFrame()
    {
        for (int i = 0; i < _frameListeners.Count; i++) _frameListeners[i].UiFrameStart();
        if (followInputPointer) ReadInputPointer();
        PrepareFrame();
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            Process(p, p.position, false);
            if (p.scrollDelta != Vector2.Zero)
            {
                Send(p.pointerEnter, UiEventKind.Scroll, p);
                p.scrollDelta = Vector2.Zero;
            }
        }
    }

    /// <summary>Pointer 0 from the input system, when one runs.</summary>
    private void ReadInputPointer()
    {
        if (!InputPointer.TryRead(Runtime, out var pos, out bool down, out var scroll)) return;
        SetPointer(0, pos, down);
        Pointer(0).scrollDelta = scroll;
    }

    /// <summary>One frame of a pointer: hover, press, drag, release and click.</summary>
    private void Process(PointerEventData p, Vector2 position, bool releaseOnly)
    {
        p.delta = p.HasPrev ? position - p.PrevPosition : Vector2.Zero;
        p.PrevPosition = position;
        p.HasPrev = true;
        var hit = _tree.Raycast(position)?.gameObject;
        if (!releaseOnly) SetHover(p, hit);

        bool down = p.Down, was = p.WasDown;
        p.WasDown = down;
        if (down && !was)
        {
            p.pressPosition = position;
            p.eligibleForClick = true;
            p.useDragThreshold = true;
            p.dragging = false;
            p.delta = Vector2.Zero;
            p.rawPointerPress = hit;
            var pressed = Send(hit, UiEventKind.Down, p);
            var click = FindHandler(hit, UiEventKind.Click);
            p.pointerPress = pressed ?? click;
            p.pointerClick = click;
            p.pointerDrag = FindHandler(hit, UiEventKind.Drag);
            if (p.pointerDrag is not null) SendTo(p.pointerDrag, UiEventKind.InitializeDrag, p);
            p.clickTime = Runtime.TimeState.unscaledTime;
        }
        else if (down && was)
        {
            var drag = p.pointerDrag;
            if (drag is not null && drag != null && !p.dragging
                && (!p.useDragThreshold || (position - p.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold))
            {
                SendTo(drag, UiEventKind.BeginDrag, p);
                p.dragging = true;
                // A drag that another object handles cancels the press: a button inside a scrolled list does not click.
                if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, drag))
                {
                    SendTo(p.pointerPress, UiEventKind.Up, p);
                    p.pointerPress = null;
                    p.pointerClick = null;
                    p.eligibleForClick = false;
                }
            }
            if (p.dragging && drag is not null && drag != null && p.delta != Vector2.Zero) SendTo(drag, UiEventKind.Drag, p);
        }
        else if (!down && was)
        {
            if (p.pointerPress is not null && p.pointerPress != null) SendTo(p.pointerPress, UiEventKind.Up, p);
            var clickNow = FindHandler(hit, UiEventKind.Click);
            if (p.eligibleForClick && p.pointerClick is not null && ReferenceEquals(clickNow, p.pointerClick) && p.pointerClick != null)
            {
                p.clickCount++;
                SendTo(p.pointerClick, UiEventKind.Click, p);
            }
            if (p.dragging && p.pointerDrag is not null && p.pointerDrag != null) SendTo(p.pointerDrag, UiEventKind.EndDrag, p);
            p.pointerPress = null;
            p.pointerClick = null;
            p.pointerDrag = null;
            p.rawPointerPress = null;
            p.dragging = false;
            p.eligibleForClick = false;
        }
    }

    /// <summary>Enter and exit calls for the objects from the hit element up to the root that changed.</summary>
    private void SetHover(PointerEventData p, GameObject? hit)
    {
        if (ReferenceEquals(p.pointerEnter, hit) && (hit is null || hit != null)) return;
        _chain.Clear();
        for (var t = hit?.transform; t is not null; t = t._parent) _chain.Add(t.gameObject);
        var old = p.Hovered;
        for (int i = old.Count - 1; i >= 0; i--)
        {
            var o = old[i];
            if (!_chain.Contains(o))
            {
                old.RemoveAt(i);
                if (o != null) SendTo(o, UiEventKind.Exit, p);
            }
        }
        p.pointerEnter = hit;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (old.Contains(o)) continue;
            old.Add(o);
            SendTo(o, UiEventKind.Enter, p);
        }
    }

    // ---- handlers ----------------------------------------------------------------------------------

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of the kind.</summary>
    internal static GameObject? FindHandler(GameObject? start, UiEventKind kind)
    {
        for (var t = start?.transform; t is not null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind)) return t.gameObject;
        }
        return null;
    }

    private static GameObject? Send(GameObject? start, UiEventKind kind, PointerEventData p)
    {
        var target = FindHandler(start, kind);
        if (target is not null) SendTo(target, kind, p);
        return target;
    }

    private static bool Handles(Component c, UiEventKind kind)
    {
        if (c._destroyed || (c is Behaviour b && !b.isActiveAndEnabled)) return false;
        return kind switch
        {
            UiEventKind.Enter => c is IPointerEnterHandler,
            UiEventKind.Exit => c is IPointerExitHandler,
            UiEventKind.Down => c is IPointerDownHandler,
            UiEventKind.Up => c is IPointerUpHandler,
            UiEventKind.Click => c is IPointerClickHandler,
            UiEventKind.InitializeDrag => c is IInitializePotentialDragHandler,
            UiEventKind.BeginDrag => c is IBeginDragHandler,
            UiEventKind.Drag => c is IDragHandler,
            UiEventKind.Scroll => c is IScrollHandler,
            _ => c is IEndDragHandler,
        };
    }

    /// <summary>Calls the handler on every enabled component of the object that has one.</summary>
    private static void SendTo(GameObject target, UiEventKind kind, PointerEventData p)
    {
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case UiEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(p); break;
                    case UiEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(p); break;
                    case UiEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(p); break;
                    case UiEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(p); break;
                    case UiEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(p); break;
                    case UiEventKind.InitializeDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(p); break;
                    case UiEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(p); break;
                    case UiEventKind.Drag: ((IDragHandler)c).OnDrag(p); break;
                    case UiEventKind.Scroll: ((IScrollHandler)c).OnScroll(p); break;
                    default: ((IEndDragHandler)c).OnEndDrag(p); break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(c, "On" + kind, e);
            }
        }
    }

    // ---- scripted clicks ---------------------------------------------------------------------------

    /// <summary>
    /// Clicks one of the elements that can be clicked now, the <paramref name="pick"/>-th (counted round) of those not
    /// named in <paramref name="except"/>; its name, or null when there is none.
    /// </summary>
    public static string? ClickAny(Runtime runtime, int pick, IReadOnlySet<string> except)
    {
        var es = For(runtime);
        var all = es._clickable;
        es.ClickableElements(all);
        for (int i = all.Count - 1; i >= 0; i--)
            if (except.Contains(all[i].name)) all.RemoveAt(i);
        if (all.Count == 0) return null;
        var o = all[(int)((uint)pick % (uint)all.Count)];
        all.Clear();
        return es.Click(o, out _) ? o.name : null;
    }

    private readonly List<GameObject> _clickable = new();

    /// <summary>
    /// Clicks the shown element whose object has the name: a press and a release at its centre through the same
    /// hit test as the pointer. False (with a warning in the log) when no such element is shown, when another
    /// element covers its centre, or when it is not interactable.
    /// </summary>
    public static bool ClickObject(Runtime runtime, string objectName)
    {
        string why = "there is no object of that name";
        foreach (var o in runtime.Objects)
        {
            if (o.IsDestroyed || o.name != objectName) continue;
            if (For(runtime).Click(o, out why)) return true;
        }
        Log.Warning($"Click on '{objectName}' did nothing: {why}.");
        return false;
    }

    /// <summary>
    /// Clicks one shown element at its centre through the pointer's hit test (keyboard and gamepad presses use this,
    /// so whatever covers an element takes the press as it would take a click). False with the reason otherwise.
    /// </summary>
    public bool Click(GameObject o, out string why)
    {
        PrepareFrame();
        if (!CanClick(o, out why, out var centre, out var cover))
        {
            if (cover is not null) why = $"'{cover.name}' covers it";
            return false;
        }
        var p = Pointer(ScriptedPointer);
        p.position = centre;
        p.Down = true;
        Process(p, centre, false);
        p.Down = false;
        Process(p, centre, false);
        RemovePointer(ScriptedPointer);
        return true;
    }

    /// <summary>Whether an element can be clicked now: shown, interactable, and its centre not covered by another.</summary>
    public bool IsClickable(GameObject o)
    {
        EnsurePrepared();
        return CanClick(o, out _, out _, out _);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every element a pointer could click now (shown, interactable, its centre not
    /// covered), each once as the object that takes its clicks, in the order the objects were made.
    /// </summary>
    public void ClickableElements(List<GameObject> into)
    {
        into.Clear();
        EnsurePrepared();
        var objects = Runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.activeInHierarchy || o.GetComponent<RectTransform>() is null) continue;
            if (!ReferenceEquals(FindHandler(o, UiEventKind.Click) ?? FindHandler(o, UiEventKind.Down), o)) continue;
            if (CanClick(o, out _, out _, out _)) into.Add(o);
        }
    }

    private bool CanClick(GameObject o, out string why, out Vector2 centre, out GameObject? cover)
    {
        why = "";
        centre = default;
        cover = null;
        if (!o.activeInHierarchy) { why = "it is hidden"; return false; }
        var rect = o.GetComponent<RectTransform>();
        if (rect is null) { why = "it is not an interface element"; return false; }
        if (!UiTree.IsShown(o)) { why = "it is hidden by its group"; return false; }
        centre = rect.ComputeQuad().Center;
        var target = FindHandler(o, UiEventKind.Click) ?? FindHandler(o, UiEventKind.Down) ?? o;
        var hit = _tree.Raycast(centre)?.gameObject;
        if (hit is null) { why = "nothing catches the pointer at its centre"; return false; }
        var hitTarget = FindHandler(hit, UiEventKind.Click) ?? FindHandler(hit, UiEventKind.Down) ?? hit;
        if (!ReferenceEquals(hitTarget, target)) { cover = hit; return false; }
        if (target.GetComponent<Selectable>() is { } s && !s.IsInteractable()) { why = "it is not interactable"; return false; }
        return true;
    }

    /// <summary>The screen centre of an element (for ordering focus by position).</summary>
    public static Vector2 ScreenCentre(RectTransform r) => r.ComputeQuad().Center;
}

internal enum UiEventKind { Enter, Exit, Down, Up, Click, InitializeDrag, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>Told at the start of each interface frame, before pointer events (touch pads clear their motion).</summary>
internal interface IUiFrameListener
{
    void UiFrameStart();
}
