namespace TarvelHero.Platform;

/// <summary>
/// The 2-D layout of an interface element. Every object has exactly one <see cref="Transform"/>; a RectTransform
/// is a component beside it that owns the rectangle (anchors, pivot, size) and keeps the transform's local x and y
/// in line with the anchored position. Scale and rotation are the transform's own, so the interface inherits
/// them through the ordinary hierarchy and <see cref="GetWorldCorners"/> is just the transform applied to the rectangle.
///
/// Layout rules: in the parent's rectangle P (its pivot at the origin), the anchors span
/// A = [P.min + anchorMin · P.size, P.min + anchorMax · P.size]; the size is A.size + sizeDelta; the pivot sits at
/// lerp(A.min, A.max, pivot) + anchoredPosition, which is the transform's local position. A parent without a
/// RectTransform counts as an empty rectangle at its origin (world-placed rectangles, overlay canvases).
///
/// Both sides may be written: a script that moves <c>transform.localPosition</c> by hand moves the anchored position
/// with it (noticed at the next layout read); when a parent's size changes, the child's local position follows its
/// anchors at the next read. The interface pass reads every shown element top-down once per frame.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _lastLocal;
    private bool _init;

    /// <summary>Set by a canvas that drives this rectangle; layout writes then come from the canvas only.</summary>
    internal bool DrivenByCanvas;

    public Vector2 anchorMin { get { Init(); return _anchorMin; } set { Init(); _anchorMin = value; Sync(); } }
    public Vector2 anchorMax { get { Init(); return _anchorMax; } set { Init(); _anchorMax = value; Sync(); } }
    public Vector2 pivot { get { Init(); return _pivot; } set { Init(); _pivot = value; Sync(); } }
    public Vector2 sizeDelta { get { Init(); return _sizeDelta; } set { Init(); _sizeDelta = value; Sync(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Sync(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, transform.localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = transform.localPosition; transform.localPosition = new Vector3(lp.X, lp.Y, value.Z); _lastLocal = new Vector2(lp.X, lp.Y); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Sync();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Sync();
        }
    }

    /// <summary>The size in the element's own units.</summary>
    public Vector2 size
    {
        get
        {
            Init();
            var ps = ParentRect(out _);
            return ps.size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    // The transform's placement, reachable from the rectangle as scripts expect.
    public Vector3 localPosition { get => transform.localPosition; set => transform.localPosition = value; }
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Vector3 localScale { get => transform.localScale; set => transform.localScale = value; }
    public Quaternion localRotation { get => transform.localRotation; set => transform.localRotation = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }
    public Vector3 localEulerAngles { get => transform.localEulerAngles; set => transform.localEulerAngles = value; }
    public Vector3 eulerAngles { get => transform.eulerAngles; set => transform.eulerAngles = value; }
    public Transform? parent => transform.parent;
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        Init();
        var ps = ParentRect(out _).size;
        var sd = _sizeDelta;
        int i = (int)axis;
        if (i == 0) sd.X = value - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = value - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Places the element against an edge of its parent with an inset and a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Init();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = anchoredPosition;
        if (axis == 0) { amin.X = amax.X = a; sd.X = size; ap.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X; }
        else { amin.Y = amax.Y = a; sd.Y = size; ap.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y; }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Sync();
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch(float inset = 0f)
    {
        Init();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
        _anchoredPosition = Vector2.Zero;
        Sync();
    }

    /// <summary>The four corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        SyncChain();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in screen space without allocating, after the layout is current (bottom-left, top-left, top-right, bottom-right).</summary>
    internal UiQuad ComputeQuad() => ComputeQuad(rect, UiPerspective.Of(this));

    internal UiQuad ComputeQuad(Rect r, in UiPerspective view)
    {
        var m = transform.localToWorldMatrix;
        var bl = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        var tl = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        var br = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        return new UiQuad(bl, tl - bl, br - bl, view);
    }

    /// <summary>The screen rectangle that bounds the element (axis-aligned).</summary>
    public Rect GetScreenRect()
    {
        SyncChain();
        return ComputeQuad().Bounds;
    }

    // ---- layout --------------------------------------------------------------------------------

    private void Init()
    {
        if (_init) return;
        _init = true;
        var lp = transform.localPosition;
        _lastLocal = new Vector2(lp.X, lp.Y);
        _anchoredPosition = _lastLocal - AnchorReference();
    }

    private Rect ParentRect(out bool hasParent)
    {
        var p = transform._parent;
        var prt = p?.gameObject.GetComponent<RectTransform>();
        hasParent = prt is not null;
        return prt is null ? default : prt.rect;
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect(out _);
        var min = pr.position + _anchorMin * pr.size;
        var max = pr.position + _anchorMax * pr.size;
        return min + (max - min) * _pivot;
    }

    /// <summary>Brings the anchored position and the transform's local position in line (see the class comment).</summary>
    internal void Sync()
    {
        Init();
        SyncTo(AnchorReference());
    }

    /// <summary>The layout pass's form of <see cref="Sync"/>: the parent's rectangle comes from the walk, and the own one is returned.</summary>
    internal Rect SyncWithParent(Rect parentRect)
    {
        Init();
        var min = parentRect.position + _anchorMin * parentRect.size;
        var max = parentRect.position + _anchorMax * parentRect.size;
        SyncTo(min + (max - min) * _pivot);
        var s = (max - min) + _sizeDelta;
        return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
    }

    private void SyncTo(Vector2 anchorRef)
    {
        var t = transform;
        var lp = t.localPosition;
        if (lp.X != _lastLocal.X || lp.Y != _lastLocal.Y)
            _anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef; // moved by hand
        var want = anchorRef + _anchoredPosition;
        if (want.X != lp.X || want.Y != lp.Y) t.localPosition = new Vector3(want.X, want.Y, lp.Z);
        _lastLocal = want;
    }

    /// <summary>Syncs every rectangle from the root down to this one, so world values are current.</summary>
    internal void SyncChain()
    {
        var p = transform._parent?.gameObject.GetComponent<RectTransform>();
        p?.SyncChain();
        Sync();
    }
}

/// <summary>
/// How a canvas shows depth: none for an overlay, or a camera's perspective for a canvas in camera mode, whose eye sits
/// <see cref="Distance"/> pixels in front of the screen's centre (the distance at which the screen fills the camera's
/// field of view). Flat elements land where an overlay puts them; a tilted one shrinks where it leans away.
/// </summary>
internal readonly struct UiPerspective
{
    public readonly float Distance;
    public readonly Vector2 Centre;

    public UiPerspective(float distance, Vector2 centre) { Distance = distance; Centre = centre; }

    public bool IsPerspective => Distance > 0f;

    /// <summary>The perspective of the root canvas above the element (none outside a camera-mode canvas).</summary>
    public static UiPerspective Of(RectTransform r)
    {
        Canvas? root = null;
        for (var t = r.transform; t is not null; t = t._parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
        return root?.Perspective ?? default;
    }
}

/// <summary>
/// An element's rectangle on screen: origin (bottom-left corner) and the two edge vectors, in screen pixels with the
/// depth each has in front of the screen plane (zero for flat interfaces). Under a perspective the corners are
/// projected towards the eye; <see cref="Origin"/>, <see cref="Up"/> and <see cref="Right"/> are the flat parts.
/// </summary>
internal readonly struct UiQuad
{
    public readonly Vector2 Origin, Up, Right;
    public readonly float OriginZ, UpZ, RightZ;
    public readonly UiPerspective View;

    public UiQuad(Vector2 origin, Vector2 up, Vector2 right) { Origin = origin; Up = up; Right = right; }

    public UiQuad(Vector3 origin, Vector3 up, Vector3 right, in UiPerspective view)
    {
        Origin = new Vector2(origin.X, origin.Y); Up = new Vector2(up.X, up.Y); Right = new Vector2(right.X, right.Y);
        OriginZ = origin.Z; UpZ = up.Z; RightZ = right.Z;
        View = view;
    }

    /// <summary>Drawn in perspective: the quad has depth and its canvas a camera's view.</summary>
    public bool HasDepth => View.IsPerspective && (OriginZ != 0f || UpZ != 0f || RightZ != 0f);

    public Vector2 BottomLeft => At(0f, 0f);
    public Vector2 TopLeft => At(0f, 1f);
    public Vector2 TopRight => At(1f, 1f);
    public Vector2 BottomRight => At(1f, 0f);
    public Vector2 Center => At(0.5f, 0.5f);

    /// <summary>A point of the quad from coordinates in 0..1 (u along the bottom edge, v up the left edge), on screen.</summary>
    public Vector2 At(float u, float v)
    {
        var flat = Origin + Right * u + Up * v;
        if (!HasDepth) return flat;
        return Project(flat, OriginZ + RightZ * u + UpZ * v);
    }

    /// <summary>The same point before projection: screen x and y, and depth in front of the screen plane.</summary>
    public Vector3 At3(float u, float v) => new(Origin + Right * u + Up * v, OriginZ + RightZ * u + UpZ * v);

    private Vector2 Project(Vector2 flat, float z)
    {
        float d = View.Distance, w = MathF.Max(d + z, 1e-3f);
        return View.Centre + (flat - View.Centre) * (d / w);
    }

    /// <summary>
    /// The map from the quad's 0..1 coordinates (u, v, 1) to homogeneous screen points, as columns of the upper 3 × 3
    /// (row vectors: screen = (u, v, 1) · M). Affine for a flat quad, projective under a perspective.
    /// </summary>
    public Matrix4x4 UnitToScreen()
    {
        if (!HasDepth)
            return new Matrix4x4(Right.X, Right.Y, 0f, 0f, Up.X, Up.Y, 0f, 0f, Origin.X, Origin.Y, 1f, 0f, 0f, 0f, 0f, 1f);
        float d = View.Distance;
        var c = View.Centre;
        // Homogeneous projection of P = (x, y, z): (d·x + c.x·z, d·y + c.y·z, d + z), linear in u and v.
        return new Matrix4x4(
            d * Right.X + c.X * RightZ, d * Right.Y + c.Y * RightZ, RightZ, 0f,
            d * Up.X + c.X * UpZ, d * Up.Y + c.Y * UpZ, UpZ, 0f,
            d * Origin.X + c.X * OriginZ, d * Origin.Y + c.Y * OriginZ, d + OriginZ, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The inverse of <see cref="UnitToScreen"/>: screen (x, y, 1) to homogeneous quad coordinates; false without area.</summary>
    public bool ScreenToUnit(out Matrix4x4 inverse)
    {
        var m = UnitToScreen();
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        if (!(MathF.Abs(det) > 1e-9f)) { inverse = default; return false; }
        return Matrix4x4.Invert(m, out inverse);
    }

    /// <summary>The 0..1 coordinates of a screen point; false when the quad has no area (a zero scale) or the point misses its plane.</summary>
    public bool ToUnit(Vector2 p, out Vector2 uv)
    {
        if (!HasDepth)
        {
            var d = p - Origin;
            float det = Right.X * Up.Y - Right.Y * Up.X;
            if (MathF.Abs(det) < 1e-9f) { uv = default; return false; }
            uv = new Vector2((d.X * Up.Y - d.Y * Up.X) / det, (Right.X * d.Y - Right.Y * d.X) / det);
            return true;
        }
        if (!ScreenToUnit(out var inv)) { uv = default; return false; }
        var h = new Vector3(p.X * inv.M11 + p.Y * inv.M21 + inv.M31, p.X * inv.M12 + p.Y * inv.M22 + inv.M32, p.X * inv.M13 + p.Y * inv.M23 + inv.M33);
        if (h.Z <= 1e-9f) { uv = default; return false; }
        uv = new Vector2(h.X / h.Z, h.Y / h.Z);
        return true;
    }

    public bool Contains(Vector2 p) => ToUnit(p, out var uv) && uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;

    /// <summary>Inside the ellipse that fills the quad.</summary>
    public bool EllipseContains(Vector2 p)
    {
        if (!ToUnit(p, out var uv)) return false;
        float x = uv.X - 0.5f, y = uv.Y - 0.5f;
        return x * x + y * y <= 0.25f;
    }

    /// <summary>No rotation, shear or depth: the scissor rectangle suffices.</summary>
    public bool IsAxisAligned => !HasDepth && MathF.Abs(Up.X) < 1e-3f && MathF.Abs(Right.Y) < 1e-3f;

    public Rect Bounds
    {
        get
        {
            var a = BottomLeft; var b = TopLeft; var c = TopRight; var d = BottomRight;
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }
}
