namespace TarvelHero.Platform;

/// <summary>One graphic to draw this frame, in drawing order.</summary>
internal struct UiDrawItem
{
    public Graphic Graphic;
    /// <summary>The element's rectangle on screen (pixels, origin bottom-left).</summary>
    public UiQuad Quad;
    /// <summary>The rectangle's size in interface units.</summary>
    public Vector2 Size;
    /// <summary>Opacity from the canvas groups above.</summary>
    public float Alpha;
    /// <summary>Whether the pointer can hit it (raycast target on, no group above blocks).</summary>
    public bool Hittable;
    /// <summary>False for a mask's own graphic with showMaskGraphic off: it clips and catches, but is not drawn.</summary>
    public bool Visible;
    /// <summary>Index into the clip list, or -1.</summary>
    public int Clip;
    /// <summary>The canvas the item belongs to (index into the canvas order of this frame).</summary>
    public int Canvas;
}

/// <summary>A mask region: its shape on screen and the enclosing mask.</summary>
internal struct UiClip
{
    public UiQuad Quad;
    public SpriteShape Shape;
    public int Parent;
    /// <summary>Screen bounds intersected with the enclosing clips: the scissor rectangle.</summary>
    public Rect Scissor;

    public readonly bool Contains(Vector2 p) => Shape == SpriteShape.Circle ? Quad.EllipseContains(p) : Quad.Contains(p);
}

/// <summary>Walks the shown canvases in drawing order and collects what to draw and hit.</summary>
internal sealed class UiTree
{
    public readonly List<UiDrawItem> Items = new(256);
    public readonly List<UiClip> Clips = new(16);
    public readonly List<Canvas> Order = new(8);
    private UiPerspective _view;

    public void Build(List<Canvas> canvases, Vector2 screen)
    {
        Items.Clear();
        Clips.Clear();
        Order.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c != null && c.isActiveAndEnabled && c.isRootCanvas) Order.Add(c);
        }
        // Stable by sorting order, then by registration (insertion sort: few canvases, no allocation).
        for (int i = 1; i < Order.Count; i++)
        {
            var x = Order[i];
            int j = i - 1;
            while (j >= 0 && Compare(Order[j], x) > 0) { Order[j + 1] = Order[j]; j--; }
            Order[j + 1] = x;
        }
        for (int i = 0; i < Order.Count; i++)
        {
            var c = Order[i];
            c.Fit(screen.X, screen.Y);
            _view = c.Perspective;
            Visit(c.transform, default, 1f, true, -1, i);
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    private void Visit(Transform t, Rect parentRect, float alpha, bool blocks, int clip, int canvas)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        RectTransform? rect = null;
        Graphic? graphic = null;
        Mask? mask = null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            switch (c)
            {
                case RectTransform r: rect = r; break;
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                    else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
                    break;
                case Graphic gr when gr.enabled && graphic is null: graphic = gr; break;
                case Mask m when m.enabled: mask = m; break;
            }
        }
        // An object without a rectangle gives its children an empty one at its origin.
        var own = rect is not null ? rect.SyncWithParent(parentRect) : default;
        UiQuad quad = default;
        if (rect is not null && (graphic is not null || mask is not null)) quad = rect.ComputeQuad(own, _view);
        if (rect is not null && graphic is not null)
        {
            Items.Add(new UiDrawItem
            {
                Graphic = graphic,
                Quad = quad,
                Size = own.size,
                Alpha = alpha,
                Hittable = blocks && graphic.raycastTarget,
                Visible = mask is null || mask.showMaskGraphic,
                Clip = clip,
                Canvas = canvas,
            });
        }
        int childClip = clip;
        if (mask is not null && rect is not null)
        {
            var q = quad;
            var scissor = q.Bounds;
            if (clip >= 0) scissor = Intersect(scissor, Clips[clip].Scissor);
            Clips.Add(new UiClip { Quad = q, Shape = mask.shape, Parent = clip, Scissor = scissor });
            childClip = Clips.Count - 1;
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], own, alpha, blocks, childClip, canvas);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Inside every mask that encloses the item.</summary>
    public bool ClipAllows(int clip, Vector2 p)
    {
        for (int c = clip; c >= 0; c = Clips[c].Parent)
            if (!Clips[c].Contains(p)) return false;
        return true;
    }

    /// <summary>The top-most hittable graphic under the point, or null.</summary>
    public Graphic? Raycast(Vector2 p)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (!it.Hittable || !it.Quad.Contains(p) || !ClipAllows(it.Clip, p)) continue;
            if (it.Graphic == null) continue;
            return it.Graphic;
        }
        return null;
    }

    // ---- group questions ---------------------------------------------------------------------------

    /// <summary>No canvas group above the object switches interaction off.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g._destroyed)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>Active, and no group above makes it invisible (alpha 0) or lets the pointer through it.</summary>
    public static bool IsShown(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        float alpha = 1f;
        for (var t = go.transform; t is not null; t = t._parent)
        {
            var comps = t.gameObject._components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.enabled && !g._destroyed)
                {
                    alpha *= g.alpha;
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            if (stop) break;
        }
        return alpha > 0.001f;
    }
}
