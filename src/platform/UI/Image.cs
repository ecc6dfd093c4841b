namespace TarvelHero.Platform;

/// <summary>
/// A sprite (or a plain colour without one), drawn stretched, nine-sliced or partially filled.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Multiplies the sprite's border in sliced images.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    private float _fillAmount = 1f;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public Sprite? overrideSprite { get => sprite; set => sprite = value; }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var r = rectTransform;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = new Vector2(sprite.width, sprite.height) / sprite.pixelsPerUnit;
    }

    /// <summary>The triangles to draw for a rectangle of <paramref name="size"/> units.</summary>
    internal void BuildGeometry(UiGeometry g, Vector2 size)
    {
        g.Clear();
        var (p0, p1) = preserveAspect && sprite is not null && type != Type.Sliced ? AspectBox(size) : (Vector2.Zero, Vector2.One);
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                BuildSliced(g, size, Vector2.Zero, Vector2.One);
                break;
            case Type.Filled:
                BuildFilled(g, size, p0, p1);
                break;
            default:
                g.AddQuad(p0, p1, Vector2.Zero, Vector2.One);
                break;
        }
    }

    private (Vector2, Vector2) AspectBox(Vector2 size)
    {
        float sa = sprite!.width / (float)sprite.height;
        if (size.X <= 0f || size.Y <= 0f) return (Vector2.Zero, Vector2.One);
        float ra = size.X / size.Y;
        if (ra > sa) { float w = sa / ra; return (new Vector2(0.5f - w / 2f, 0f), new Vector2(0.5f + w / 2f, 1f)); }
        float h = ra / sa;
        return (new Vector2(0f, 0.5f - h / 2f), new Vector2(1f, 0.5f + h / 2f));
    }

    /// <summary>Nine-slice geometry inside the part p0..p1 (0..1) of an element of <paramref name="elementSize"/> units.</summary>
    private void BuildSliced(UiGeometry g, Vector2 elementSize, Vector2 q0, Vector2 q1)
    {
        var s = sprite!;
        var size = (q1 - q0) * elementSize;
        var b = s.border / (s.pixelsPerUnit) * pixelsPerUnitMultiplier; // left, bottom, right, top in units
        // Shrink the corners evenly when the element is smaller than its borders.
        float sx = b.X + b.Z > size.X && b.X + b.Z > 0 ? size.X / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > size.Y && b.Y + b.W > 0 ? size.Y / (b.Y + b.W) : 1f;
        float w = MathF.Max(size.X, 1e-6f), h = MathF.Max(size.Y, 1e-6f);
        Span<float> px = stackalloc float[] { 0f, b.X * sx / w, 1f - b.Z * sx / w, 1f };
        Span<float> py = stackalloc float[] { 0f, b.Y * sy / h, 1f - b.W * sy / h, 1f };
        Span<float> ux = stackalloc float[] { 0f, s.border.X / s.width, 1f - s.border.Z / s.width, 1f };
        Span<float> uy = stackalloc float[] { 0f, s.border.Y / s.height, 1f - s.border.W / s.height, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (px[i + 1] <= px[i] || py[j + 1] <= py[j]) continue;
                g.AddQuad(q0 + (q1 - q0) * new Vector2(px[i], py[j]), q0 + (q1 - q0) * new Vector2(px[i + 1], py[j + 1]),
                    new Vector2(ux[i], uy[j]), new Vector2(ux[i + 1], uy[j + 1]));
            }
    }

    private void BuildFilled(UiGeometry g, Vector2 size, Vector2 p0, Vector2 p1)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        // A bar sprite with a border keeps its rounded ends: the filled part is drawn sliced.
        if (sprite is not null && sprite.border != Vector4.Zero && fillMethod != FillMethod.Radial360)
        {
            bool h = fillMethod == FillMethod.Horizontal, end = fillOrigin == 1;
            var a = h ? new Vector2(end ? 1f - f : 0f, 0f) : new Vector2(0f, end ? 1f - f : 0f);
            var b = h ? new Vector2(end ? 1f : f, 1f) : new Vector2(1f, end ? 1f : f);
            BuildSliced(g, size, a, b);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == 1) Quad(g, p0, p1, new Vector2(1f - f, 0f), Vector2.One);
                else Quad(g, p0, p1, Vector2.Zero, new Vector2(f, 1f));
                break;
            case FillMethod.Vertical:
                if (fillOrigin == 1) Quad(g, p0, p1, new Vector2(0f, 1f - f), Vector2.One);
                else Quad(g, p0, p1, Vector2.Zero, new Vector2(1f, f));
                break;
            default:
                if (f >= 1f) { Quad(g, p0, p1, Vector2.Zero, Vector2.One); break; }
                BuildRadial(g, p0, p1, f);
                break;
        }
    }

    // A part (u0..u1 in the unit square) of the box p0..p1, the sprite showing the same part.
    private static void Quad(UiGeometry g, Vector2 p0, Vector2 p1, Vector2 u0, Vector2 u1) =>
        g.AddQuad(p0 + (p1 - p0) * u0, p0 + (p1 - p0) * u1, u0, u1);

    /// <summary>The wedge of the unit square swept from the origin's edge centre, clockwise or not, by f of a turn.</summary>
    private void BuildRadial(UiGeometry g, Vector2 p0, Vector2 p1, float f)
    {
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = f * 360f;
        float sign = fillClockwise ? -1f : 1f;
        // Square corners sit at 45 + 90k degrees; add the ones the sweep passes, in sweep order.
        Span<float> steps = stackalloc float[6];
        int n = 0;
        steps[n++] = 0f;
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float t = ((sign < 0 ? start - corner : corner - start) % 360f + 360f) % 360f;
            if (t > 0f && t < sweep) steps[n++] = t;
        }
        steps[n++] = sweep;
        steps[1..(n - 1)].Sort();
        var centre = new UiVertex(p0 + (p1 - p0) * 0.5f, new Vector2(0.5f, 0.5f));
        var prev = Edge(start, 0f, sign, p0, p1);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(start, steps[i], sign, p0, p1);
            g.AddTriangle(centre, prev, next);
            prev = next;
        }
    }

    private static UiVertex Edge(float start, float t, float sign, Vector2 p0, Vector2 p1)
    {
        float a = (start + sign * t) * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        var u = new Vector2(0.5f + 0.5f * c / m, 0.5f + 0.5f * s / m);
        return new UiVertex(p0 + (p1 - p0) * u, u);
    }
}
