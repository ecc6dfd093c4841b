/*
 * Turns a map icon kind, or the player's arrow, into a shared sprite. The public methods choose a
 * cache key and a list of coloured shapes; Get paints them on the first request and hands back the
 * stored sprite afterwards. A shape is a closure returning a signed distance, and Union joins
 * simple ones into flags, pins and hearts. Paint samples every layer at each pixel centre, turns
 * the distance into coverage and blends the result over the layers below.
 */
namespace TarvelHero.Content;

/// <summary>What a map icon shows.</summary>
public enum MapIconKind { Enemy, Police, Checkpoint, Ring, Coin, Bomb, Citizen, Hospital, Health, Destination }

/// <summary>
/// The map's icon pictures, painted in code from signed distances in a 64-pixel box: each shape gets a dark rim so
/// it reads on streets, parks and water alike. Made once and shared.
/// </summary>
public static class MapIconSprites
{
    /// <summary>
    /// Shapes are centred on 0, so they have 32 pixels each way, rim included: the ring reaches 20
    /// + 7 + 3 = 30 and still fits.
    /// </summary>
    private const int S = 64;
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Distance in pixels to the shape's outline, negative inside and positive outside.
    /// </summary>
    private delegate float Shape(float x, float y);

    private static readonly Color Rim = new(0.08f, 0.08f, 0.10f, 0.95f);

    /// <summary>
    /// Keys must differ from each other and from PlayerArrow's, or two icons would share one
    /// picture.
    /// </summary>
    public static Sprite For(MapIconKind kind) => kind switch
    {
        MapIconKind.Enemy => Get("enemy", () => Paint((Disc(0, 0, 22), new Color(0.92f, 0.16f, 0.14f)))),
        MapIconKind.Police => Get("police", () => Paint((Disc(0, 0, 22), new Color(0.18f, 0.42f, 0.98f)))),
        MapIconKind.Checkpoint => Get("flag", () => Paint(
            (Union(Box(-14, 0, 3, 26), Triangle(-12, -26, 22, -14, -12, -2)), new Color(0.98f, 0.84f, 0.16f)))),
        MapIconKind.Ring => Get("ring", () => Paint((Annulus(0, 0, 20, 7), new Color(0.25f, 0.90f, 0.95f)))),
        MapIconKind.Coin => Get("coin", () => Paint(
            (Disc(0, 0, 22), new Color(0.98f, 0.76f, 0.12f)),
            (Annulus(0, 0, 14, 3), new Color(0.80f, 0.52f, 0.05f)))),
        MapIconKind.Bomb => Get("bomb", () => Paint(
            (Union(Disc(-2, 4, 19), Box(10, -14, 5, 6)), new Color(0.15f, 0.15f, 0.18f)),
            (Disc(15, -24, 6), new Color(1f, 0.55f, 0.10f)))),
        MapIconKind.Citizen => Get("citizen", () => Paint(
            (Union(Disc(0, -14, 10), RoundBox(0, 12, 15, 14, 8)), new Color(0.30f, 0.85f, 0.35f)))),
        MapIconKind.Hospital => Get("hospital", () => Paint(
            (RoundBox(0, 0, 24, 24, 6), new Color(0.97f, 0.97f, 0.97f)),
            (Union(Box(0, 0, 17, 6), Box(0, 0, 6, 17)), new Color(0.88f, 0.10f, 0.12f)))),
        MapIconKind.Health => Get("heart", () => Paint((Heart(), new Color(0.95f, 0.22f, 0.40f)))),
        // A map pin: where to go next (a drop point, the bag, the final point), not a thing that scores itself.
        MapIconKind.Destination => Get("pin", () => Paint(
            (Union(Disc(0, -8, 17), Triangle(-15, -1, 15, -1, 0, 27)), new Color(0.78f, 0.30f, 0.98f)),
            (Disc(0, -8, 6), new Color(1f, 1f, 1f)))),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>The player's marker: an arrow pointing up (the way the hero faces).</summary>
    public static Sprite PlayerArrow() => Get("player", () => Paint(
        (Union(Triangle(0, -27, 22, 24, 0, 12), Triangle(0, -27, 0, 12, -22, 24)), new Color(1f, 1f, 1f))));

    private static Sprite Get(string key, Func<Sprite> make)
    {
        // Held while painting too, so two threads asking for the same icon cannot both make it.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    /// <summary>Layers painted in order over a transparent box; every layer's outline is drawn 3 pixels wide in the rim colour.</summary>
    private static Sprite Paint(params (Shape shape, Color color)[] layers)
    {
        var px = new byte[S * S * 4];
        for (int row = 0; row < S; row++)
            for (int col = 0; col < S; col++)
            {
                // Centred coordinates, y growing downwards with the rows.
                float x = col + 0.5f - S / 2f, y = row + 0.5f - S / 2f;
                var c = new Color(0f, 0f, 0f, 0f);
                foreach (var (shape, color) in layers)
                {
                    float d = shape(x, y);
                    // The rim is the same shape grown by 3 pixels, laid first so that the fill
                    // leaves only its outer band showing. A later layer's rim lies over earlier
                    // fills, as around the coin's inner ring.
                    c = Over(c, Rim, Coverage(d - 3f));
                    c = Over(c, color, Coverage(d));
                }
                int i = (row * S + col) * 4;
                px[i] = (byte)MathF.Round(Mathf.Clamp01(c.r) * 255f);
                px[i + 1] = (byte)MathF.Round(Mathf.Clamp01(c.g) * 255f);
                px[i + 2] = (byte)MathF.Round(Mathf.Clamp01(c.b) * 255f);
                px[i + 3] = (byte)MathF.Round(Mathf.Clamp01(c.a) * 255f);
            }
        return Sprite.FromPixels("MapIcon", S, S, px);
    }

    /// <summary>
    /// A soft edge one pixel wide: d = -0.5 gives 1, d = 0 gives 0.5, d = 0.5 gives 0.
    /// </summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// Channels are not premultiplied by alpha, hence the division by outA. A fill at a = 0.5 over
    /// a rim of alpha 0.95 gives outA = 0.5 + 0.95 × 0.5 = 0.975.
    /// </summary>
    private static Color Over(Color under, Color top, float a)
    {
        a *= top.a;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        float k = under.a * (1f - a);
        return new Color((top.r * a + under.r * k) / outA, (top.g * a + under.g * k) / outA, (top.b * a + under.b * k) / outA, outA);
    }

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static Shape Disc(float cx, float cy, float r) => (x, y) => Len(x - cx, y - cy) - r;

    private static Shape Annulus(float cx, float cy, float r, float half) => (x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - half;

    private static Shape Box(float cx, float cy, float hx, float hy) => (x, y) => BoxDistance(x - cx, y - cy, hx, hy);

    /// <summary>
    /// The box is shrunk by r and its distance grown back by r, which rounds the corners and keeps
    /// the outer size; r must not exceed hx or hy.
    /// </summary>
    private static Shape RoundBox(float cx, float cy, float hx, float hy, float r) => (x, y) => BoxDistance(x - cx, y - cy, hx - r, hy - r) - r;

    private static float BoxDistance(float x, float y, float hx, float hy)
    {
        float dx = MathF.Abs(x) - hx, dy = MathF.Abs(y) - hy;
        // The first term is the distance outside, the second the depth inside. With half-sizes 6
        // and 17, the point (10, 0) gives 4 and (0, 0) gives -6.
        return Len(MathF.Max(dx, 0f), MathF.Max(dy, 0f)) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    /// <summary>
    /// The smaller distance wins, so the rim follows the joint outline and not the seams inside it.
    /// </summary>
    private static Shape Union(Shape a, Shape b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    private static Shape Triangle(float ax, float ay, float bx, float by, float cx, float cy) => (x, y) =>
    {
        float d = MathF.Min(Segment(x, y, ax, ay, bx, by), MathF.Min(Segment(x, y, bx, by, cx, cy), Segment(x, y, cx, cy, ax, ay)));
        float c1 = (bx - ax) * (y - ay) - (by - ay) * (x - ax);
        float c2 = (cx - bx) * (y - by) - (cy - by) * (x - bx);
        float c3 = (ax - cx) * (y - cy) - (ay - cy) * (x - cx);
        // Equal signs put the point on the same side of all three edges; accepting both signs lets
        // corners be listed in either turning order.
        bool inside = (c1 >= 0 && c2 >= 0 && c3 >= 0) || (c1 <= 0 && c2 <= 0 && c3 <= 0);
        return inside ? -d : d;
    };

    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        // Holds the nearest point between the ends: from (0, 0) to (10, 0), the point (13, 4)
        // gives 1.3, held at 1, and a distance of 5. The ends must differ, since their squared
        // distance is the divisor.
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        return Len(pax - bax * h, pay - bay * h);
    }

    // Two discs over a downward triangle.
    private static Shape Heart() => Union(Union(Disc(-10, -6, 12), Disc(10, -6, 12)), Triangle(-21, -1, 21, -1, 0, 24));
}
