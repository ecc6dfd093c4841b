/*
 * Paints a city layout into a flat RGBA buffer and reads colours back by pixel or world position.
 * Draw is the entry point: it samples the ground raster once per pixel, then lays trees, buildings
 * and marks over it, later layers overwriting earlier ones without blending. Its writes all go
 * through Set, which clips at the picture's border, while WorldToPixel and FillWorld turn world z
 * upside down because rows count from the north edge.
 */
namespace TarvelHero.Content;

/// <summary>
/// The minimap's picture of the city: <see cref="Width"/> x <see cref="Height"/> RGBA bytes, row 0 at the north edge
/// (max z) and column 0 at the west edge (min x), covering <see cref="WorldRect"/> exactly. Laid on a plane with
/// u = (x - xMin) / width and v = (z - zMin) / height, row r holds v = 1 - (r + 0.5) / Height.
/// </summary>
public sealed class CityMap
{
    public readonly int Width, Height;
    public readonly byte[] Rgba;
    public readonly Rect WorldRect;

    public CityMap(int width, int height, Rect worldRect)
    {
        Width = width;
        Height = height;
        WorldRect = worldRect;
        Rgba = new byte[width * height * 4];
    }

    /// <summary>
    /// Floor, not a plain cast, keeps points just west or north of the map at -1 instead of pulling
    /// them into pixel 0. The far edges fall outside too: x = xMax gives Width and z = yMin gives
    /// Height, hence the clamp in RgbAt.
    /// </summary>
    public (int X, int Y) WorldToPixel(float x, float z) =>
        ((int)MathF.Floor((x - WorldRect.x) / WorldRect.width * Width),
         (int)MathF.Floor((WorldRect.yMax - z) / WorldRect.height * Height));

    /// <summary>
    /// Packs the colour as 0xRRGGBB and drops alpha. Nothing is clamped here, so the caller must
    /// pass a pixel inside the picture.
    /// </summary>
    public uint PixelRgb(int px, int py)
    {
        int o = (py * Width + px) * 4;
        return (uint)(Rgba[o] << 16 | Rgba[o + 1] << 8 | Rgba[o + 2]);
    }

    public uint RgbAt(float x, float z)
    {
        var (px, py) = WorldToPixel(x, z);
        return PixelRgb(Math.Clamp(px, 0, Width - 1), Math.Clamp(py, 0, Height - 1));
    }

    internal void Set(int px, int py, uint rgb)
    {
        // As uint a negative index becomes huge, so one comparison rejects both sides. Tree discs
        // that overhang the border rely on this; otherwise a column past the edge would land in a
        // neighbouring row.
        if ((uint)px >= (uint)Width || (uint)py >= (uint)Height) return;
        int o = (py * Width + px) * 4;
        Rgba[o] = (byte)(rgb >> 16);
        Rgba[o + 1] = (byte)(rgb >> 8);
        Rgba[o + 2] = (byte)rgb;
        Rgba[o + 3] = 255;
    }

    /// <summary>Fills the pixels whose centres lie inside a world rectangle.</summary>
    internal void FillWorld(Rect r, uint rgb)
    {
        float sx = Width / WorldRect.width, sz = Height / WorldRect.height;
        // Pixel i has its centre at i + 0.5, hence the half-pixel shift. At one pixel per unit, a
        // span from 2 to 4 gives ceil(1.5) = 2 to floor(3.5) = 3. A span that holds no centre
        // paints nothing.
        int x0 = (int)MathF.Ceiling((r.xMin - WorldRect.x) * sx - 0.5f), x1 = (int)MathF.Floor((r.xMax - WorldRect.x) * sx - 0.5f);
        int y0 = (int)MathF.Ceiling((WorldRect.yMax - r.yMax) * sz - 0.5f), y1 = (int)MathF.Floor((WorldRect.yMax - r.yMin) * sz - 0.5f);
        for (int y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
                Set(x, y, rgb);
    }

    /// <summary>Draws the map from a finished layout: ground kinds, tree crowns, then buildings shaded by height, red crosses and the bomb mark.</summary>
    internal static CityMap Draw(CityRaster ground, IReadOnlyList<CityBuilding> buildings, IReadOnlyList<CityTree>? trees, CityPlaces? places, int size)
    {
        var map = new CityMap(size, size, ground.Extent);
        // One step serves both axes, so the extent has to be square.
        float step = ground.Extent.width / size;
        for (int py = 0; py < size; py++)
        {
            float z = ground.Extent.yMax - (py + 0.5f) * step;
            for (int px = 0; px < size; px++)
            {
                float x = ground.Extent.x + (px + 0.5f) * step;
                map.Set(px, py, GroundColour(ground.KindAt(x, z)));
            }
        }
        if (trees != null)
            foreach (var t in trees)
            {
                var (cx, cy) = map.WorldToPixel(t.Position.X, t.Position.Z);
                // At least one pixel, so small trees still show as a five-pixel plus. With a step
                // of 2, a canopy radius of 4 gives 1.6, rounded to 2.
                int r = Math.Max(1, (int)MathF.Round(t.CanopyRadius / step * 0.8f));
                for (int dy = -r; dy <= r; dy++)
                    for (int dx = -r; dx <= r; dx++)
                        if (dx * dx + dy * dy <= r * r) map.Set(cx + dx, cy + dy, 0x4A7A38);
            }
        foreach (var b in buildings)
        {
            uint fill = b.Role switch
            {
                BuildingRole.Hospital => 0xF4F4F0,
                BuildingRole.FireStation => 0xC0463A,
                BuildingRole.PoliceStation => 0x5B6E8C,
                _ => Shade(b.Height),
            };
            // The whole footprint goes down dark first; the fill, inset by one pixel's width, then
            // leaves a darker outline.
            map.FillWorld(b.Footprint, Darken(fill, 0.75f));
            var f = b.Footprint;
            float e = step;
            map.FillWorld(Rect.MinMaxRect(f.xMin + e, f.yMin + e, f.xMax - e, f.yMax - e), fill);
            if (b.Role == BuildingRole.Hospital)
            {
                var c = f.center;
                float arm = MathF.Min(f.width, f.height) * 0.3f, bar = arm * 0.35f;
                map.FillWorld(Rect.MinMaxRect(c.X - arm, c.Y - bar, c.X + arm, c.Y + bar), CityPalettes.RedCross);
                map.FillWorld(Rect.MinMaxRect(c.X - bar, c.Y - arm, c.X + bar, c.Y + arm), CityPalettes.RedCross);
            }
        }
        if (places != null)
        {
            var p = places.BombSite;
            map.FillWorld(Rect.MinMaxRect(p.X - 3, p.Z - 3, p.X + 3, p.Z + 3), CityPalettes.BombMark);
        }
        return map;
    }

    private static uint GroundColour(CellKind k) => k switch
    {
        CellKind.Road => CityPalettes.Asphalt,
        CellKind.Sidewalk => CityPalettes.Sidewalk,
        CellKind.Yard => CityPalettes.Yard,
        CellKind.Plaza => CityPalettes.Plaza,
        CellKind.Park => CityPalettes.ParkLawn,
        CellKind.Path => CityPalettes.Path,
        CellKind.Quay => CityPalettes.Quay,
        CellKind.Water => CityPalettes.Water,
        CellKind.Bridge => CityPalettes.Bridge,
        CellKind.Building => 0x77746E,
        _ => CityPalettes.Grass,
    };

    // Low houses read warm and light, towers cool and dark, so height shows on a flat map.
    private static uint Shade(float height)
    {
        // Heights up to 6 give 0 and from 116 give 1; 61 lies halfway.
        float t = Mathf.Clamp01((height - 6f) / 110f);
        return Lerp(0xB5A794, 0x4F5866, t);
    }

    internal static uint Lerp(uint a, uint b, float t)
    {
        // The cast to float matters: subtracting as uint would wrap whenever b's channel is the
        // smaller. Keep t within 0 to 1, or a channel can spill into its neighbour.
        uint C(int shift) => (uint)MathF.Round(((a >> shift) & 0xFF) + ((((b >> shift) & 0xFF) - (float)((a >> shift) & 0xFF)) * t));
        return C(16) << 16 | C(8) << 8 | C(0);
    }

    /// <summary>
    /// f is the share of brightness kept: 0.75 turns a channel of 244 into 183.
    /// </summary>
    internal static uint Darken(uint c, float f) => Lerp(0x000000, c, f);
}
