namespace TarvelHero.Platform;

/// <summary>
/// The part of a view a box covers: the box's faces clipped to the view volume in clip space, then projected. Exact for
/// a box that passes beside or behind the eye, where projecting its corners would not be.
/// </summary>
public static class ViewFootprint
{
    /// <summary>
    /// The rectangle (x min, y min, x max, y max) of normalised device coordinates, within −1..1, that the box covers
    /// seen through <paramref name="worldToClip"/> (row-vector form, OpenGL depth −1..1); false when none of it is in view.
    /// </summary>
    public static bool Of(in Bounds box, in Matrix4x4 worldToClip, out Vector4 rect) => Of(box, worldToClip, out rect, out _);

    /// <summary>As above, with the largest 1 / w of the part in view: one over the view distance of its nearest point.</summary>
    public static bool Of(in Bounds box, in Matrix4x4 worldToClip, out Vector4 rect, out float nearest)
    {
        nearest = 0f;
        Span<Vector4> corner = stackalloc Vector4[8];
        Corners(box, worldToClip, corner);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector4> a = stackalloc Vector4[16], b = stackalloc Vector4[16];
        for (int f = 0; f < 6; f++)
        {
            Face(corner, f >> 1, (f & 1) != 0, a);
            int n = 4;
            for (int plane = 0; plane < 6 && n > 0; plane++)
            {
                n = ClipAgainst(a, n, b, plane);
                b[..n].CopyTo(a);
            }
            for (int i = 0; i < n; i++)
            {
                float w = MathF.Max(a[i].W, 1e-6f);
                nearest = MathF.Max(nearest, 1f / w);
                float x = Math.Clamp(a[i].X / w, -1f, 1f), y = Math.Clamp(a[i].Y / w, -1f, 1f);
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
                y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
        }
        rect = new Vector4(x0, y0, x1, y1);
        return x0 <= x1 && y0 <= y1;
    }

    /// <summary>
    /// Maps the rectangle (grown by <paramref name="margin"/> each side, within −1..1) onto the whole clip square:
    /// appended to a world-to-clip matrix it gives the view volume of that part of the view alone.
    /// </summary>
    public static Matrix4x4 Crop(Vector4 rect, float margin)
    {
        float x0 = MathF.Max(-1f, rect.X - margin), y0 = MathF.Max(-1f, rect.Y - margin);
        float x1 = MathF.Min(1f, rect.Z + margin), y1 = MathF.Min(1f, rect.W + margin);
        float sx = 2f / MathF.Max(x1 - x0, 1e-4f), sy = 2f / MathF.Max(y1 - y0, 1e-4f);
        var m = Matrix4x4.Identity;
        m.M11 = sx;
        m.M22 = sy;
        m.M41 = -sx * (x0 + x1) * 0.5f;
        m.M42 = -sy * (y0 + y1) * 0.5f;
        return m;
    }

    /// <summary>The box's eight corners in clip space: corner i takes the maximum on axis k where bit k of i is set.</summary>
    internal static void Corners(in Bounds box, in Matrix4x4 worldToClip, Span<Vector4> into)
    {
        Vector3 lo = box.min, hi = box.max;
        for (int i = 0; i < 8; i++)
            into[i] = Vector4.Transform(new Vector4((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z, 1f), worldToClip);
    }

    /// <summary>The four corners, in order round it, of the box's face across <paramref name="axis"/> at its low or high side.</summary>
    internal static void Face(ReadOnlySpan<Vector4> corner, int axis, bool high, Span<Vector4> into)
    {
        int u = 1 << ((axis + 1) % 3), v = 1 << ((axis + 2) % 3), side = high ? 1 << axis : 0;
        into[0] = corner[side]; into[1] = corner[side | u]; into[2] = corner[side | u | v]; into[3] = corner[side | v];
    }

    /// <summary>The near plane's number for <see cref="ClipAgainst"/>.</summary>
    internal const int NearPlane = 4;

    // Plane k keeps w ± coordinate ≥ 0: 0, 1 left and right (x), 2, 3 bottom and top (y), 4, 5 near and far (z).
    private static float Distance(in Vector4 p, int plane)
    {
        float c = (plane >> 1) switch { 0 => p.X, 1 => p.Y, _ => p.Z };
        return (plane & 1) == 0 ? p.W + c : p.W - c;
    }

    /// <summary>Clips the convex polygon's first <paramref name="n"/> corners against one plane of clip space; returns how many are left.</summary>
    internal static int ClipAgainst(ReadOnlySpan<Vector4> poly, int n, Span<Vector4> into, int plane)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            float dp = Distance(p, plane), dq = Distance(q, plane);
            if (dp >= 0f) into[m++] = p;
            if ((dp >= 0f) != (dq >= 0f)) into[m++] = Vector4.Lerp(p, q, dp / (dp - dq));
        }
        return m;
    }
}
