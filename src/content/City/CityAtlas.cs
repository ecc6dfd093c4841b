namespace TarvelHero.Content;

/// <summary>
/// Merges each structure tile's textured and painted materials (façades, roofs, ground, kerbs, quays, painted parts)
/// into two meshes on one atlas of the city's repeating textures: the upright part the river mirrors and the flat
/// rest. A tile then costs two draws instead of about twenty. Software GL spends about 30 us of the main thread on
/// every draw, and most of these drew a few dozen triangles.
/// </summary>
/// <remarks>
/// Each texture fills a cell of <see cref="Cell"/> texels (a smaller one repeated to fill it, its coordinates scaled to
/// match) inside a border of the texels it wraps to, so bilinear filtering at a repeat's seam reads the right
/// neighbours. The renderer repeats within the cell. Which cell a face uses rides in its vertex colour's alpha (the
/// materials are opaque, so nothing else reads it), plus <see cref="ShinyFlag"/> for the façades' higher gloss; the
/// material's tint is multiplied into the vertex colour.
/// </remarks>
public static class CityAtlas
{
    public const string TextureName = "City atlas";
    public const int Cell = 128, Pitch = Cell + 2, ShinyFlag = 128;

    /// <summary>Gloss of the ground and roofs, and of the façades' glass and paint.</summary>
    public const float Gloss = 0.05f, ShinyGloss = 0.25f;

    /// <summary>Whether a material takes <see cref="ShinyGloss"/>: the façades do.</summary>
    public static bool Shiny(int material) => material >= CityMaterials.FacadeFirst;

    /// <summary>Whether the atlas can carry a chunk of this material: opaque, lit, and textured (not the water) or painted.</summary>
    public static bool Carries(CityMaterialSpec m) =>
        m.Alpha >= 1f && !m.Unlit && (m.Id == CityMaterials.Painted || (m.Texture is not null && m.Id is not (CityMaterials.Water or CityMaterials.AtlasUpright or CityMaterials.AtlasFlat)));

    public static CityMeshData Merge(CityMeshData data)
    {
        var specs = data.Materials;
        var byName = new Dictionary<string, CityTexture>(StringComparer.Ordinal);
        foreach (var t in data.Textures) byName[t.Name] = t;

        // One cell per texture the merged chunks use, and a white one for the painted parts.
        var cells = new List<CityTexture?>();
        var cellOf = new Dictionary<int, int>();
        var merged = new List<CityMeshChunk>();
        var kept = new List<CityMeshChunk>();
        foreach (var c in data.Chunks)
        {
            var spec = specs[c.Material];
            if (c.Detail != CityDetail.Structure || !Carries(spec)) { kept.Add(c); continue; }
            merged.Add(c);
            if (cellOf.ContainsKey(c.Material)) continue;
            var tex = spec.Texture is null ? null : byName[spec.Texture];
            int at = cells.FindIndex(x => x?.Name == tex?.Name);
            if (at < 0) { at = cells.Count; cells.Add(tex); }
            cellOf[c.Material] = at;
        }
        if (merged.Count == 0) return data;
        if (cells.Count >= ShinyFlag) throw new InvalidOperationException($"The city atlas holds {ShinyFlag - 1} textures; the city uses {cells.Count}.");

        // Per tile, buildings first and the ground last, as the separate materials were drawn.
        var groups = new Dictionary<(int, int, bool), List<CityMeshChunk>>();
        var order = new List<(int, int, bool)>();
        foreach (var c in merged.OrderBy(c => CityBuilder.DrawRank(c.Material)))
        {
            var key = (c.TileX, c.TileZ, CityDressing.Mirrored(c.Material));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = []; order.Add(key); }
            list.Add(c);
        }
        order.Sort();
        var chunks = new List<CityMeshChunk>();
        foreach (var key in order) chunks.AddRange(Combine(key, groups[key], specs, cells, cellOf));
        chunks.AddRange(kept);

        return new CityMeshData
        {
            Materials = specs,
            Textures = [.. data.Textures, Picture(cells)],
            Chunks = [.. chunks],
            Water = data.Water,
        };
    }

    private static IEnumerable<CityMeshChunk> Combine((int x, int z, bool upright) key, List<CityMeshChunk> parts, CityMaterialSpec[] specs,
        List<CityTexture?> cells, Dictionary<int, int> cellOf)
    {
        string name = $"City Structure {(key.upright ? "upright" : "flat")} {key.x},{key.z}";
        int material = key.upright ? CityMaterials.AtlasUpright : CityMaterials.AtlasFlat;
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var u = new List<Vector2>();
        var col = new List<Color>();
        var tri = new List<int>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int made = 0;
        CityMeshChunk Cut()
        {
            var c = new CityMeshChunk(made == 0 ? name : $"{name} {made}", material, [.. p], [.. n], [.. u], [.. col], [.. tri],
                Bounds.FromMinMax(min, max), float.PositiveInfinity, CityDetail.Structure, key.x, key.z);
            made++;
            p.Clear(); n.Clear(); u.Clear(); col.Clear(); tri.Clear();
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            return c;
        }
        foreach (var c in parts)
        {
            if (p.Count + c.Positions.Length > CityMeshData.MaxVertices) yield return Cut();
            var spec = specs[c.Material];
            int cell = cellOf[c.Material];
            var tex = cells[cell];
            // A smaller texture repeats inside its cell: its coordinates shrink to match.
            var scale = tex is null ? Vector2.Zero : new Vector2(tex.Width / (float)Cell, tex.Height / (float)Cell);
            var tint = CityPalettes.ToColor(spec.Tint);
            float code = (cell + (Shiny(c.Material) ? ShinyFlag : 0)) / 255f;
            int first = p.Count;
            for (int i = 0; i < c.Positions.Length; i++)
            {
                p.Add(c.Positions[i]);
                n.Add(c.Normals[i]);
                u.Add(c.Uvs[i] * scale);
                var k = c.Colors[i] * tint;
                col.Add(new Color(k.r, k.g, k.b, code));
            }
            foreach (int t in c.Triangles) tri.Add(first + t);
            min = Vector3.Min(min, c.Bounds.min);
            max = Vector3.Max(max, c.Bounds.max);
        }
        if (p.Count > 0) yield return Cut();
    }

    /// <summary>The atlas picture, rows top first like the city's other textures: cell k at column k % columns, row k / columns counted from the bottom.</summary>
    private static CityTexture Picture(List<CityTexture?> cells)
    {
        int columns = Columns(cells.Count), rows = (cells.Count + columns - 1) / columns;
        int w = columns * Pitch, h = rows * Pitch;
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)255);
        for (int k = 0; k < cells.Count; k++)
        {
            if (cells[k] is not { } t) continue;   // the painted parts' cell stays white
            if (Cell % t.Width != 0 || Cell % t.Height != 0) throw new InvalidOperationException($"{t.Name} is {t.Width} x {t.Height}; the atlas repeats textures that divide {Cell}.");
            int cx = k % columns * Pitch, cy = k / columns * Pitch;
            for (int y = 0; y < Pitch; y++)
            {
                // Counted from the bottom, as texture coordinates are; the source rows are stored top first.
                int sy = ((y - 1 + Cell) % Cell) % t.Height;
                int src = (t.Height - 1 - sy) * t.Width, dst = (h - 1 - (cy + y)) * w + cx;
                for (int x = 0; x < Pitch; x++)
                {
                    int sx = ((x - 1 + Cell) % Cell) % t.Width;
                    Buffer.BlockCopy(t.Rgba, (src + sx) * 4, px, (dst + x) * 4, 4);
                }
            }
        }
        return new CityTexture(TextureName, w, h, px, 0f);
    }

    /// <summary>Cells per row of the atlas: a square-ish picture.</summary>
    public static int Columns(int cells) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(cells)));
}
