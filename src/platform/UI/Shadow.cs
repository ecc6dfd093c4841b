namespace TarvelHero.Platform;

/// <summary>A drop shadow behind the object's text or image: the same shape, offset and tinted.</summary>
public sealed class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in interface units (x right, y up).</summary>
    public Vector2 effectDistance = new(1.5f, -1.5f);
}
