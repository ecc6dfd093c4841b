namespace TarvelHero.Content;

/// <summary>
/// Builds humanoid puppets of primitive parts on named bones:
/// Hips → Spine → Chest → Head, Chest → UpperArm.L/R → LowerArm → Hand, Chest → Cape, Hips → UpperLeg.L/R → LowerLeg → Foot.
/// The bones hang under an "Armature" scaled to the puppet's height, so one set of clips fits every puppet
/// (they are authored for 1.8 units). The parts are merged into the one mesh of the "Body" object's
/// <see cref="SkinnedMeshRenderer"/>, each vertex on its part's bone, so a puppet is one draw however many parts it
/// has; its material's main texture is the skin: a small atlas with one cell per part.
/// </summary>
public static class PuppetBuilder
{
    public const float ReferenceHeight = 1.8f;
    /// <summary>Height of the hips bone above the feet at the reference height.</summary>
    public const float HipHeight = 0.93f;
    /// <summary>The layer of a puppet's body renderer: map and reflection cameras leave it out of their masks.</summary>
    public const int BodyLayer = 8;
    /// <summary>A person further off than this is a few pixels tall: not worth a draw call.</summary>
    public const float DrawDistance = 160f;
    /// <summary>
    /// Beyond this a puppet is drawn with its coarse body: a person is then some 100 pixels tall or less, its limbs ten
    /// pixels across, where eight sides and the smooth shading look as round as twelve (software GL pays for every
    /// triangle on one thread: in the crowd street this takes the main pass from 15 to 12 ms).
    /// </summary>
    public const float LodDistance = 11f;
    /// <summary>Beyond this a puppet is drawn with its far body, about a sixth of the full one's facets: some 60 pixels tall or less.</summary>
    public const float FarDistance = 19f;

    static PuppetBuilder() => LayerMask.SetLayerName(BodyLayer, "Characters");

    public static readonly string[] BoneNames =
    {
        "Hips", "Spine", "Chest", "Head", "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    };

    // Atlas cells, 4 × 4 of 16 pixels.
    private enum Cell { Head, Torso, UpperArm, LowerArm, Hand, UpperLeg, LowerLeg, Foot, Cape, Hips, Eyes, Emblem, Neck }
    private const int CellPx = 16, AtlasPx = 64;

    private static readonly Dictionary<(PrimitiveType, Cell), Mesh> PartMeshes = new();
    // Puppets of one build share their merged mesh: fighters of a kind draw the same vertices.
    private static readonly Dictionary<(float, float, bool, bool, Detail), Mesh> BodyMeshes = new();
    private static readonly Dictionary<(PrimitiveType, Cell), Mesh> NearParts = new(), CoarseParts = new(), FarParts = new();
    private enum Detail { Full, Coarse, Far }
    private static readonly Texture2D?[] HeroSkinCache = new Texture2D?[4];

    /// <summary>
    /// Builds a puppet; the root stands with its feet at its origin, facing +Z. With <paramref name="merged"/> false
    /// every part is a renderer of its own on its bone (one draw per part), as a reference for the merged look.
    /// </summary>
    public static GameObject Build(PuppetLook look, Texture2D? skin = null, bool merged = true)
    {
        var root = new GameObject(look.name);
        var armature = Child(root.transform, "Armature", Vector3.Zero);
        armature.localScale = Vector3.One * (look.height / ReferenceHeight);

        float w = look.build, k = look.bulk;
        var hips = Child(armature, "Hips", new Vector3(0f, HipHeight, 0f));
        var spine = Child(hips, "Spine", new Vector3(0f, 0.1f, 0f));
        var chest = Child(spine, "Chest", new Vector3(0f, 0.2f, 0f));
        var head = Child(chest, "Head", new Vector3(0f, 0.3f, 0f));

        var bodyObj = new GameObject("Body") { layer = BodyLayer };
        bodyObj.transform.SetParent(root.transform, false);
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        body.drawDistance = DrawDistance;
        var mat = new Material("Standard") { name = look.name + " skin", mainTexture = skin ?? SharedSkin(look) };
        body.sharedMaterial = mat;
        body.rootBone = hips;
        var parts = new List<(Transform Bone, PrimitiveType Type, Cell Cell, Matrix4x4 Place)>(24);
        void Part(Transform bone, string name, PrimitiveType type, Cell cell, Vector3 position, Vector3 scale)
        {
            if (merged) parts.Add((bone, type, cell, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position)));
            else SeparatePart(body, bone, name, type, cell, position, scale);
        }

        Part(hips, "Hips.Mesh", PrimitiveType.Cube, Cell.Hips, new(0f, 0f, 0f), new(0.34f * w, 0.2f, 0.2f));
        Part(spine, "Spine.Mesh", PrimitiveType.Cube, Cell.Torso, new(0f, 0.1f, 0f), new(0.3f * w, 0.22f, 0.18f));
        Part(chest, "Chest.Mesh", PrimitiveType.Cube, Cell.Torso, new(0f, 0.14f, 0f), new(0.42f * w, 0.3f, 0.22f));
        Part(head, "Neck.Mesh", PrimitiveType.Cylinder, Cell.Neck, new(0f, 0.02f, 0f), new(0.1f, 0.05f, 0.1f));
        Part(head, "Head.Mesh", PrimitiveType.Sphere, Cell.Head, new(0f, 0.15f, 0.005f), new(0.22f, 0.27f, 0.24f));
        Part(head, "Eye.L", PrimitiveType.Cube, Cell.Eyes, new(-0.045f, 0.17f, 0.112f), new(0.04f, 0.028f, 0.02f));
        Part(head, "Eye.R", PrimitiveType.Cube, Cell.Eyes, new(0.045f, 0.17f, 0.112f), new(0.04f, 0.028f, 0.02f));
        if (look.emblem) Part(chest, "Emblem", PrimitiveType.Cube, Cell.Emblem, new(0f, 0.17f, 0.112f), new(0.15f, 0.12f, 0.02f));

        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var upperArm = Child(chest, "UpperArm." + side, new Vector3(sx * 0.245f * w, 0.24f, 0f));
            var lowerArm = Child(upperArm, "LowerArm." + side, new Vector3(0f, -0.28f, 0f));
            var hand = Child(lowerArm, "Hand." + side, new Vector3(0f, -0.26f, 0f));
            Part(upperArm, "UpperArm." + side + ".Mesh", PrimitiveType.Capsule, Cell.UpperArm, new(0f, -0.13f, 0f), new(0.115f * k, 0.165f, 0.115f * k));
            Part(lowerArm, "LowerArm." + side + ".Mesh", PrimitiveType.Capsule, Cell.LowerArm, new(0f, -0.125f, 0f), new(0.1f * k, 0.15f, 0.1f * k));
            Part(hand, "Hand." + side + ".Mesh", PrimitiveType.Sphere, Cell.Hand, new(0f, -0.05f, 0f), new(0.085f * k, 0.12f, 0.07f * k));

            var upperLeg = Child(hips, "UpperLeg." + side, new Vector3(sx * 0.1f * w, -0.04f, 0f));
            var lowerLeg = Child(upperLeg, "LowerLeg." + side, new Vector3(0f, -0.42f, 0f));
            var foot = Child(lowerLeg, "Foot." + side, new Vector3(0f, -0.4f, 0f));
            Part(upperLeg, "UpperLeg." + side + ".Mesh", PrimitiveType.Capsule, Cell.UpperLeg, new(0f, -0.2f, 0f), new(0.16f * k, 0.24f, 0.16f * k));
            Part(lowerLeg, "LowerLeg." + side + ".Mesh", PrimitiveType.Capsule, Cell.LowerLeg, new(0f, -0.19f, 0f), new(0.125f * k, 0.225f, 0.125f * k));
            Part(foot, "Foot." + side + ".Mesh", PrimitiveType.Cube, Cell.Foot, new(0f, -0.03f, 0.055f), new(0.11f * k, 0.08f, 0.25f));
        }
        // The cape bone is always there (clips key it); only a caped puppet hangs cloth on it.
        var cape = Child(chest, "Cape", new Vector3(0f, 0.27f, -0.125f));
        if (look.cape) Part(cape, "Cape.Mesh", PrimitiveType.Plane, Cell.Cape, new(0f, -0.4f, 0f), new(0.56f * w, 0.8f, 1f));

        var bones = new List<Transform>();
        foreach (var n in BoneNames) bones.Add(root.transform.FindDeep(n)!);
        bones.Add(cape);
        body.bones = bones.ToArray();
        if (merged)
        {
            body.sharedMesh = BodyMesh(look, body.bones, parts, Detail.Full);
            body.lodMesh = BodyMesh(look, body.bones, parts, Detail.Coarse);
            body.lodDistance = LodDistance;
            body.farMesh = BodyMesh(look, body.bones, parts, Detail.Far);
            body.farDistance = FarDistance;
        }
        return root;
    }

    private static Mesh BodyMesh(PuppetLook look, Transform[] bones, List<(Transform Bone, PrimitiveType Type, Cell Cell, Matrix4x4 Place)> parts, Detail detail)
    {
        var key = (look.build, look.bulk, look.emblem, look.cape, detail);
        bool coarse = detail != Detail.Full;
        lock (BodyMeshes)
        {
            if (BodyMeshes.TryGetValue(key, out var m)) return m;
            // Each part's vertices in its bone's space: the bone's matrix alone then poses them.
            var combiner = new MeshCombiner();
            foreach (var (bone, type, cell, place) in parts)
                // From afar eyes and neck are a pixel or hidden: the coarse body leaves them out.
                if (!coarse || cell is not (Cell.Eyes or Cell.Neck))
                    combiner.Add(PartMesh(type, cell, detail), place, Array.IndexOf(bones, bone));
            m = combiner.ToMesh(detail switch { Detail.Full => "Puppet body", Detail.Coarse => "Puppet body (coarse)", _ => "Puppet body (far)" }, skinned: true);
            BodyMeshes[key] = m;
            return m;
        }
    }

    /// <summary>The hero's skin texture: 0 the default suit, 1 to 3 the shop's three characters. Made once.</summary>
    public static Texture2D HeroSkin(int index)
    {
        index = Math.Clamp(index, 0, 3);
        lock (HeroSkinCache) return HeroSkinCache[index] ??= SkinTexture(PuppetLook.Hero(index));
    }

    // Puppets dressed alike share one skin texture, so the renderer can draw them together.
    private static readonly Dictionary<(Color, Color, Color, Color, Color, Color, Color, (Color, Color, Color)), Texture2D> Skins = new();

    private static Texture2D SharedSkin(PuppetLook l)
    {
        var key = (l.skin, l.hair, l.shirt, l.sleeves, l.trousers, l.shoes, l.gloves, (l.belt, l.capeColor, l.emblemColor));
        lock (Skins)
        {
            if (!Skins.TryGetValue(key, out var t)) Skins[key] = t = SkinTexture(l);
            return t;
        }
    }

    /// <summary>
    /// Gives a crowd puppet a fixed box for culling instead of one measured from its bones whenever it moves: reaching,
    /// kicking or lying fallen, a puppet stays within a body length of its feet.
    /// </summary>
    public static void UseCrowdBounds(GameObject puppet, float height)
    {
        var body = Skin(puppet);
        if (body is null) return;
        body.localBounds = new Bounds(new Vector3(0f, 0.45f * height, 0f), new Vector3(2.2f * height, 1.5f * height, 2.2f * height));
        body.useLocalBounds = true;
    }

    /// <summary>The skinned renderer of a puppet, which carries the skin material.</summary>
    public static SkinnedMeshRenderer? Skin(GameObject puppet) => puppet.GetComponentInChildren<SkinnedMeshRenderer>(true);

    /// <summary>Paints the atlas of a look: one flat, softly shaded cell per part, with trims (hair, belt, gloves, boots).</summary>
    public static Texture2D SkinTexture(PuppetLook l)
    {
        var t = new Texture2D(AtlasPx, AtlasPx) { name = l.name + " skin", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        Paint(t, Cell.Head, v => v > 0.62f ? l.hair : l.skin);
        Paint(t, Cell.Torso, _ => l.shirt);
        Paint(t, Cell.UpperArm, _ => l.sleeves);
        Paint(t, Cell.LowerArm, v => v < 0.3f ? l.gloves : l.sleeves);
        Paint(t, Cell.Hand, _ => l.gloves);
        Paint(t, Cell.UpperLeg, _ => l.trousers);
        Paint(t, Cell.LowerLeg, v => v < 0.28f ? l.shoes : l.trousers);
        Paint(t, Cell.Foot, _ => l.shoes);
        Paint(t, Cell.Cape, _ => l.capeColor);
        Paint(t, Cell.Hips, v => v > 0.7f ? l.belt : l.trousers);
        Paint(t, Cell.Eyes, _ => new Color(0.08f, 0.08f, 0.1f));
        Paint(t, Cell.Emblem, _ => l.emblemColor);
        PaintMark(t, Cell.Emblem, l.emblemInk);
        Paint(t, Cell.Neck, _ => l.skin);
        t.Apply();
        return t;
    }

    private static void Paint(Texture2D t, Cell cell, Func<float, Color> colourAt)
    {
        int cx = (int)cell % 4 * CellPx, cy = (int)cell / 4 * CellPx;
        for (int y = 0; y < CellPx; y++)
        {
            float v = (y - 1) / (float)(CellPx - 3);
            var c = colourAt(Mathf.Clamp01(v));
            // A faint vertical shade keeps flat colours from looking pasted on.
            float shade = 0.92f + 0.08f * Mathf.Clamp01(v);
            for (int x = 0; x < CellPx; x++) t.SetPixel(cx + x, cy + y, new Color(c.r * shade, c.g * shade, c.b * shade, 1f));
        }
    }

    // The hero's waypoint mark: a diamond ring centred in the cell.
    private static void PaintMark(Texture2D t, Cell cell, Color ink)
    {
        int cx = (int)cell % 4 * CellPx, cy = (int)cell / 4 * CellPx;
        for (int y = 0; y < CellPx; y++)
            for (int x = 0; x < CellPx; x++)
            {
                float d = MathF.Abs(x - 7.5f) + MathF.Abs(y - 7.5f);
                if (d <= 5.5f && d >= 3f) t.SetPixel(cx + x, cy + y, ink);
            }
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    private static void SeparatePart(SkinnedMeshRenderer skin, Transform bone, string name, PrimitiveType type, Cell cell, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = position;
        // Primitive sizes: cube 1, sphere diameter 1, capsule and cylinder 2 high and 1 across.
        go.transform.localScale = type is PrimitiveType.Capsule or PrimitiveType.Cylinder ? new Vector3(scale.X, scale.Y, scale.Z) : scale;
        go.AddComponent<MeshFilter>().sharedMesh = PartMesh(type, cell);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = skin.sharedMaterial;
        skin.Bind(r);
    }

    /// <summary>A primitive whose texture coordinates are squeezed into one atlas cell; shared by every puppet.</summary>
    private static Mesh PartMesh(PrimitiveType type, Cell cell) =>
        AtlasPart(PartMeshes, type, cell, () => cell == Cell.Cape ? CapeSheet() : Primitives.Create(type));

    /// <summary>
    /// The part at a level of detail: coarse has half the full part's facets or fewer, for puppets seen from afar;
    /// far fewer again, five or six sides to a rounded part and box hands, for puppets a few dozen pixels tall.
    /// </summary>
    private static Mesh PartMesh(PrimitiveType type, Cell cell, Detail detail)
    {
        if (detail == Detail.Full)
        {
            // Hands and limbs are a few dozen pixels across even close up: the head keeps the full roundness and
            // they keep its look with about half the facets (software GL pays for every triangle on one thread).
            if (type == PrimitiveType.Capsule) return AtlasPart(NearParts, type, cell, () => Primitives.CreateCapsule(2f, 0.5f, 12, 3));
            if (type == PrimitiveType.Sphere && cell == Cell.Hand) return AtlasPart(NearParts, type, cell, () => Primitives.CreateSphere(0.5f, 12, 8));
            return PartMesh(type, cell);
        }
        bool far = detail == Detail.Far;
        return AtlasPart(far ? FarParts : CoarseParts, type, cell, () => cell == Cell.Cape ? CapeSheet() : type switch
        {
            // A far hand is three or four pixels across: a box draws it as well as a ball.
            PrimitiveType.Sphere when far && cell == Cell.Hand => Primitives.Create(PrimitiveType.Cube),
            PrimitiveType.Sphere => Primitives.CreateSphere(0.5f, far ? 6 : 10, far ? 4 : 6),
            PrimitiveType.Capsule => Primitives.CreateCapsule(2f, 0.5f, far ? 5 : 8, far ? 1 : 2),
            PrimitiveType.Cylinder => Primitives.CreateCylinder(2f, 0.5f, far ? 6 : 8),
            _ => Primitives.Create(type),
        });
    }

    private static Mesh AtlasPart(Dictionary<(PrimitiveType, Cell), Mesh> cache, PrimitiveType type, Cell cell, Func<Mesh> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, cell), out var m)) return m;
            m = make();
            m.name = $"{type} {cell}";
            var uv = m.uv;
            float x0 = ((int)cell % 4 * CellPx + 1.5f) / AtlasPx, y0 = ((int)cell / 4 * CellPx + 1.5f) / AtlasPx, size = (CellPx - 3f) / AtlasPx;
            for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(x0 + Mathf.Clamp01(uv[i].X) * size, y0 + Mathf.Clamp01(uv[i].Y) * size);
            m.uv = uv;
            cache[(type, cell)] = m;
            return m;
        }
    }

    /// <summary>
    /// The cape as cloth rather than a board: narrow at the shoulders, flaring toward the hem, curved round the back
    /// and lifting out a little at the bottom; two-sided, in a 1 × 1 box (x −0.5..0.5, y 0.5 at the collar to −0.5).
    /// </summary>
    private static Mesh CapeSheet()
    {
        const int cols = 8, rows = 6;
        int perSide = (cols + 1) * (rows + 1);
        var v = new Vector3[perSide * 2];
        var uv = new Vector2[perSide * 2];
        var tris = new int[cols * rows * 12];
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                float fu = (float)c / cols, fv = (float)r / rows;      // fv 0 at the collar, 1 at the hem
                float half = Mathf.Lerp(0.30f, 0.5f, fv);
                float x = (fu - 0.5f) * 2f * half;
                float across = MathF.Cos((fu - 0.5f) * MathF.PI);       // 1 in the middle, 0 at the edges
                float z = -0.10f * across * (0.4f + 0.6f * fv) - 0.08f * fv * fv;
                int i = r * (cols + 1) + c;
                v[i] = v[i + perSide] = new Vector3(x, 0.5f - fv, z);
                uv[i] = uv[i + perSide] = new Vector2(fu, 1f - fv);
            }
        int t = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int a = r * (cols + 1) + c, b = a + 1, d = a + cols + 1, e = d + 1;
                tris[t++] = a; tris[t++] = b; tris[t++] = d;
                tris[t++] = b; tris[t++] = e; tris[t++] = d;
                // The same quad facing the other way, on its own vertices so its normals point the other way.
                tris[t++] = a + perSide; tris[t++] = d + perSide; tris[t++] = b + perSide;
                tris[t++] = b + perSide; tris[t++] = d + perSide; tris[t++] = e + perSide;
            }
        var m = new Mesh { vertices = v, uv = uv, triangles = tris };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
