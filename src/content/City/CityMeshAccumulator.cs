namespace TarvelHero.Content;

/// <summary>How a piece of geometry is grouped: structure is cut in large tiles and always drawn; detail in small tiles with a draw distance.</summary>
public enum CityDetail { Structure, Large, Trees, Furniture }

/// <summary>
/// Collects triangles per material and ground tile and cuts them into chunks of at most 65,535 vertices.
/// Every face is given with its outward normal and wound clockwise seen from that side.
/// </summary>
internal sealed class CityMeshAccumulator(Rect extent, CityMaterialSpec[] materials)
{
    /// <summary>Where to put geometry: a part, and the colour its vertices carry (the tint of a plain-coloured material).</summary>
    internal readonly record struct Brush(Part Part, Color Color);

    internal sealed class Part(string name, int material, float drawDistance, CityDetail detail, int tileX, int tileZ)
    {
        public readonly string Name = name;
        public readonly int Material = material;
        public readonly float DrawDistance = drawDistance;
        public readonly List<Vector3> P = [];
        public readonly List<Vector3> N = [];
        public readonly List<Vector2> U = [];
        public readonly List<Color> C = [];
        public readonly List<int> T = [];
        public readonly List<CityMeshChunk> Done = [];

        public void Reserve(int vertices)
        {
            if (P.Count + vertices > CityMeshData.MaxVertices) Flush();
        }

        public void Flush()
        {
            if (P.Count == 0) return;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in P) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            Done.Add(new CityMeshChunk(Done.Count == 0 ? Name : $"{Name} {Done.Count}", Material, [.. P], [.. N], [.. U], [.. C], [.. T],
                Bounds.FromMinMax(min, max), DrawDistance, detail, tileX, tileZ));
            P.Clear(); N.Clear(); U.Clear(); C.Clear(); T.Clear();
        }
    }

    private readonly Dictionary<(int, int, int, CityDetail), Part> _parts = [];
    private readonly List<Part> _order = [];

    public static float DrawDistanceOf(CityDetail d) => d switch
    {
        CityDetail.Structure => float.PositiveInfinity,
        CityDetail.Large => 320f,
        CityDetail.Trees => 260f,
        _ => 150f,
    };

    private static float TileSizeOf(CityDetail d) => d == CityDetail.Structure ? 200f : 100f;

    /// <summary>
    /// Where geometry of a material near ground point (x, z) goes. Plain-coloured opaque materials share one
    /// vertex-coloured material (lit or glowing), so lamp posts, benches and trees cost one draw per tile, not ten.
    /// </summary>
    public Brush At(int material, float x, float z, CityDetail detail)
    {
        var spec = materials[material];
        var colour = Color.white;
        if (spec.Texture is null && spec.Alpha >= 1f)
        {
            colour = CityPalettes.ToColor(spec.Tint);
            material = spec.Unlit ? CityMaterials.Glow : CityMaterials.Painted;
        }
        float t = TileSizeOf(detail);
        int tx = (int)MathF.Floor((x - extent.x) / t), tz = (int)MathF.Floor((z - extent.y) / t);
        var key = (material, tx, tz, detail);
        if (!_parts.TryGetValue(key, out var p))
        {
            p = new Part($"City {detail} {materials[material].Name} {tx},{tz}", material, DrawDistanceOf(detail), detail, tx, tz);
            _parts[key] = p;
            _order.Add(p);
        }
        return new Brush(p, colour);
    }

    public List<CityMeshChunk> Finish()
    {
        var all = new List<CityMeshChunk>();
        foreach (var p in _order) { p.Flush(); all.AddRange(p.Done); }
        return all;
    }

    // ---------------------------------------------------------------- primitives

    public static void Quad(Brush brush, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var p = brush.Part;
        p.Reserve(4);
        var col = brush.Color;
        p.C.Add(col); p.C.Add(col); p.C.Add(col); p.C.Add(col);
        int i = p.P.Count;
        p.P.Add(a); p.P.Add(b); p.P.Add(c); p.P.Add(d);
        p.N.Add(n); p.N.Add(n); p.N.Add(n); p.N.Add(n);
        p.U.Add(ua); p.U.Add(ub); p.U.Add(uc); p.U.Add(ud);
        // Clockwise seen from the front in a left-handed space means cross(b - a, c - a) points along the normal.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0f)
        {
            p.T.Add(i); p.T.Add(i + 1); p.T.Add(i + 2);
            p.T.Add(i); p.T.Add(i + 2); p.T.Add(i + 3);
        }
        else
        {
            p.T.Add(i); p.T.Add(i + 2); p.T.Add(i + 1);
            p.T.Add(i); p.T.Add(i + 3); p.T.Add(i + 2);
        }
    }

    /// <summary>A face looking up at height y, textured in world space: one texture repeat per <paramref name="tile"/> units.</summary>
    public static void Top(Brush p, Rect r, float y, float tile)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        var a = new Vector3(r.xMin, y, r.yMin);
        var b = new Vector3(r.xMin, y, r.yMax);
        var c = new Vector3(r.xMax, y, r.yMax);
        var d = new Vector3(r.xMax, y, r.yMin);
        Quad(p, a, b, c, d, Vector3.UnitY, Uv(a, tile), Uv(b, tile), Uv(c, tile), Uv(d, tile));
    }

    private static Vector2 Uv(Vector3 v, float tile) => new(v.X / tile, v.Z / tile);

    /// <summary>
    /// A vertical wall from (x0, z0) to (x1, z1) between heights y0 and y1, facing <paramref name="n"/>.
    /// u runs along the wall in repeats of <paramref name="uTile"/> units, v up in repeats of <paramref name="vTile"/> from <paramref name="vBase"/>.
    /// </summary>
    public static void Wall(Brush p, float x0, float z0, float x1, float z1, float y0, float y1, Vector3 n, float uTile, float vTile, float vBase = 0f)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        if (len <= 0f || y1 <= y0) return;
        float u1 = len / uTile, v0 = (y0 - vBase) / vTile, v1 = (y1 - vBase) / vTile;
        Quad(p, new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z1), new(x1, y0, z1), n,
            new(0, v0), new(0, v1), new(u1, v1), new(u1, v0));
    }

    /// <summary>The four walls of a ground rectangle between two heights, each facing out.</summary>
    public static void Walls(Brush p, Rect r, float y0, float y1, float uTile, float vTile)
    {
        Wall(p, r.xMax, r.yMin, r.xMin, r.yMin, y0, y1, -Vector3.UnitZ, uTile, vTile);
        Wall(p, r.xMin, r.yMax, r.xMax, r.yMax, y0, y1, Vector3.UnitZ, uTile, vTile);
        Wall(p, r.xMin, r.yMin, r.xMin, r.yMax, y0, y1, -Vector3.UnitX, uTile, vTile);
        Wall(p, r.xMax, r.yMax, r.xMax, r.yMin, y0, y1, Vector3.UnitX, uTile, vTile);
    }

    /// <summary>An axis-aligned box (ground rectangle, heights) with walls and a top, bottom optional.</summary>
    public static void Box(Brush p, Rect r, float y0, float y1, float tile = 2f, bool bottom = false)
    {
        Walls(p, r, y0, y1, tile, tile);
        Top(p, r, y1, tile);
        if (bottom)
        {
            var a = new Vector3(r.xMin, y0, r.yMin);
            var b = new Vector3(r.xMax, y0, r.yMin);
            var c = new Vector3(r.xMax, y0, r.yMax);
            var d = new Vector3(r.xMin, y0, r.yMax);
            Quad(p, a, b, c, d, -Vector3.UnitY, Uv(a, tile), Uv(b, tile), Uv(c, tile), Uv(d, tile));
        }
    }

    /// <summary>A box turned by <paramref name="yaw"/> degrees about its centre's vertical axis.</summary>
    public static void YawBox(Brush p, Vector3 centre, Vector3 half, float yaw, bool top = true, bool bottom = false)
    {
        float s = MathF.Sin(yaw * Mathf.Deg2Rad), c = MathF.Cos(yaw * Mathf.Deg2Rad);
        var right = new Vector3(c, 0, -s);   // local +X
        var fwd = new Vector3(s, 0, c);      // local +Z
        Vector3 P(float x, float y, float z) => centre + right * (x * half.X) + Vector3.UnitY * (y * half.Y) + fwd * (z * half.Z);
        var uv0 = new Vector2(0, 0); var uv1 = new Vector2(0, 1); var uv2 = new Vector2(1, 1); var uv3 = new Vector2(1, 0);
        Quad(p, P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1), fwd, uv0, uv1, uv2, uv3);
        Quad(p, P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1), -fwd, uv0, uv1, uv2, uv3);
        Quad(p, P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1), right, uv0, uv1, uv2, uv3);
        Quad(p, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -right, uv0, uv1, uv2, uv3);
        if (top) Quad(p, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, uv0, uv1, uv2, uv3);
        if (bottom) Quad(p, P(-1, -1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), -Vector3.UnitY, uv0, uv1, uv2, uv3);
    }

    /// <summary>
    /// A lathe: rings of (height, radius) round a vertical axis with smooth normals, capped where a radius is 0.
    /// Used for tree crowns, cones and basins.
    /// </summary>
    public static void Lathe(Brush brush, Vector3 centre, ReadOnlySpan<Vector2> rings, int sides)
    {
        var p = brush.Part;
        p.Reserve(rings.Length * (sides + 1));
        int start = p.P.Count;
        float yMid = (rings[0].X + rings[^1].X) * 0.5f;
        for (int r = 0; r < rings.Length; r++)
            for (int s = 0; s <= sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var pos = centre + dir * rings[r].Y + Vector3.UnitY * rings[r].X;
                p.P.Add(pos);
                var n = dir * MathF.Max(rings[r].Y, 0.2f) + Vector3.UnitY * (rings[r].X - yMid) * 0.6f;
                p.N.Add(Vector3.Normalize(n));
                p.U.Add(new Vector2(s / (float)sides, r / (float)(rings.Length - 1)));
                p.C.Add(brush.Color);
            }
        for (int r = 0; r < rings.Length - 1; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + r * (sides + 1) + s, b = a + 1, c = a + sides + 1, d = c + 1;
                // Seen from outside, going up the ring (a -> c) then along it (c -> d) is clockwise in left-handed space.
                AddTri(p, a, c, d);
                AddTri(p, a, d, b);
            }
    }

    private static void AddTri(Part p, int a, int b, int c)
    {
        var pa = p.P[a]; var pb = p.P[b]; var pc = p.P[c];
        var n = p.N[a] + p.N[b] + p.N[c];
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), n) >= 0f) { p.T.Add(a); p.T.Add(b); p.T.Add(c); }
        else { p.T.Add(a); p.T.Add(c); p.T.Add(b); }
    }

    /// <summary>A flat ring (annulus) lying at height y, facing up.</summary>
    public static void FlatRing(Brush p, Vector3 centre, float inner, float outer, int sides)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            Quad(p, centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner, Vector3.UnitY,
                new(0, 0), new(0, 1), new(1, 1), new(1, 0));
        }
    }
}
