namespace TarvelHero.Platform;

/// <summary>Shows any texture of the renderer, also a camera's render texture, over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A texture object of the renderer (Texture2D, RenderTexture); the desktop resolves it.</summary>
    public object? texture;
    /// <summary>The part of the texture shown, in 0..1 with v upwards.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
