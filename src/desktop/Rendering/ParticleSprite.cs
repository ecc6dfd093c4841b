namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// Decides between a point sprite and a quad for a billboard. A billboard lies parallel to the image plane, so it
/// projects to an exact square around its projected centre, which is what a point of the same side in pixels
/// covers. A turned billboard needs a point √2 wider to hold the turned square (the shader cuts the corners).
/// </summary>
internal readonly struct ParticleSprite
{
    private readonly Matrix4x4 _viewProj;
    private readonly float _sx, _sy, _pixelsPerUnit, _maxSide;

    /// <param name="view">World to camera, row vectors.</param>
    /// <param name="proj">Camera to clip, row vectors.</param>
    /// <param name="targetWidth">The viewport's width in pixels.</param>
    /// <param name="targetHeight">The viewport's height in pixels.</param>
    /// <param name="maxSide">The widest point to draw, in pixels (GL's limit or less); 0 draws no points.</param>
    public ParticleSprite(in Matrix4x4 view, in Matrix4x4 proj, int targetWidth, int targetHeight, float maxSide)
    {
        _viewProj = view * proj;
        _sx = MathF.Abs(proj.M11);
        _sy = MathF.Abs(proj.M22);
        _pixelsPerUnit = _sy * targetHeight * 0.5f;
        // A point is square in pixels: where the view's pixels are not (a square texture filmed at the screen's
        // shape, as the reflection is), the particles stay quads.
        float wide = _sx * targetWidth, high = _sy * targetHeight;
        _maxSide = MathF.Abs(wide - high) <= 0.01f * high ? maxSide : 0f;
    }

    // Turned sprites cost twice the pixels of their square: only small ones are worth it.
    private const float MaxTurnedSide = 32f;

    /// <summary>How much wider than the particle the point of a turned one is.</summary>
    public const float TurnedOverhang = 1.41421356f;

    /// <summary>The fit of a billboard of half size <paramref name="half"/> at <paramref name="centre"/>; for a point, its side in pixels.</summary>
    public SpriteFit Fit(Vector3 centre, float half, bool turned, out float side)
    {
        var m = _viewProj;
        float x = centre.X * m.M11 + centre.Y * m.M21 + centre.Z * m.M31 + m.M41;
        float y = centre.X * m.M12 + centre.Y * m.M22 + centre.Z * m.M32 + m.M42;
        float w = centre.X * m.M14 + centre.Y * m.M24 + centre.Z * m.M34 + m.M44;
        side = 0f;
        if (w <= 1e-5f) return SpriteFit.Hidden;
        float reach = turned ? half * TurnedOverhang : half;
        float rx = reach * _sx, ry = reach * _sy;
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax - rx > w || ay - ry > w) return SpriteFit.Hidden;
        if (ax + rx > w || ay + ry > w) return SpriteFit.Quad;
        side = 2f * reach * _pixelsPerUnit / w;
        return side <= (turned ? MathF.Min(_maxSide, MaxTurnedSide) : _maxSide) ? SpriteFit.Point : SpriteFit.Quad;
    }
}
