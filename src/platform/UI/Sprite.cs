namespace TarvelHero.Platform;

/// <summary>The outline a sprite gives a <see cref="Mask"/>: its rectangle, or the ellipse inside it.</summary>
public enum SpriteShape { Rectangle, Circle }

/// <summary>
/// A picture for interface images: either pixels made in code (RGBA, rows from the top) or a region of a
/// renderer texture (a Texture2D or a camera's RenderTexture). Coordinates on a sprite run 0..1 with
/// v upwards; <see cref="border"/> (left, bottom, right, top, in pixels) keeps corners unstretched in sliced images.
/// </summary>
public sealed class Sprite
{
    public string name;
    public readonly int width, height;
    public readonly byte[]? pixels;
    /// <summary>A texture of the renderer (Texture2D, RenderTexture) when the sprite does not carry its own pixels.</summary>
    public readonly Texture? texture;
    public readonly int textureWidth, textureHeight;
    /// <summary>The sprite's area in its texture, in pixels, origin bottom-left.</summary>
    public readonly Rect textureRect;
    public Vector4 border;
    public SpriteShape shape;
    /// <summary>Pixels per interface unit for <see cref="Image.SetNativeSize"/>.</summary>
    public float pixelsPerUnit = 1f;

    private Sprite(string name, int width, int height, byte[]? pixels, Texture? texture, int texW, int texH, Rect rect)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.texture = texture;
        textureWidth = texW;
        textureHeight = texH;
        textureRect = rect;
    }

    /// <summary>A sprite from RGBA pixels, rows from the top, four bytes per pixel.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, Vector4 border = default, SpriteShape shape = SpriteShape.Rectangle)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("four bytes per pixel are needed", nameof(rgba));
        return new Sprite(name, width, height, rgba, null, width, height, new Rect(0, 0, width, height)) { border = border, shape = shape };
    }

    /// <summary>A sprite showing a region (pixels, origin bottom-left) of a texture of the renderer.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector4 border = default, SpriteShape shape = SpriteShape.Rectangle)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.name, (int)rect.width, (int)rect.height, null, texture, texture.width, texture.height, rect) { border = border, shape = shape };
    }

    /// <summary>A sprite showing a whole texture.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.width, texture.height));

    public Rect rect => textureRect;

    /// <summary>Texture coordinates (0..1 across the texture, v upwards) of a point given in 0..1 of the sprite.</summary>
    public Vector2 TextureUv(Vector2 spriteUv) => new(
        (textureRect.x + spriteUv.X * textureRect.width) / textureWidth,
        (textureRect.y + spriteUv.Y * textureRect.height) / textureHeight);

    public override string ToString() => $"Sprite {name} {width}x{height}";
}
