/*
 * Keeps a picture as one byte array, four bytes a pixel in RGBA order, rows running upward from
 * the bottom. Writers turn float colours into bytes and readers turn them back, so a colour read
 * again is rounded to steps of 1/255. Pixel writes change only the array; Apply then raises
 * Version, the signal to upload again. Resize swaps in a new array and raises Version itself.
 */
namespace TarvelHero.Platform;

/// <summary>A picture made from pixels in code. Edits show once <see cref="Apply"/> is called.</summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    private byte[] _rgba;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        // New bytes are zero, so each pixel reads as transparent black until written.
        _rgba = new byte[width * height * 4];
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>RGBA bytes, row 0 at the bottom; what the renderer uploads.</summary>
    public ReadOnlySpan<byte> RawPixels => _rgba;

    public void SetPixel(int x, int y, Color c)
    {
        // The unsigned cast turns a negative coordinate into a huge one, so one comparison per
        // axis rejects both sides; a write outside the picture is dropped.
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        int i = (y * _width + x) * 4;
        _rgba[i] = ToByte(c.r);
        _rgba[i + 1] = ToByte(c.g);
        _rgba[i + 2] = ToByte(c.b);
        _rgba[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        // Reads outside the picture take the nearest edge pixel, whatever wrapMode says;
        // GetPixelBilinear relies on this at the borders.
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        int i = (y * _width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    /// <summary>Bilinear sample at texture coordinates in 0..1.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Pixel centres lie at half steps, hence the 0.5. With width 4, u = 0.5 gives x = 1.5:
        // pixels 1 and 2 in equal parts. u = 0 gives -0.5, where Floor (a plain cast would give 0)
        // picks -1, clamped to pixel 0.
        float x = u * _width - 0.5f, y = v * _height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public void SetPixels(Color[] colors)
    {
        // Checked before the first write, so an array of the wrong length leaves the picture
        // untouched.
        if (colors.Length != _width * _height) throw new ArgumentException($"expected {_width * _height} colours, got {colors.Length}");
        for (int p = 0; p < colors.Length; p++)
        {
            int i = p * 4;
            var c = colors[p];
            _rgba[i] = ToByte(c.r);
            _rgba[i + 1] = ToByte(c.g);
            _rgba[i + 2] = ToByte(c.b);
            _rgba[i + 3] = ToByte(c.a);
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[_width * _height];
        for (int p = 0; p < result.Length; p++)
        {
            int i = p * 4;
            result[p] = new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
        }
        return result;
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++) SetPixel(x, y, c);
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        // The old pixels are dropped, not scaled.
        _rgba = new byte[width * height * 4];
        Version++;
    }

    /// <summary>Hands the edited pixels to the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Clamps after rounding, so 1.2 becomes 306 and then 255 instead of wrapping round to 50.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>
    /// Made on first use and then shared, so an edit to one reaches all its users.
    /// </summary>
    private static Texture2D? _white, _black;

    /// <summary>A shared 4 x 4 white texture.</summary>
    public static Texture2D whiteTexture => _white ??= Solid(Color.white, "white");
    public static Texture2D blackTexture => _black ??= Solid(Color.black, "black");

    private static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4) { name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }
}
