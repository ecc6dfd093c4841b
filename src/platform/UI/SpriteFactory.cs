/*
 * Draws white shapes into sprites on first request and hands out the same sprite afterwards. Each
 * public method builds a key from its arguments and passes Cached a function that makes the
 * sprite; apart from the gradient, which fills its own bytes, that function gives Rasterize a
 * signed distance to sample per pixel. Distances are combined by simple arithmetic: Min unites
 * shapes, Max intersects them, and subtracting a number thickens them. Callers share the returned
 * object, so changing its border or shape affects every user of that key.
 */
namespace TarvelHero.Platform;

/// <summary>Directions of arrow sprites.</summary>
public enum ArrowDirection { Right, Left, Up, Down }

/// <summary>
/// White interface sprites drawn in code, anti-aliased from signed distances: tint them with the image colour.
/// Made once per shape and size and shared (they are never changed after creation).
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// The key must hold the shape and each argument that affects the result, or two different
    /// sprites would share an entry. Entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// Takes a point in pixels from the top left corner, y downwards, and returns the distance to
    /// the outline, negative inside.
    /// </summary>
    private delegate float Distance(float x, float y);

    /// <summary>A rounded rectangle; sliced, so it stretches to any size with round corners of <paramref name="radius"/> pixels.</summary>
    public static Sprite RoundedRect(int radius = 16) => Cached($"rr{radius}", () =>
    {
        // Radius 16 gives a side of 36; borders of 17 on both sides leave 2 middle pixels to
        // stretch, clear of the curved corners.
        int s = radius * 2 + 4;
        float h = s / 2f;
        var sp = Rasterize("RoundedRect", s, s, (x, y) => RoundBox(x - h, y - h, h, h, radius));
        sp.border = new Vector4(radius + 1, radius + 1, radius + 1, radius + 1);
        return sp;
    });

    /// <summary>The outline of a rounded rectangle, sliced.</summary>
    public static Sprite RoundedFrame(int radius = 16, int thickness = 3) => Cached($"rf{radius}/{thickness}", () =>
    {
        int s = radius * 2 + 4;
        float h = s / 2f;
        // Abs turns the solid shape into a band lying inside its outline: with thickness 3,
        // distances from -3 to 0 come out negative, lowest at -1.5. The half pixel taken off the
        // extents keeps the outer edge away from the sprite's border.
        var sp = Rasterize("RoundedFrame", s, s, (x, y) => MathF.Abs(RoundBox(x - h, y - h, h - 0.5f, h - 0.5f, radius) + thickness * 0.5f) - thickness * 0.5f);
        sp.border = new Vector4(radius + 1, radius + 1, radius + 1, radius + 1);
        return sp;
    });

    /// <summary>A bar with fully rounded ends, sliced horizontally (health and loading bars).</summary>
    public static Sprite Pill(int height = 32) => Cached($"pill{height}", () =>
    {
        float r = height / 2f;
        int w = height + 4;
        var sp = Rasterize("Pill", w, height, (x, y) => RoundBox(x - w / 2f, y - r, w / 2f, r, r));
        // Only the left and right ends are fixed. Height 32 gives a width of 36 and ends of 17,
        // leaving 2 columns to stretch.
        sp.border = new Vector4(r + 1, 0, r + 1, 0);
        return sp;
    });

    public static Sprite Circle(int size = 128) => Cached($"circle{size}", () =>
    {
        float r = size / 2f;
        // The radius is one pixel short of the sprite's edge, which leaves room for the soft rim.
        var sp = Rasterize("Circle", size, size, (x, y) => Length(x - r, y - r) - (r - 1f));
        sp.shape = SpriteShape.Circle;
        return sp;
    });

    public static Sprite Ring(int size = 128, int thickness = 8) => Cached($"ring{size}/{thickness}", () =>
    {
        float r = size / 2f;
        // The band's outer edge matches Circle of the same size: for 128 and 8 the centre line is
        // at 59 and the band runs from 55 to 63.
        var sp = Rasterize("Ring", size, size, (x, y) => MathF.Abs(Length(x - r, y - r) - (r - 1f - thickness * 0.5f)) - thickness * 0.5f);
        sp.shape = SpriteShape.Circle;
        return sp;
    });

    /// <summary>A solid arrow pointing in the given direction.</summary>
    public static Sprite Arrow(ArrowDirection direction = ArrowDirection.Right, int size = 64) => Cached($"arrow{direction}{size}", () =>
        Rasterize("Arrow", size, size, Rotated(direction, size, (x, y) =>
        {
            // Head: a triangle from x = 0.45 to 0.9; shaft: a bar from 0.1 to 0.5.
            float s = size;
            // The tip is at 0.92 of the size. The head starts at 0.45 and the shaft ends at 0.5,
            // so they overlap and no seam shows.
            float head = Triangle(x, y, 0.45f * s, 0.12f * s, 0.92f * s, 0.5f * s, 0.45f * s, 0.88f * s);
            float shaft = Box(x - 0.3f * s, y - 0.5f * s, 0.2f * s, 0.12f * s);
            return MathF.Min(head, shaft);
        })));

    /// <summary>An open chevron ("&gt;") for carousels and back buttons.</summary>
    public static Sprite Chevron(ArrowDirection direction = ArrowDirection.Right, int size = 64) => Cached($"chev{direction}{size}", () =>
        Rasterize("Chevron", size, size, Rotated(direction, size, (x, y) =>
        {
            float s = size, t = 0.09f * s;
            // Subtracting t makes the line a round-ended stroke 2t wide, and both strokes share
            // the point (0.68, 0.5), which closes the joint.
            float a = Segment(x, y, 0.35f * s, 0.18f * s, 0.68f * s, 0.5f * s) - t;
            float b = Segment(x, y, 0.68f * s, 0.5f * s, 0.35f * s, 0.82f * s) - t;
            return MathF.Min(a, b);
        })));

    /// <summary>A padlock: body, shackle and key hole.</summary>
    public static Sprite Lock(int size = 64) => Cached($"lock{size}", () =>
        Rasterize("Lock", size, size, (x, y) =>
        {
            float s = size;
            // y grows downwards in pixel rows: the shackle is at the top.
            float body = RoundBox(x - 0.5f * s, y - 0.68f * s, 0.34f * s, 0.26f * s, 0.07f * s);
            float ringD = Length(x - 0.5f * s, y - 0.40f * s);
            float ring = MathF.Abs(ringD - 0.2f * s) - 0.065f * s;
            if (y > 0.45f * s) ring = MathF.Max(ring, 0.45f * s - y + 0.0f); // only the upper half and the legs
            // The legs stand at 0.5 ± 0.2, under the sides of the ring and with its half-width.
            // They reach down to 0.6 while the body begins at 0.42, so the parts join.
            float legs = MathF.Min(Box(x - 0.3f * s, y - 0.5f * s, 0.065f * s, 0.1f * s), Box(x - 0.7f * s, y - 0.5f * s, 0.065f * s, 0.1f * s));
            float shackle = MathF.Min(ring, legs);
            float hole = MathF.Min(Length(x - 0.5f * s, y - 0.63f * s) - 0.065f * s, Box(x - 0.5f * s, y - 0.73f * s, 0.03f * s, 0.09f * s));
            // Max with the negated hole cuts it out of the body; Min then adds the shackle.
            return MathF.Min(MathF.Max(body, -hole), shackle);
        }));

    public static Sprite Check(int size = 64) => Cached($"check{size}", () =>
        Rasterize("Check", size, size, (x, y) =>
        {
            float s = size, t = 0.08f * s;
            // The strokes meet at (0.42, 0.74), the lowest point of the tick since y grows
            // downwards.
            return MathF.Min(Segment(x, y, 0.2f * s, 0.52f * s, 0.42f * s, 0.74f * s), Segment(x, y, 0.42f * s, 0.74f * s, 0.82f * s, 0.28f * s)) - t;
        }));

    public static Sprite Cross(int size = 64) => Cached($"cross{size}", () =>
        Rasterize("Cross", size, size, (x, y) =>
        {
            float s = size, t = 0.08f * s;
            return MathF.Min(Segment(x, y, 0.25f * s, 0.25f * s, 0.75f * s, 0.75f * s), Segment(x, y, 0.75f * s, 0.25f * s, 0.25f * s, 0.75f * s)) - t;
        }));

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size = 64) => Cached($"star{size}", () =>
        Rasterize("Star", size, size, (x, y) => StarDistance(x / size - 0.5f, 0.54f - y / size, 0.46f, 0.2f) * size));

    /// <summary>A vertical gradient from white at the top to transparent-ish at the bottom, for panel shading.</summary>
    public static Sprite VerticalGradient(float bottomAlpha = 0f, int height = 64) => Cached($"grad{bottomAlpha}/{height}", () =>
    {
        var px = new byte[height * 4 * 4];
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row exactly bottomAlpha. The clamp stops the
            // byte from wrapping when bottomAlpha lies outside 0 to 1.
            byte a = (byte)Math.Clamp((int)MathF.Round(255f * Mathf.Lerp(1f, bottomAlpha, y / (float)(height - 1))), 0, 255);
            for (int x = 0; x < 4; x++) { int i = (y * 4 + x) * 4; px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = a; }
        }
        return Sprite.FromPixels("Gradient", 4, height, px);
    });

    // ---- rasterizing ---------------------------------------------------------------------------

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        // The lock is held while the sprite is made, so simultaneous requests for one key build it
        // once. If make throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    /// <summary>White pixels whose alpha is the coverage of the shape (distance &lt; 0 inside, in pixels).</summary>
    private static Sprite Rasterize(string name, int w, int h, Distance d)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Samples the pixel's centre, not its corner.
                float dist = d(x + 0.5f, y + 0.5f);
                // Alpha falls from 1 to 0 as the distance goes from -0.5 to 0.5, a ramp one pixel
                // wide; on the outline it is 0.5, stored as 128. Distances must therefore be in
                // pixels, or the edge turns blurred or jagged.
                float a = Math.Clamp(0.5f - dist, 0f, 1f);
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return Sprite.FromPixels(name, w, h, px);
    }

    /// <summary>
    /// Shapes are described pointing right, and the sample point is mapped back to that pose. For
    /// Up at size 64, y = 5.12 reads x = 58.88, the arrow's tip. Mirroring and swapping axes keep
    /// distances intact, but need a square sprite.
    /// </summary>
    private static Distance Rotated(ArrowDirection dir, int size, Distance d) => dir switch
    {
        ArrowDirection.Right => d,
        ArrowDirection.Left => (x, y) => d(size - x, y),
        ArrowDirection.Up => (x, y) => d(size - y, x),   // rows grow downwards: "up" is towards row 0
        _ => (x, y) => d(y, x),
    };

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// Takes a point relative to the box's centre, and half extents. Outside, the positive
    /// overshoots form a right triangle: extents (10, 5) and point (13, 9) give 3 and 4, so 5.
    /// Inside, the nearest side counts: (8, 0) gives -2.
    /// </summary>
    private static float Box(float x, float y, float hx, float hy)
    {
        float dx = MathF.Abs(x) - hx, dy = MathF.Abs(y) - hy;
        return Length(MathF.Max(dx, 0f), MathF.Max(dy, 0f)) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    /// <summary>
    /// Shrinks the box by r and grows it again by r, which rounds the corners and keeps the outer
    /// size. r must not exceed either half extent.
    /// </summary>
    private static float RoundBox(float x, float y, float hx, float hy, float r) => Box(x, y, hx - r, hy - r) - r;

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        // Projects the point on the line and clamps to the ends: from (0, 0) to (10, 0), point
        // (13, 4) gives 1.3, clamped to 1, and distance 5. The ends must differ, as their squared
        // distance is the divisor.
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        return Length(pax - bax * h, pay - bay * h);
    }

    private static float Triangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // The nearest edge gives the size of the distance; Inside only decides its sign.
        float d = MathF.Min(Segment(px, py, ax, ay, bx, by), MathF.Min(Segment(px, py, bx, by, cx, cy), Segment(px, py, cx, cy, ax, ay)));
        return Inside(px, py, ax, ay, bx, by, cx, cy) ? -d : d;
    }

    private static bool Inside(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float c1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        float c2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        float c3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        // A point inside lies on the same side of all three edges. Accepting either sign lets the
        // corners be listed in either direction.
        return (c1 >= 0 && c2 >= 0 && c3 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0);
    }

    /// <summary>
    /// Works in units of the sprite's size with y upwards, centred on the star; Star flips y on the
    /// way in and multiplies the result by size to return to pixels.
    /// </summary>
    private static float StarDistance(float x, float y, float outer, float inner)
    {
        // Inside test against the ten-point polygon, distance to its edges.
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0; i < 10; i++)
        {
            // Corners are 36 degrees apart starting at the top, with even ones on the outer radius
            // and odd ones on the inner; the tenth edge closes the outline.
            float a0 = MathF.PI / 2f + i * MathF.PI / 5f, a1 = MathF.PI / 2f + (i + 1) * MathF.PI / 5f;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            float x0 = MathF.Cos(a0) * r0, y0 = MathF.Sin(a0) * r0, x1 = MathF.Cos(a1) * r1, y1 = MathF.Sin(a1) * r1;
            best = MathF.Min(best, Segment(x, y, x0, y0, x1, y1));
            // Counts edges crossed by a ray to the right; an odd count means inside. The strict
            // test on both ends counts a shared corner once and skips level edges, so y1 - y0 is
            // not zero in the division.
            if ((y0 > y) != (y1 > y) && x < (x1 - x0) * (y - y0) / (y1 - y0) + x0) inside = !inside;
        }
        return inside ? -best : best;
    }
}
