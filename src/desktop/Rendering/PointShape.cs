namespace TarvelHero.Desktop.Rendering;

/// <summary>A particle drawn as a point: the square's side in pixels, how the picture maps into it, and the area the particle covers.</summary>
internal struct PointShape
{
    /// <summary>The square's side in pixels, at least one.</summary>
    public float Side;

    /// <summary>The picture's coordinates from the point's: uv − 0.5 = M q, q running −0.5..0.5 across the square, y up.</summary>
    public float M00, M01, M10, M11;

    /// <summary>How much of its one pixel a particle narrower than a pixel covers, which dims that pixel; 1 otherwise.</summary>
    public float Cover;
}
