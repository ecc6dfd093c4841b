namespace TarvelHero.Content;

/// <summary>
/// Where the city ends: it stands on an island with a stone shore wall, the sea all round it fading into the haze,
/// and a sky with the sun, a few clouds and a line of low blue hills on the horizon (painted by the sky itself, so no
/// view from the air ever reaches the end of the world and the far plane never clips them).
/// </summary>
public static class WorldEdge
{
    public const float SeaReach = 6000f;

    public static GameObject Build(CityLayout city, Transform parent)
    {
        var root = new GameObject("World edge");
        root.transform.SetParent(parent, false);
        var e = city.Extent;
        float sea = city.River.SurfaceY - 0.02f;

        var seaMat = new Material("Standard") { name = "Sea", color = new Color(0.16f, 0.33f, 0.42f) };
        seaMat.SetFloat("_Glossiness", 0.75f);
        var seaMesh = new Mesh { name = "Sea" };
        var outer = Rect.MinMaxRect(-SeaReach, -SeaReach, SeaReach, SeaReach);
        var inner = Rect.MinMaxRect(e.xMin - 1f, e.yMin - 1f, e.xMax + 1f, e.yMax + 1f);
        Frame(seaMesh, outer, inner, sea);
        Add(root, "Sea", seaMesh, seaMat);

        var wallMat = new Material("Standard") { name = "Shore wall", color = new Color(0.56f, 0.54f, 0.50f) };
        var wall = new Mesh { name = "Shore wall" };
        Walls(wall, Rect.MinMaxRect(e.xMin - 1f, e.yMin - 1f, e.xMax + 1f, e.yMax + 1f), city.River.BedY, city.GroundY);
        Add(root, "Shore wall", wall, wallMat);

        Sky();
        return root;
    }

    /// <summary>Clouds and far hills for the scene's gradient sky; below the horizon it shows the sea's haze.</summary>
    public static void Sky()
    {
        var sky = RenderSettings.skybox;
        if (sky is null || sky.shader.name != "Skybox/Gradient") return;
        sky.SetTexture("_CloudTex", Clouds);
        sky.SetFloat("_CloudCover", 0.5f);
        sky.SetColor("_HillColor", new Color(0.42f, 0.52f, 0.60f));
        sky.SetFloat("_HillHeight", 0.035f);
        // The far sea melts into the fog, so below the horizon the sky takes the fog's colour: no seam where the sea is clipped.
        var haze = RenderSettings.fogColor;
        sky.SetColor("_BottomColor", haze);
        RenderSettings.skyGroundColor = haze;
    }

    private static Texture2D? _clouds;

    /// <summary>A tiling field of soft cloud shapes: periodic value noise, a few octaves, thresholded into puffs.</summary>
    public static Texture2D Clouds
    {
        get
        {
            if (_clouds is not null) return _clouds;
            const int n = 256;
            var tex = new Texture2D(n, n) { name = "Clouds", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Bilinear };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float u = x / (float)n, v = y / (float)n;
                    float f = Octave(u, v, 4) * 0.55f + Octave(u, v, 8) * 0.28f + Octave(u, v, 16) * 0.12f + Octave(u, v, 32) * 0.05f;
                    float a = Mathf.Clamp01((f - 0.5f) * 3.2f);
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
                }
            tex.Apply();
            return _clouds = tex;
        }
    }

    // Smooth value noise on a lattice of `cells` per side that wraps, so the texture tiles.
    private static float Octave(float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(x0, y0, cells), b = Lattice(x0 + 1, y0, cells), c = Lattice(x0, y0 + 1, cells), d = Lattice(x0 + 1, y0 + 1, cells);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    private static float Lattice(int x, int y, int cells)
    {
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        uint h = (uint)(x * 374761393 + y * 668265263 + cells * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static void Add(GameObject parent, string name, Mesh mesh, Material mat)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        r.castShadows = false;
    }

    /// <summary>The area between two rectangles at one height, as four quads facing up.</summary>
    private static void Frame(Mesh mesh, Rect outer, Rect inner, float y)
    {
        var quads = new[]
        {
            Rect.MinMaxRect(outer.xMin, outer.yMin, outer.xMax, inner.yMin),
            Rect.MinMaxRect(outer.xMin, inner.yMax, outer.xMax, outer.yMax),
            Rect.MinMaxRect(outer.xMin, inner.yMin, inner.xMin, inner.yMax),
            Rect.MinMaxRect(inner.xMax, inner.yMin, outer.xMax, inner.yMax),
        };
        var pos = new List<Vector3>();
        var tris = new List<int>();
        foreach (var q in quads)
        {
            int b = pos.Count;
            pos.Add(new Vector3(q.xMin, y, q.yMin)); pos.Add(new Vector3(q.xMax, y, q.yMin));
            pos.Add(new Vector3(q.xMin, y, q.yMax)); pos.Add(new Vector3(q.xMax, y, q.yMax));
            tris.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
        }
        mesh.vertices = pos.ToArray();
        mesh.normals = Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray();
        mesh.uv = new Vector2[pos.Count];
        mesh.triangles = tris.ToArray();
    }

    /// <summary>Four outward-facing walls round <paramref name="r"/> from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    private static void Walls(Mesh mesh, Rect r, float bottom, float top)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var tris = new List<int>();
        void Side(Vector3 a, Vector3 b, Vector3 outward)
        {
            int i = pos.Count;
            pos.Add(new Vector3(a.X, bottom, a.Z)); pos.Add(new Vector3(b.X, bottom, b.Z));
            pos.Add(new Vector3(a.X, top, a.Z)); pos.Add(new Vector3(b.X, top, b.Z));
            for (int k = 0; k < 4; k++) nrm.Add(outward);
            // Wind so that cross(b - a, c - a) points outward.
            var n = Vector3.Cross(pos[i + 1] - pos[i], pos[i + 2] - pos[i]);
            if (Vector3.Dot(n, outward) > 0) tris.AddRange(new[] { i, i + 1, i + 2, i + 1, i + 3, i + 2 });
            else tris.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        Side(new Vector3(r.xMin, 0, r.yMin), new Vector3(r.xMax, 0, r.yMin), -Vector3.UnitZ);
        Side(new Vector3(r.xMax, 0, r.yMax), new Vector3(r.xMin, 0, r.yMax), Vector3.UnitZ);
        Side(new Vector3(r.xMin, 0, r.yMax), new Vector3(r.xMin, 0, r.yMin), -Vector3.UnitX);
        Side(new Vector3(r.xMax, 0, r.yMin), new Vector3(r.xMax, 0, r.yMax), Vector3.UnitX);
        mesh.vertices = pos.ToArray();
        mesh.normals = nrm.ToArray();
        mesh.uv = new Vector2[pos.Count];
        mesh.triangles = tris.ToArray();
    }
}
