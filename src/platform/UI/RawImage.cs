namespace TarvelHero.Platform;

/// <summary>Shows any texture of the renderer, also a camera's render texture, over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A picture or a camera's render texture.</summary>
    public Texture? texture;
    /// <summary>The part of the texture shown, in 0..1 with v upwards.</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
