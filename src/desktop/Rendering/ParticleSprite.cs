namespace TarvelHero.Desktop.Rendering;

/// <summary>
/// Decides between a point sprite and a quad for a particle whose quad is <c>centre ± ax ± ay</c>. Around its
/// centre the quad projects to a parallelogram on the screen (exactly so for a camera-facing one, whose corners
/// all lie at one depth; near enough for a small stretched one); a point is a screen square around the same
/// centre, so a square wide enough to hold the parallelogram, with the picture mapped back into it by the
/// shader, covers the same pixels with the same picture. The shader clears what falls outside.
/// </summary>
internal readonly struct ParticleSprite
{
    private readonly Matrix4x4 _viewProj;
    private readonly float _halfWidth, _halfHeight, _maxSide;

    /// <param name="view">World to camera, row vectors.</param>
    /// <param name="proj">Camera to clip, row vectors.</param>
    /// <param name="targetWidth">The viewport's width in pixels.</param>
    /// <param name="targetHeight">The viewport's height in pixels.</param>
    /// <param name="maxSide">The widest point to draw, in pixels (GL's limit or less); 0 draws no points.</param>
    public ParticleSprite(in Matrix4x4 view, in Matrix4x4 proj, int targetWidth, int targetHeight, float maxSide)
    {
        _viewProj = view * proj;
        _halfWidth = targetWidth * 0.5f;
        _halfHeight = targetHeight * 0.5f;
        // A point is square in pixels: where the view's pixels are not (a square texture filmed at the screen's
        // shape, as the reflection is), the particles stay quads.
        float wide = MathF.Abs(proj.M11) * targetWidth, high = MathF.Abs(proj.M22) * targetHeight;
        _maxSide = MathF.Abs(wide - high) <= 0.01f * high ? maxSide : 0f;
    }

    // A point much larger than the parallelogram it holds shades pixels for nothing: only small ones are worth it.
    private const float MaxLooseSide = 32f, MaxLooseFill = 1.5f;

    /// <summary>The fit of the quad <c>centre ± ax ± ay</c>; for a point, its square and picture mapping.</summary>
    public SpriteFit Fit(Vector3 centre, Vector3 ax, Vector3 ay, out PointShape shape)
    {
        shape = default;
        var m = _viewProj;
        float x = centre.X * m.M11 + centre.Y * m.M21 + centre.Z * m.M31 + m.M41;
        float y = centre.X * m.M12 + centre.Y * m.M22 + centre.Z * m.M32 + m.M42;
        float w = centre.X * m.M14 + centre.Y * m.M24 + centre.Z * m.M34 + m.M44;
        if (w <= 1e-5f) return SpriteFit.Hidden;
        // The half axes in pixels, y up: the projection's derivative at the centre.
        float nx = x / w, ny = y / w;
        var a = Pixels(ax, nx, ny, w);
        var b = Pixels(ay, nx, ny, w);
        float ex = MathF.Abs(a.X) + MathF.Abs(b.X), ey = MathF.Abs(a.Y) + MathF.Abs(b.Y);
        float cx = nx * _halfWidth, cy = ny * _halfHeight;
        float acx = MathF.Abs(cx), acy = MathF.Abs(cy);
        if (acx - ex > _halfWidth || acy - ey > _halfHeight) return SpriteFit.Hidden;
        if (acx + ex > _halfWidth || acy + ey > _halfHeight) return SpriteFit.Quad;
        float side = 2f * MathF.Max(ex, ey);
        float area = 4f * MathF.Abs(a.X * b.Y - a.Y * b.X);
        if (side > _maxSide || (side > MaxLooseSide && side * side > MaxLooseFill * area)) return SpriteFit.Quad;
        if (side < 1f || area < 1e-6f)
        {
            // Narrower than a pixel: one pixel, showing the picture's middle, dimmed by the share the particle covers.
            shape.Side = 1f;
            shape.Cover = MathF.Min(area, 1f);
            return SpriteFit.Point;
        }
        shape.Cover = 1f;
        // The picture's coordinates from the point's: uv - 0.5 = M q, q running -0.5..0.5 across the square, y up.
        float det = a.X * b.Y - a.Y * b.X;
        float k = 0.5f * side / det;
        shape.Side = side;
        shape.M00 = b.Y * k;
        shape.M01 = -b.X * k;
        shape.M10 = -a.Y * k;
        shape.M11 = a.X * k;
        return SpriteFit.Point;
    }

    private Vector2 Pixels(Vector3 d, float nx, float ny, float w)
    {
        var m = _viewProj;
        float dx = d.X * m.M11 + d.Y * m.M21 + d.Z * m.M31;
        float dy = d.X * m.M12 + d.Y * m.M22 + d.Z * m.M32;
        float dw = d.X * m.M14 + d.Y * m.M24 + d.Z * m.M34;
        return new Vector2((dx - nx * dw) / w * _halfWidth, (dy - ny * dw) / w * _halfHeight);
    }
}
