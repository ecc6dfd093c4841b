namespace TarvelHero.Content;

/// <summary>What <see cref="CityBuilder.Build"/> made, for the level scene to wire up.</summary>
public sealed class CityBuild
{
    public required GameObject Root { get; init; }
    /// <summary>The water surface ("Water", layer 4) with its drowning trigger box.</summary>
    public required GameObject Water { get; init; }
    public required Light Sun { get; init; }
    /// <summary>Spawn points "PlayerPoint1".."PlayerPoint20": element n-1 for level n, turned to face the mission.</summary>
    public required Transform[] PlayerPoints { get; init; }
    /// <summary>The empty, inactive level roots "L1".."L20".</summary>
    public required GameObject[] LevelRoots { get; init; }
    /// <summary>The minimap picture and the world rectangle it covers.</summary>
    public required Texture2D MapTexture { get; init; }
    public required Rect MapRect { get; init; }
    /// <summary>Boxes the walkable grid must leave out (buildings, the river outside the bridges, large props).</summary>
    public required List<Bounds> NavObstacles { get; init; }
    public required CityMeshData Meshes { get; init; }
    public required int ColliderCount { get; init; }
}

/// <summary>
/// Builds the city's scene objects from a layout: merged static meshes per material and tile, the water surface,
/// static box colliders, the sun with sky, ambient light and fog, the spawn points and the empty level roots.
/// </summary>
public static class CityBuilder
{
    /// <summary>Builds the city under <paramref name="parent"/> (or at the scene root). Call inside a scene build.</summary>
    public static CityBuild Build(CityLayout city, Transform? parent = null)
    {
        var data = CityCache.MeshesFor(city) ?? CityMeshes.Build(city);
        var root = new GameObject("City");
        if (parent is not null) root.transform.SetParent(parent, false);

        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        foreach (var t in data.Textures) textures[t.Name] = ToTexture(t);
        // The renderer draws opaque objects in the order their materials were made. Buildings first, the ground last:
        // the ground's pixels behind a building then fail the depth test before they are shaded.
        var materials = new Dictionary<int, Material>();
        var used = data.Chunks.Select(c => c.Material).Append(data.Water.Material).ToHashSet();
        foreach (var m in data.Materials.Where(m => used.Contains(m.Id)).OrderBy(m => DrawRank(m.Id))) materials[m.Id] = ToMaterial(m, textures);

        // Static geometry: one object per merged chunk, so frustum culling works tile by tile.
        var geometry = Child(root, "Geometry");
        var detail = new List<(MeshRenderer, Vector2, float)>();
        foreach (var c in data.Chunks)
        {
            var go = Child(geometry, c.Name);
            var r = AddMesh(go, c, materials[c.Material]);
            if (float.IsFinite(c.DrawDistance))
            {
                float radius = new Vector2(c.Bounds.extents.X, c.Bounds.extents.Z).Length();
                detail.Add((r, new Vector2(c.Bounds.center.X, c.Bounds.center.Z), c.DrawDistance + radius));
                // Map and reflection cameras scale this down and skip the detail sooner.
                r.drawDistance = c.DrawDistance;
            }
        }
        // The buildings are solid boxes: what stands wholly behind them is left out of the views that draw the city.
        geometry.AddComponent<Occluders>().boxes = BuildingBoxes(city);
        var culler = geometry.AddComponent<CityDetailCuller>();
        culler.groundY = city.GroundY;
        culler.renderers = [.. detail.Select(d => d.Item1)];
        culler.centres = [.. detail.Select(d => d.Item2)];
        culler.reach = [.. detail.Select(d => d.Item3)];

        // The water: its own object on the water layer, with the drowning trigger on its surface.
        var water = Child(root, "Water");
        water.layer = CityCollision.WaterLayer;
        AddMesh(water, data.Water, materials[CityMaterials.Water]);
        var wv = CityCollision.WaterVolume(city);
        var trigger = water.AddComponent<BoxCollider>();
        trigger.center = wv.center;
        trigger.size = wv.size;
        trigger.isTrigger = true;

        // Static colliders, one object per kind of thing so a ray hit names what it met.
        var colliders = Child(root, "Colliders");
        var boxes = CityCollision.StaticBoxes(city);
        foreach (var b in boxes)
        {
            var go = Child(colliders, b.Name);
            go.layer = b.Layer;
            var bc = go.AddComponent<BoxCollider>();
            bc.center = b.Box.center;
            bc.size = b.Box.size;
        }

        var sun = Atmosphere(root);
        root.AddComponent<CityBoundsGuard>().city = city;

        var points = Child(root, "PlayerPoints");
        var spawns = new Transform[city.PlayerPoints.Length];
        for (int i = 0; i < spawns.Length; i++)
        {
            var s = city.PlayerPoints[i];
            var go = Child(points, $"PlayerPoint{i + 1}");
            go.transform.position = s.Position;
            go.transform.rotation = Quaternion.Euler(0f, s.Yaw, 0f);
            spawns[i] = go.transform;
        }
        var levels = Child(root, "Levels");
        var roots = new GameObject[city.LevelRoots.Length];
        for (int i = 0; i < roots.Length; i++)
        {
            var go = Child(levels, $"L{i + 1}");
            go.transform.position = city.LevelRoots[i];
            go.SetActive(false);
            roots[i] = go;
        }

        var map = new Texture2D(city.Map.Width, city.Map.Height) { name = "City map", wrapMode = TextureWrapMode.Clamp };
        map.SetPixels(TopDownToColors(city.Map.Rgba, city.Map.Width, city.Map.Height));
        map.Apply();

        var build = new CityBuild
        {
            Root = root, Water = water, Sun = sun, PlayerPoints = spawns, LevelRoots = roots, MapTexture = map, MapRect = city.Map.WorldRect,
            NavObstacles = CityCollision.NavObstacles(city), Meshes = data, ColliderCount = boxes.Count + 1,
        };
        CityDressing.Apply(city, build);
        return build;
    }

    /// <summary>Opaque city materials are drawn in this order: buildings first, the ground last.</summary>
    internal static int DrawRank(int material) => material switch
    {
        >= CityMaterials.FacadeFirst or CityMaterials.AtlasUpright => 0,
        CityMaterials.RoofGravel or CityMaterials.RoofTar or CityMaterials.RoofHouse or CityMaterials.Concrete or CityMaterials.Painted => 1,
        CityMaterials.AtlasFlat or CityMaterials.Water or CityMaterials.Grass or CityMaterials.Lawn or CityMaterials.Garden or CityMaterials.Yard
            or CityMaterials.Asphalt or CityMaterials.Plaza or CityMaterials.Pavement or CityMaterials.Quay => 3,
        _ => 2,
    };

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Each building's walls and roof as a box, and its crown as another.</summary>
    public static Bounds[] BuildingBoxes(CityLayout city)
    {
        var boxes = new List<Bounds>(city.Buildings.Length + 16);
        foreach (var b in city.Buildings)
        {
            var f = b.Footprint;
            boxes.Add(Bounds.FromMinMax(new Vector3(f.xMin, b.BaseY, f.yMin), new Vector3(f.xMax, b.RoofY, f.yMax)));
            if (b.Crown is { } c) boxes.Add(Bounds.FromMinMax(new Vector3(c.xMin, b.RoofY, c.yMin), new Vector3(c.xMax, b.CrownTopY, c.yMax)));
        }
        return [.. boxes];
    }

    private static MeshRenderer AddMesh(GameObject go, CityMeshChunk c, Material material)
    {
        var mesh = new Mesh { name = c.Name };
        mesh.vertices = c.Positions;
        mesh.normals = c.Normals;
        mesh.uv = c.Uvs;
        mesh.colors = c.Colors;
        mesh.triangles = c.Triangles;
        mesh.bounds = c.Bounds;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        // Already merged by material and tile: leaving them unmarked keeps the tiles apart for culling.
        r.isStatic = false;
        r.castShadows = false;
        return r;
    }

    private static Texture2D ToTexture(CityTexture t)
    {
        var wrap = t.Name == CityAtlas.TextureName ? TextureWrapMode.Clamp : TextureWrapMode.Repeat;
        var tex = new Texture2D(t.Width, t.Height) { name = t.Name, wrapMode = wrap, filterMode = FilterMode.Bilinear };
        tex.SetPixels(TopDownToColors(t.Rgba, t.Width, t.Height));
        tex.Apply();
        return tex;
    }

    /// <summary>Our pixel buffers start at the top row; the engine's textures start at the bottom.</summary>
    internal static Color[] TopDownToColors(byte[] rgba, int w, int h)
    {
        var colors = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4, dst = y * w;
            for (int x = 0; x < w; x++, src += 4)
                colors[dst + x] = new Color(rgba[src] / 255f, rgba[src + 1] / 255f, rgba[src + 2] / 255f, rgba[src + 3] / 255f);
        }
        return colors;
    }

    private static Material ToMaterial(CityMaterialSpec m, Dictionary<string, Texture2D> textures)
    {
        bool transparent = m.Alpha < 1f;
        string shader = m.Unlit ? (m.Texture is null ? "Unlit/Color" : "Unlit/Texture") : transparent ? "Transparent/Diffuse" : "Standard";
        var mat = new Material(Shader.Find(shader)!) { name = m.Name };
        var tint = CityPalettes.ToColor(m.Tint);
        tint.a = m.Alpha;
        mat.color = tint;
        if (m.Texture is not null) mat.mainTexture = textures[m.Texture];
        if (mat.HasProperty("_Glossiness")) mat.SetFloat("_Glossiness", m.Id == CityMaterials.Water ? 0.8f : CityAtlas.Shiny(m.Id) ? CityAtlas.ShinyGloss : CityAtlas.Gloss);
        if (m.Texture == CityAtlas.TextureName)
        {
            // Repeats within its cells; the renderer reads the cell from each face's vertex alpha.
            mat.SetFloat("_AtlasCell", CityAtlas.Pitch);
            mat.SetFloat("_GlossHigh", CityAtlas.ShinyGloss);
        }
        return mat;
    }

    /// <summary>A warm afternoon sun, a blue sky fading to haze at the horizon, soft ambient light so shaded façades still read, distance fog.</summary>
    private static Light Atmosphere(GameObject root)
    {
        var go = Child(root, "Sun");
        go.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        var sun = go.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 0.85f;
        sun.shadows = LightShadows.None;
        RenderSettings.sun = sun;

        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.40f, 0.45f, 0.55f);
        RenderSettings.ambientEquatorColor = new Color(0.40f, 0.40f, 0.42f);
        RenderSettings.ambientGroundColor = new Color(0.25f, 0.23f, 0.21f);
        RenderSettings.ambientIntensity = 1f;

        var top = new Color(0.16f, 0.38f, 0.76f);
        var horizon = new Color(0.70f, 0.79f, 0.89f);
        var ground = new Color(0.42f, 0.44f, 0.45f);
        RenderSettings.skyTopColor = top;
        RenderSettings.skyHorizonColor = horizon;
        RenderSettings.skyGroundColor = ground;
        var sky = new Material(Shader.Find("Skybox/Gradient")!) { name = "City sky" };
        sky.SetColor("_TopColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_BottomColor", ground);
        sky.SetFloat("_Exponent", 1.6f);
        RenderSettings.skybox = sky;

        // Fog takes the horizon colour so far blocks melt into the sky rather than ending at a line.
        RenderSettings.fog = true;
        RenderSettings.fogColor = horizon;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 180f;
        RenderSettings.fogEndDistance = 900f;
        return sun;
    }
}
