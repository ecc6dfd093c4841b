namespace TarvelHero.Platform;

/// <summary>
/// Clips the object's children to the shape of its image: the rectangle, or the ellipse of a circular sprite.
/// Children outside the shape are neither drawn nor hit by the pointer.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>The clip shape: from the image's sprite; a plain rectangle otherwise.</summary>
    public SpriteShape shape => graphic is Image { sprite: { } s } ? s.shape : SpriteShape.Rectangle;
}
