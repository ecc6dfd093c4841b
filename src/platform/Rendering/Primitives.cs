namespace TarvelHero.Platform;

/// <summary>
/// Meshes of the basic shapes, sized as level designers expect: cube 1 × 1 × 1, plane 10 × 10 in XZ facing up,
/// quad 1 × 1 in XY facing −Z (towards a camera looking along +Z), sphere of diameter 1, capsule and cylinder of
/// height 2 and radius 0.5 along Y, and a torus (for rings) lying in XY so one flies through it along Z.
/// <see cref="Get"/> hands out one shared mesh per shape; Create* builds a fresh one to edit.
/// </summary>
public static class Primitives
{
    private static readonly Mesh?[] Shared = new Mesh?[7];

    /// <summary>The shared mesh of a shape. Do not edit it: use the Create methods for meshes of your own.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Shared)
        {
            ref var m = ref Shared[(int)type];
            return m ??= Create(type);
        }
    }

    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => CreateBox(Vector3.One),
        PrimitiveType.Plane => CreatePlane(10f, 10),
        PrimitiveType.Quad => CreateQuad(),
        PrimitiveType.Sphere => CreateSphere(0.5f, 20, 12),
        PrimitiveType.Capsule => CreateCapsule(2f, 0.5f, 16, 5),
        PrimitiveType.Cylinder => CreateCylinder(2f, 0.5f, 16),
        PrimitiveType.Torus => CreateTorus(1f, 0.15f, 28, 8),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A new object carrying the shape's shared mesh and the default material.</summary>
    public static GameObject CreateObject(PrimitiveType type, string? name = null, Material? material = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? Material.Default;
        return go;
    }

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { V.Add(p); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>A quad with outward normal cross(up, right), wound clockwise from the front.</summary>
        public void Quad(Vector3 c, Vector3 right, Vector3 up)
        {
            var n = Vector3.Normalize(Vector3.Cross(up, right));
            int bl = Add(c - right - up, n, new(0, 0)), tl = Add(c - right + up, n, new(0, 1));
            int tr = Add(c + right + up, n, new(1, 1)), br = Add(c + right - up, n, new(1, 0));
            T.Add(bl); T.Add(tl); T.Add(tr);
            T.Add(bl); T.Add(tr); T.Add(br);
        }

        /// <summary>A triangle turned so that its face agrees with the vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            // A lathe's rows at a pole meet in one point (up to rounding): those facets have no area and would only
            // cost the GPU. Primitives are a unit across, so a hundred-thousandth is far below any real facet.
            const float Same = 1e-10f;
            if (Vector3.DistanceSquared(V[a], V[b]) < Same || Vector3.DistanceSquared(V[b], V[c]) < Same || Vector3.DistanceSquared(V[c], V[a]) < Same) return;
            var face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0f) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>Quads between two rows of a grid whose rows hold <paramref name="stride"/> vertices.</summary>
        public void Grid(int first, int rows, int stride)
        {
            for (int r = 0; r < rows; r++)
                for (int s = 0; s < stride - 1; s++)
                {
                    int a = first + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                    Tri(a, c, d);
                    Tri(a, d, b);
                }
        }

        public Mesh Build(string name)
        {
            // Vertices only the facets left out at a pole used are dropped too; the others keep their order.
            var used = new bool[V.Count];
            foreach (int i in T) used[i] = true;
            var index = new int[V.Count];
            var v = new List<Vector3>(V.Count);
            var n = new List<Vector3>(V.Count);
            var u = new List<Vector2>(V.Count);
            for (int i = 0; i < V.Count; i++)
            {
                if (!used[i]) continue;
                index[i] = v.Count;
                v.Add(V[i]); n.Add(N[i]); u.Add(U[i]);
            }
            var t = new int[T.Count];
            for (int i = 0; i < t.Length; i++) t[i] = index[T[i]];
            var m = new Mesh { name = name };
            m.vertices = v.ToArray();
            m.normals = n.ToArray();
            m.uv = u.ToArray();
            m.triangles = t;
            return m;
        }
    }

    public static Mesh CreateBox(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 x = new(h.X, 0, 0), y = new(0, h.Y, 0), z = new(0, 0, h.Z);
        b.Quad(-z, x, y);   // front, facing -Z
        b.Quad(z, -x, y);   // back
        b.Quad(x, z, y);    // right
        b.Quad(-x, -z, y);  // left
        b.Quad(y, x, z);    // top
        b.Quad(-y, x, -z);  // bottom
        return b.Build("Cube");
    }

    public static Mesh CreateQuad()
    {
        var b = new Builder();
        b.Quad(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0));
        return b.Build("Quad");
    }

    /// <summary>A square of <paramref name="size"/> in XZ facing +Y, split into <paramref name="cells"/> × cells quads.</summary>
    public static Mesh CreatePlane(float size, int cells)
    {
        var b = new Builder();
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        b.Grid(0, cells, cells + 1);
        return b.Build("Plane");
    }

    /// <summary>Revolves a profile of (radius, height, normal radius, normal height, v) about Y.</summary>
    private static void Lathe(Builder b, List<(float r, float y, float nr, float ny, float v)> profile, int segments)
    {
        int first = b.V.Count;
        foreach (var p in profile)
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                var n = new Vector3(p.nr * c, p.ny, p.nr * sn);
                b.Add(new Vector3(p.r * c, p.y, p.r * sn), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, new Vector2((float)s / segments, p.v));
            }
        b.Grid(first, profile.Count - 1, segments + 1);
    }

    public static Mesh CreateSphere(float radius, int segments, int rings)
    {
        var b = new Builder();
        var profile = new List<(float, float, float, float, float)>();
        for (int k = 0; k <= rings; k++)
        {
            float theta = MathF.PI * k / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile.Add((radius * s, radius * c, s, c, 1f - (float)k / rings));
        }
        Lathe(b, profile, segments);
        return b.Build("Sphere");
    }

    public static Mesh CreateCapsule(float height, float radius, int segments, int capRings)
    {
        var b = new Builder();
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new List<(float, float, float, float, float)>();
        for (int k = 0; k <= capRings; k++)
        {
            float theta = MathF.PI * 0.5f * k / capRings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile.Add((radius * s, half + radius * c, s, c, 0));
        }
        for (int k = 0; k <= capRings; k++)
        {
            float theta = MathF.PI * 0.5f + MathF.PI * 0.5f * k / capRings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile.Add((radius * s, -half + radius * c, s, c, 0));
        }
        float total = height;
        for (int i = 0; i < profile.Count; i++)
        {
            var p = profile[i];
            profile[i] = (p.Item1, p.Item2, p.Item3, p.Item4, (p.Item2 + height * 0.5f) / total);
        }
        Lathe(b, profile, segments);
        return b.Build("Capsule");
    }

    public static Mesh CreateCylinder(float height, float radius, int segments)
    {
        var b = new Builder();
        float h = height * 0.5f;
        Lathe(b, new() { (radius, h, 1, 0, 1), (radius, -h, 1, 0, 0) }, segments);
        foreach (float side in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            int centre = b.Add(new Vector3(0, h * side, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.V.Count;
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                b.Add(new Vector3(radius * c, h * side, radius * sn), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * sn));
            }
            for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A ring around the Z axis: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh CreateTorus(float radius, float tube, int segments, int sides)
    {
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            float cu = MathF.Cos(u), su = MathF.Sin(u);
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                float cv = MathF.Cos(v), sv = MathF.Sin(v);
                var n = new Vector3(cv * cu, cv * su, sv);
                b.Add(new Vector3((radius + tube * cv) * cu, (radius + tube * cv) * su, tube * sv), n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        b.Grid(0, segments, sides + 1);
        return b.Build("Torus");
    }
}
