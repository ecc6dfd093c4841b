namespace TarvelHero.Content;

/// <summary>
/// A texture made in code: RGBA bytes, row 0 is the top of the image (as in image files). Repeating textures tile
/// seamlessly; <see cref="WorldSize"/> says how many world units one repeat covers on the ground (0 for façades,
/// whose repeat follows the building's floors).
/// </summary>
public sealed record CityTexture(string Name, int Width, int Height, byte[] Rgba, float WorldSize);

/// <summary>
/// The city's code-made textures: a façade per palette (eight window columns by eight floors per repeat, some
/// windows lit) and the ground: asphalt, pavement slabs, grass, lawn, gravel path, square stones, quay stones,
/// water ripples, concrete and roofs. Deterministic: the same pixels every run.
/// </summary>
public static class CityTextures
{
    /// <summary>Window columns and floors in one repeat of a façade texture.</summary>
    public const int FacadeCells = 8;
    public const int FacadeCellPixels = 16;

    public static CityTexture Facade(int palette)
    {
        var pal = CityPalettes.Facades[palette];
        int cell = FacadeCellPixels, size = cell * FacadeCells;
        var px = new byte[size * size * 4];
        var rng = new Xorshift((uint)(palette * 7919 + 17));
        bool glass = palette >= CityPalettes.TowerFirst && palette < CityPalettes.TowerFirst + CityPalettes.TowerCount;
        bool house = palette < CityPalettes.HouseFirst + CityPalettes.HouseCount;
        float litShare = glass ? 0.1f : house ? 0.12f : 0.16f;
        var wall = CityPalettes.ToColor(pal.Wall);
        var band = CityPalettes.ToColor(pal.Band);
        var frame = CityPalettes.ToColor(pal.Frame);
        var dark = CityPalettes.ToColor(pal.WindowDark);
        var lit = CityPalettes.ToColor(pal.WindowLit);
        for (int fy = 0; fy < FacadeCells; fy++)
            for (int fx = 0; fx < FacadeCells; fx++)
            {
                float roll = rng.NextUnit();
                bool on = roll < litShare;
                // A lit window is warm, a dark one reflects the sky a little; each pane varies a touch so walls do not look printed.
                float vary = rng.Range(-0.06f, 0.06f);
                bool blind = !on && rng.NextUnit() < 0.18f;
                for (int y = 0; y < cell; y++)
                    for (int x = 0; x < cell; x++)
                    {
                        Color c;
                        if (glass)
                        {
                            if (y >= cell - 3) c = band;                    // spandrel at the floor line
                            else if (x == 0) c = frame;                     // mullion
                            else c = Pane(on, blind, dark, lit, vary, x, y, cell - 3);
                        }
                        else
                        {
                            int w0 = house ? 4 : 3, w1 = house ? 11 : 12, h0 = 3, h1 = house ? 12 : 12;
                            bool inWin = x >= w0 && x <= w1 && y >= h0 && y <= h1;
                            bool inFrame = x >= w0 - 1 && x <= w1 + 1 && y >= h0 - 1 && y <= h1 + 1;
                            if (inWin) c = (x == (w0 + w1) / 2 + 1 && house) ? frame : Pane(on, blind, dark, lit, vary, x - w0, y - h0, h1 - h0 + 1);
                            else if (inFrame) c = frame;
                            else if (y >= cell - 2) c = band;               // floor band
                            else c = Grain(wall, x + fx * cell, y + fy * cell, 0.035f);
                            if (y == h1 + 2 && x >= w0 - 1 && x <= w1 + 1) c = Color.Lerp(frame, band, 0.5f); // sill
                        }
                        Put(px, size, fx * cell + x, fy * cell + y, c);
                    }
            }
        return new CityTexture("Facade " + pal.Name, size, size, px, 0f);
    }

    private static Color Pane(bool on, bool blind, Color dark, Color lit, float vary, int x, int y, int h)
    {
        if (on) return Color.Lerp(lit, lit * 0.82f, y / (float)h) * (1f + vary);
        if (blind && y < h / 2) return Color.Lerp(dark, new Color(0.85f, 0.82f, 0.74f), 0.55f);
        // Sky reflected in the upper part of the pane, a faint diagonal glint.
        float sky = 0.28f * (1f - y / (float)h);
        float glint = ((x + y) % 7 == 0) ? 0.06f : 0f;
        var c = Color.Lerp(dark, new Color(0.62f, 0.72f, 0.82f), sky + glint);
        return c * (1f + vary);
    }

    public static IReadOnlyList<CityTexture> Ground() =>
    [
        Noise("Asphalt", CityPalettes.Asphalt, 64, 8f, 0.10f, 3, cracks: true),
        Slabs("Pavement", CityPalettes.Sidewalk, 64, 6f, 4, 0x8F8C85),
        Noise("Grass", CityPalettes.Grass, 64, 6f, 0.16f, 11),
        Noise("Lawn", CityPalettes.ParkLawn, 64, 6f, 0.14f, 12, stripes: true),
        Noise("Gravel", CityPalettes.Path, 64, 4f, 0.12f, 5),
        Slabs("Square stones", CityPalettes.Plaza, 64, 8f, 2, 0xA39A86),
        Slabs("Yard", CityPalettes.Yard, 64, 6f, 3, 0x7E7A70),
        Slabs("Quay stones", CityPalettes.Quay, 64, 6f, 3, 0x8E866F),
        Ripples("Water", CityPalettes.Water, 64, 12f),
        Noise("Concrete", 0xA19C94, 64, 8f, 0.07f, 7),
        Noise("Roof gravel", 0x8C8983, 64, 6f, 0.18f, 8),
        Noise("Roof tar", 0x53565B, 64, 6f, 0.09f, 9),
    ];

    // --- pixel helpers; all patterns wrap at the edges so they tile.

    private static void Put(byte[] px, int width, int x, int y, Color c)
    {
        int o = (y * width + x) * 4;
        px[o] = (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f);
        px[o + 1] = (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f);
        px[o + 2] = (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f);
        px[o + 3] = 255;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise on a grid of <paramref name="period"/> cells that wraps every period.</summary>
    private static float Smooth(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int W(int v) => ((v % period) + period) % period;
        float a = Hash(W(x0), W(y0), seed), b = Hash(W(x0 + 1), W(y0), seed), c = Hash(W(x0), W(y0 + 1), seed), d = Hash(W(x0 + 1), W(y0 + 1), seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), ty);
    }

    private static Color Grain(Color c, int x, int y, float amount) => c * (1f + (Hash(x, y, 99) - 0.5f) * 2f * amount);

    private static CityTexture Noise(string name, uint rgb, int size, float world, float amount, int seed, bool cracks = false, bool stripes = false)
    {
        var px = new byte[size * size * 4];
        var baseC = CityPalettes.ToColor(rgb);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0.5f * Smooth(x / 16f, y / 16f, size / 16, seed) + 0.3f * Smooth(x / 4f, y / 4f, size / 4, seed + 1) + 0.2f * Hash(x, y, seed + 2);
                float f = 1f + (n - 0.5f) * 2f * amount;
                if (stripes) f *= (x / (size / 2)) % 2 == 0 ? 1.04f : 0.96f;   // mown lawn
                if (cracks && MathF.Abs(Smooth(x / 8f, y / 8f, size / 8, seed + 3) - 0.5f) < 0.012f) f *= 0.8f;
                Put(px, size, x, y, baseC * f);
            }
        return new CityTexture(name, size, size, px, world);
    }

    private static CityTexture Slabs(string name, uint rgb, int size, float world, int slabs, uint grout)
    {
        var px = new byte[size * size * 4];
        var baseC = CityPalettes.ToColor(rgb);
        var g = CityPalettes.ToColor(grout);
        int s = size / slabs;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Every other row of slabs is offset by half a slab, as they are laid.
                int row = y / s;
                int xo = (x + (row % 2) * s / 2) % size;
                bool joint = y % s == 0 || xo % s == 0;
                float tone = 1f + (Hash(xo / s, row, 5) - 0.5f) * 0.1f;
                Put(px, size, x, y, joint ? g : Grain(baseC * tone, x, y, 0.04f));
            }
        return new CityTexture(name, size, size, px, world);
    }

    private static CityTexture Ripples(string name, uint rgb, int size, float world)
    {
        var px = new byte[size * size * 4];
        var deep = CityPalettes.ToColor(rgb);
        var light = new Color(0.55f, 0.75f, 0.88f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Smooth(x / 8f, y / 8f, size / 8, 21) * 0.6f + Smooth(x / 4f, y / 16f, size / 4, 22) * 0.4f;
                float crest = MathF.Max(0f, n - 0.62f) * 2.2f;
                Put(px, size, x, y, Color.Lerp(deep, light, crest) * (0.94f + n * 0.1f));
            }
        return new CityTexture(name, size, size, px, world);
    }
}
