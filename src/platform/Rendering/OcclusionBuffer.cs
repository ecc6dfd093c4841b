namespace TarvelHero.Platform;

/// <summary>
/// A small depth picture of a view's big solid boxes (the city's buildings), drawn on the processor, against which
/// a renderer's box can be tested: one that lies wholly behind them is not drawn. Both sides err towards drawing.
/// An occluder marks only the cells it covers completely, at the depth of its furthest point in the cell; a tested
/// box counts its nearest corner for every cell its outline touches. Depth is kept as one over the view distance,
/// which is linear across the picture for a flat face.
/// </summary>
public sealed class OcclusionBuffer
{
    public const int Width = 160, Height = 90;

    // Per cell the largest 1/w of an occluder covering it wholly; 0 where none does.
    private readonly float[] _near = new float[Width * Height];
    private Matrix4x4 _clip;
    private Vector3 _eye;

    /// <summary>Occluder cells drawn since <see cref="Begin"/>, for the frame overlay and benchmarks.</summary>
    public int CellsDrawn { get; private set; }

    /// <summary>Starts a view: world to clip (row-vector form, OpenGL depth) and the eye in the world.</summary>
    public void Begin(in Matrix4x4 worldToClip, Vector3 eye)
    {
        _clip = worldToClip;
        _eye = eye;
        Array.Clear(_near);
        CellsDrawn = 0;
    }

    /// <summary>Draws the faces of a solid box that look towards the eye.</summary>
    public void AddBox(in Bounds box)
    {
        Vector3 lo = box.min, hi = box.max;
        if (box.Contains(_eye)) return;
        Span<Vector4> corner = stackalloc Vector4[8];
        ViewFootprint.Corners(box, _clip, corner);
        Span<Vector4> face = stackalloc Vector4[4];
        for (int axis = 0; axis < 3; axis++)
        {
            float e = axis == 0 ? _eye.X : axis == 1 ? _eye.Y : _eye.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z, h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            // Only the face on the eye's side of the slab can be in front.
            if (e >= l && e <= h) continue;
            ViewFootprint.Face(corner, axis, e > h, face);
            DrawFace(face);
        }
    }

    /// <summary>Whether the box lies wholly behind the occluders drawn since <see cref="Begin"/>.</summary>
    public bool Hidden(in Bounds box)
    {
        Span<Vector4> corner = stackalloc Vector4[8];
        ViewFootprint.Corners(box, _clip, corner);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = 0f;
        for (int i = 0; i < 8; i++)
        {
            var c = corner[i];
            if (c.W + c.Z <= 0f || c.W <= 1e-5f)
            {
                // A corner behind the near plane: only the part in front counts (a mirror's near plane is its
                // surface, and what stands on the surface reaches below it). At the eye's own near plane that part
                // is as near as can be, and so is drawn.
                if (!ViewFootprint.Of(box, _clip, out var part, out nearest)) return false;
                x0 = (part.X * 0.5f + 0.5f) * Width; x1 = (part.Z * 0.5f + 0.5f) * Width;
                y0 = (part.Y * 0.5f + 0.5f) * Height; y1 = (part.W * 0.5f + 0.5f) * Height;
                break;
            }
            float q = 1f / c.W;
            nearest = MathF.Max(nearest, q);
            float x = (c.X * q * 0.5f + 0.5f) * Width, y = (c.Y * q * 0.5f + 0.5f) * Height;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        int cx0 = Math.Max(0, (int)MathF.Floor(x0)), cy0 = Math.Max(0, (int)MathF.Floor(y0));
        int cx1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) - 1), cy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) - 1);
        // Wholly off the picture: not this test's business, the view volume decides.
        if (cx0 > cx1 || cy0 > cy1) return false;
        for (int y = cy0; y <= cy1; y++)
        {
            int row = y * Width;
            for (int x = cx0; x <= cx1; x++)
                if (_near[row + x] <= nearest) return false;
        }
        return true;
    }

    /// <summary>
    /// The part of the picture where the box may show: its outline's cells that no occluder covers nearer than the
    /// box's nearest point, as a rectangle of normalised device coordinates (x min, y min, x max, y max); false when
    /// none is left (or the box is out of view).
    /// </summary>
    public bool VisiblePart(in Bounds box, out Vector4 rect)
    {
        rect = default;
        if (!ViewFootprint.Of(box, _clip, out var outline, out float nearest)) return false;
        int cx0 = Math.Max(0, (int)MathF.Floor((outline.X * 0.5f + 0.5f) * Width)), cx1 = Math.Min(Width - 1, (int)MathF.Ceiling((outline.Z * 0.5f + 0.5f) * Width) - 1);
        int cy0 = Math.Max(0, (int)MathF.Floor((outline.Y * 0.5f + 0.5f) * Height)), cy1 = Math.Min(Height - 1, (int)MathF.Ceiling((outline.W * 0.5f + 0.5f) * Height) - 1);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = cy0; y <= cy1; y++)
        {
            int row = y * Width;
            for (int x = cx0; x <= cx1; x++)
            {
                if (_near[row + x] > nearest) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return false;
        // Whole cells, within the outline.
        rect = new Vector4(
            MathF.Max(outline.X, x0 * 2f / Width - 1f), MathF.Max(outline.Y, y0 * 2f / Height - 1f),
            MathF.Min(outline.Z, (x1 + 1) * 2f / Width - 1f), MathF.Min(outline.W, (y1 + 1) * 2f / Height - 1f));
        return true;
    }

    private void DrawFace(Span<Vector4> quad)
    {
        // Clip against the near plane, then draw the convex polygon left.
        Span<Vector4> poly = stackalloc Vector4[8];
        int n = ViewFootprint.ClipAgainst(quad, 4, poly, ViewFootprint.NearPlane);
        if (n < 3) return;
        Span<Vector3> s = stackalloc Vector3[8];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float q = 1f / MathF.Max(poly[i].W, 1e-5f);
            s[i] = new Vector3((poly[i].X * q * 0.5f + 0.5f) * Width, (poly[i].Y * q * 0.5f + 0.5f) * Height, q);
            minX = MathF.Min(minX, s[i].X); maxX = MathF.Max(maxX, s[i].X);
            minY = MathF.Min(minY, s[i].Y); maxY = MathF.Max(maxY, s[i].Y);
        }
        // Winding: the polygon's signed area, so the edge tests keep the inside whichever way it turns.
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = s[i];
            var b = s[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-6f) return;
        float sign = area > 0f ? 1f : -1f;
        // 1/w across the face: a plane through three corners well apart (first, and the two furthest round).
        var p0 = s[0];
        var p1 = s[n / 3 == 0 ? 1 : n / 3];
        var p2 = s[2 * n / 3 < 2 ? 2 : 2 * n / 3];
        float det = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        if (MathF.Abs(det) < 1e-6f) return;
        float dqdx = ((p1.Z - p0.Z) * (p2.Y - p0.Y) - (p2.Z - p0.Z) * (p1.Y - p0.Y)) / det;
        float dqdy = ((p2.Z - p0.Z) * (p1.X - p0.X) - (p1.Z - p0.Z) * (p2.X - p0.X)) / det;
        // The furthest point of a cell is half a cell each way from its centre.
        float cellSlack = 0.5f * (MathF.Abs(dqdx) + MathF.Abs(dqdy));

        int x0 = Math.Max(0, (int)MathF.Ceiling(minX)), x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX) - 1);
        int y0 = Math.Max(0, (int)MathF.Ceiling(minY)), y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY) - 1);
        if (x0 > x1 || y0 > y1) return;
        // Edge i keeps points with sign·((b − a) × (p − a)) ≥ 0; a cell is inside when its worst corner is.
        Span<Vector3> edge = stackalloc Vector3[8];
        for (int i = 0; i < n; i++)
        {
            var a = s[i];
            var b = s[(i + 1) % n];
            float ex = (b.X - a.X) * sign, ey = (b.Y - a.Y) * sign;
            // f(p) = ex·(p.y − a.y) − ey·(p.x − a.x) = ga·x + gb·y + gc
            float ga = -ey, gb = ex, gc = ey * a.X - ex * a.Y;
            edge[i] = new Vector3(ga, gb, gc - 0.5f * (MathF.Abs(ga) + MathF.Abs(gb)));
        }
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            // The row's run of cells inside every edge: each edge bounds the cell centres x + 0.5 on one side.
            int lo = x0, hi = x1;
            for (int i = 0; i < n && lo <= hi; i++)
            {
                float ga = edge[i].X, k = edge[i].Y * py + edge[i].Z;
                if (ga > 1e-9f) lo = Math.Max(lo, (int)MathF.Ceiling(-k / ga - 0.5f));
                else if (ga < -1e-9f) hi = Math.Min(hi, (int)MathF.Floor(-k / ga - 0.5f));
                else if (k < 0f) hi = lo - 1;
            }
            if (lo > hi) continue;
            int row = y * Width;
            float q = p0.Z + dqdx * (lo + 0.5f - p0.X) + dqdy * (py - p0.Y) - cellSlack;
            for (int x = lo; x <= hi; x++, q += dqdx)
                if (q > _near[row + x]) _near[row + x] = q;
            CellsDrawn += hi - lo + 1;
        }
    }
}
