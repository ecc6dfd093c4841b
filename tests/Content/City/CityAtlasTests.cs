/*
 * Checks that merging a city tile's structure into atlas meshes leaves the picture unchanged.
 * Seven small quads with patterned textures go through CityAtlas.Merge; Sample then reads the
 * atlas as the renderer would, and Repeat reads the source texture as a separate repeating
 * material would. Both results come from Texel as packed colours and must be equal at every tested
 * point. Sample repeats the shader's arithmetic by hand, so a change to the cell layout or to the
 * alpha code has to be made here as well.
 */
namespace TarvelHero.Content.Tests.City;

public class CityAtlasTests
{
    // A texture whose every texel differs, so a wrong cell, row order or repeat shows as a wrong colour.
    private static CityTexture Pattern(string name, int size, int seed)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            // The casts keep the low eight bits, so values wrap past 255. For size 64 and seed 2,
            // texel 64 (row 1, column 0) gets red 450 - 256 = 194, green 15 and blue 6.
            px[i * 4] = (byte)(i * 7 + seed);
            px[i * 4 + 1] = (byte)(i / size * 13 + seed);
            px[i * 4 + 2] = (byte)(i % size * 5 + seed * 3);
            px[i * 4 + 3] = 255;
        }
        return new CityTexture(name, size, size, px, 4f);
    }

    private static CityMeshChunk Quad(string name, int material, Vector2 uv0, Vector2 uv1, Color colour, CityDetail detail = CityDetail.Structure, int tile = 0)
    {
        // The corners run bottom left, top left, top right, bottom right. Each quad stands upright
        // in the XY plane, even the road, so the merge can only tell flat from upright by the
        // material.
        Vector3[] p = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
        Vector2[] u = [uv0, new(uv0.X, uv1.Y), uv1, new(uv1.X, uv0.Y)];
        return new CityMeshChunk(name, material, p, [.. p.Select(_ => -Vector3.UnitZ)], u, [colour, colour, colour, colour], [0, 1, 2, 0, 2, 3],
            Bounds.FromMinMax(Vector3.Zero, Vector3.One), detail == CityDetail.Structure ? float.PositiveInfinity : 100f, detail, tile, 0);
    }

    // Texel (x, y) counted from the bottom row, as texture coordinates count, of a picture stored top row first.
    private static uint Texel(CityTexture t, int x, int y)
    {
        // Flips the row: in a texture 64 high, y = 0 reads stored row 63. The result packs red,
        // green and blue into 24 bits and leaves alpha out.
        int o = ((t.Height - 1 - y) * t.Width + x) * 4;
        return (uint)(t.Rgba[o] << 16 | t.Rgba[o + 1] << 8 | t.Rgba[o + 2]);
    }

    // What the renderer's program reads for a face with this vertex alpha at texture coordinate uv (nearest texel).
    private static uint Sample(CityTexture atlas, float alpha, Vector2 uv)
    {
        // Vertex alpha carries a byte: the remainder by ShinyFlag is the cell number, and a code
        // of ShinyFlag or more marks gloss. Adding 0.5 before Floor rounds back to the byte that
        // was stored.
        float code = MathF.Floor(alpha * 255f + 0.5f), cell = code % CityAtlas.ShinyFlag, columns = MathF.Floor(atlas.Width / (float)CityAtlas.Pitch);
        // The half keeps float division from falling just short of a whole row. With 4 columns,
        // cell 6 gives floor(6.5 / 4) = row 1, and so column 2.
        float row = MathF.Floor((cell + 0.5f) / columns);
        // One texel is added to step over the cell's border.
        var origin = new Vector2(cell - row * columns, row) * CityAtlas.Pitch + Vector2.One;
        // Subtracting the floor also works below zero: -3.3 becomes 0.7, as a repeating texture
        // would read it.
        var f = new Vector2(uv.X - MathF.Floor(uv.X), uv.Y - MathF.Floor(uv.Y));
        var at = origin + f * (CityAtlas.Pitch - 2);
        return Texel(atlas, (int)at.X, (int)at.Y);
    }

    private static uint Repeat(CityTexture t, Vector2 uv)
    {
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        return Texel(t, (int)(u * t.Width), (int)(v * t.Height));
    }

    [Fact]
    public void A_tiles_structure_merges_into_an_upright_and_a_flat_mesh_that_read_the_same_texels_tints_and_gloss()
    {
        var materials = CityMaterials.All();
        var facade = Pattern(materials[CityMaterials.FacadeFirst].Texture!, 128, 1);
        var ground = Pattern("Asphalt", 64, 2);
        var concrete = Pattern("Concrete", 64, 3);
        var textures = new List<CityTexture>();
        // Gives each texture name one pattern with its own seed, and skips the atlas's name
        // because the merge produces that texture itself.
        foreach (var m in materials)
            if (m.Texture is { } name && name != CityAtlas.TextureName && textures.All(t => t.Name != name))
                textures.Add(name == facade.Name ? facade : name == "Asphalt" ? ground : name == "Concrete" ? concrete : Pattern(name, 64, textures.Count + 9));
        var kerbTint = CityPalettes.ToColor(materials[CityMaterials.Kerb].Tint);
        var paint = new Color(0.2f, 0.4f, 0.6f);
        // The texture coordinates start below zero or run over several repeats, so wrapping is
        // tested. The lamp posts share material and colour with the painted quad and differ only
        // in detail level, which must keep them out of the merge.
        var chunks = new[]
        {
            Quad("facade", CityMaterials.FacadeFirst, new(-3.3f, 0.2f), new(2.7f, 5.9f), Color.white),
            Quad("road", CityMaterials.Asphalt, new(10.25f, -7.5f), new(31.9f, 2.01f), Color.white),
            Quad("kerb", CityMaterials.Kerb, new(0.01f, 0.99f), new(4.5f, 1.75f), Color.white),
            Quad("painted", CityMaterials.Painted, Vector2.Zero, Vector2.Zero, paint),
            Quad("road next tile", CityMaterials.Asphalt, new(0f, 0f), new(1f, 1f), Color.white, tile: 1),
            Quad("glass", CityMaterials.Glass, Vector2.Zero, Vector2.One, Color.white),
            Quad("lamp posts", CityMaterials.Painted, Vector2.Zero, Vector2.Zero, paint, CityDetail.Furniture),
        };
        var water = Quad("Water", CityMaterials.Water, Vector2.Zero, Vector2.One, Color.white);
        var merged = CityAtlas.Merge(new CityMeshData { Materials = materials, Textures = [.. textures], Chunks = chunks, Water = water });

        // Tile 0: the façade, kerb and paint stand upright; the road lies flat. Glass, detail and water stay as they were.
        var names = merged.Chunks.Select(c => c.Name).ToList();
        // Seven chunks become five: four of tile 0 fold into two, the road of the next tile gets a
        // mesh of its own, and two pass through.
        Assert.Equal(["City Structure flat 0,0", "City Structure upright 0,0", "City Structure flat 1,0", "glass", "lamp posts"], names);
        var upright = merged.Chunks[1];
        Assert.Equal(CityMaterials.AtlasUpright, upright.Material);
        Assert.Equal(CityMaterials.AtlasFlat, merged.Chunks[0].Material);
        Assert.Same(water, merged.Water);
        var atlas = Assert.Single(merged.Textures, t => t.Name == CityAtlas.TextureName);

        // The façade first, then the paint, then the kerb, as the separate materials were drawn; each quad keeps its corners.
        Assert.Equal(12, upright.Positions.Length);
        // Each quad's indices are shifted by the four vertices of every quad before it.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11], upright.Triangles);

        // Every corner and points inside each face read the texel the separate material's repeating texture had there.
        (CityMeshChunk mesh, int first, CityMeshChunk source, CityTexture? tex, Color tint, bool shiny)[] faces =
        [
            (upright, 0, chunks[0], facade, Color.white, true),
            (upright, 4, chunks[3], null, Color.white, false),
            (upright, 8, chunks[2], concrete, kerbTint, false),
            (merged.Chunks[0], 0, chunks[1], ground, Color.white, false),
        ];
        foreach (var (mesh, first, source, tex, tint, shiny) in faces)
        {
            float alpha = mesh.Colors[first].a;
            Assert.Equal(shiny, MathF.Floor(alpha * 255f + 0.5f) >= CityAtlas.ShinyFlag);
            for (int i = 0; i < 4; i++)
            {
                // Alpha is interpolated across a face, so all four corners need the same code, or
                // points in between would read other cells.
                Assert.Equal(alpha, mesh.Colors[first + i].a);
                // The merged mesh has one material for all its faces, so each source material's
                // tint has to be multiplied into the vertex colours.
                var want = source.Colors[i] * tint;
                Assert.Equal(new Vector3(want.r, want.g, want.b), new Vector3(mesh.Colors[first + i].r, mesh.Colors[first + i].g, mesh.Colors[first + i].b));
            }
            // These uneven steps give 9 by 8 points per face, spread over different places within
            // the texels.
            for (float s = 0.05f; s < 1f; s += 0.113f)
                for (float t = 0.05f; t < 1f; t += 0.127f)
                {
                    // s runs along the bottom and top edges and t between them, with the same
                    // weights for both meshes, so the two coordinates belong to the same point of
                    // the face.
                    var uvSource = Vector2.Lerp(Vector2.Lerp(source.Uvs[0], source.Uvs[3], s), Vector2.Lerp(source.Uvs[1], source.Uvs[2], s), t);
                    var uvAtlas = Vector2.Lerp(Vector2.Lerp(mesh.Uvs[first], mesh.Uvs[first + 3], s), Vector2.Lerp(mesh.Uvs[first + 1], mesh.Uvs[first + 2], s), t);
                    // A face without a texture must read pure white, so that its vertex colour
                    // shows unchanged.
                    Assert.Equal(tex is null ? 0xFFFFFFu : Repeat(tex, uvSource), Sample(atlas, alpha, uvAtlas));
                }
        }

        // The border of a cell repeats the texels it wraps to, so filtering across a seam blends the right ones.
        int cellOfFacade = (int)MathF.Floor(upright.Colors[0].a * 255f + 0.5f) % CityAtlas.ShinyFlag;
        int columns = atlas.Width / CityAtlas.Pitch, ox = cellOfFacade % columns * CityAtlas.Pitch, oy = cellOfFacade / columns * CityAtlas.Pitch;
        for (int i = 0; i < CityAtlas.Pitch; i++)
        {
            // Border texel 0 wraps to the last texel, Cell - 1, and texel 1 is the first of the
            // picture. Adding Cell avoids a negative remainder at i = 0.
            int wrapped = (i - 1 + CityAtlas.Cell) % CityAtlas.Cell;
            // The bottom border row repeats the picture's top row, and the right border column
            // repeats its first column.
            Assert.Equal(Texel(facade, wrapped, facade.Height - 1), Texel(atlas, ox + i, oy));
            Assert.Equal(Texel(facade, 0, wrapped), Texel(atlas, ox + CityAtlas.Pitch - 1, oy + i));
        }
    }
}
