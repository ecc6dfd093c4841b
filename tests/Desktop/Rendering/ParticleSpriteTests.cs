using TarvelHero.Desktop.Rendering;

namespace TarvelHero.Desktop.Tests.Rendering;

public class ParticleSpriteTests
{
    // An eye at the origin looking down +Z, 90 degrees high, into a 1000 x 500 view: at depth z a metre is 250 / z pixels.
    private static readonly Matrix4x4 Proj = Camera.Perspective(90f, 2f, 0.1f, 1000f);
    private static readonly ParticleSprite Wide = new(Matrix4x4.Identity, Proj, 1000, 500, 256f);

    [Theory]
    // centre, half size, turned: fit and side in pixels (0 unless a point).
    [InlineData(0f, 0f, 10f, 0.5f, false, SpriteFit.Point, 25f)]        // 1 m at 10 m
    [InlineData(3f, -2f, 20f, 0.5f, false, SpriteFit.Point, 12.5f)]      // off the axis: the same square
    [InlineData(0f, 0f, 10f, 0.4f, true, SpriteFit.Point, 28.284271f)]   // turned: √2 wider
    [InlineData(0f, 0f, 10f, 2f, true, SpriteFit.Quad, 0f)]              // turned and big: cheaper as a quad
    [InlineData(0f, 0f, 1f, 1f, false, SpriteFit.Quad, 0f)]              // 500 pixels: above the limit
    [InlineData(19.8f, 0f, 10f, 0.5f, false, SpriteFit.Quad, 0f)]        // crosses the right edge (x = 20 at 10 m)
    [InlineData(0f, -9.8f, 10f, 0.5f, false, SpriteFit.Quad, 0f)]        // crosses the bottom edge (y = -10)
    [InlineData(21f, 0f, 10f, 0.5f, false, SpriteFit.Hidden, 0f)]        // wholly outside
    [InlineData(20.6f, 0f, 10f, 0.5f, true, SpriteFit.Quad, 0f)]         // a turned corner may still reach in
    [InlineData(0f, 0f, -5f, 0.5f, false, SpriteFit.Hidden, 0f)]         // behind the eye
    public void A_billboard_is_a_point_only_when_small_and_wholly_in_view(float x, float y, float z, float half, bool turned, SpriteFit fit, float side)
    {
        Assert.Equal(fit, Wide.Fit(new Vector3(x, y, z), half, turned, out float s));
        if (fit == SpriteFit.Point) Assert.Equal(side, s, 3);
    }

    [Fact]
    public void A_view_whose_pixels_are_not_square_draws_no_points()
    {
        // The screen's projection into a square texture, as the reflection does: a point would be too wide.
        var squashed = new ParticleSprite(Matrix4x4.Identity, Proj, 256, 256, 256f);
        Assert.Equal(SpriteFit.Quad, squashed.Fit(new Vector3(0f, 0f, 10f), 0.5f, false, out _));
        // A moved and turned camera sees the particle where its view puts it.
        var view = Matrix4x4.CreateTranslation(-5f, 0f, 0f) * Matrix4x4.CreateRotationY(MathF.PI);
        var turned = new ParticleSprite(view, Proj, 1000, 500, 256f);
        Assert.Equal(SpriteFit.Point, turned.Fit(new Vector3(5f, 0f, -10f), 0.5f, false, out float side));
        Assert.Equal(25f, side, 3);
        Assert.Equal(SpriteFit.Hidden, turned.Fit(new Vector3(5f, 0f, 10f), 0.5f, false, out _));
    }
}
