using TarvelHero.Desktop.Rendering;

namespace TarvelHero.Desktop.Tests.Rendering;

public class ParticleSpriteTests
{
    // An eye at the origin looking down +Z, 90 degrees high, into a 1000 x 500 view: at depth z a metre is 250 / z pixels.
    private static readonly Matrix4x4 Proj = Camera.Perspective(90f, 2f, 0.1f, 1000f);
    private static readonly ParticleSprite Wide = new(Matrix4x4.Identity, Proj, 1000, 500, 256f);

    private static SpriteFit Billboard(ParticleSprite fit, float x, float y, float z, float half, float turnDegrees, out PointShape shape)
    {
        float r = turnDegrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return fit.Fit(new Vector3(x, y, z), new Vector3(c, s, 0f) * half, new Vector3(-s, c, 0f) * half, out shape);
    }

    [Theory]
    // centre, half size, turn: fit and side in pixels (0 unless a point).
    [InlineData(0f, 0f, 10f, 0.5f, 0f, SpriteFit.Point, 25f)]         // 1 m at 10 m
    [InlineData(3f, -2f, 20f, 0.5f, 0f, SpriteFit.Point, 12.5f)]       // off the axis: the same square
    [InlineData(0f, 0f, 10f, 0.4f, 45f, SpriteFit.Point, 28.284271f)]  // turned: wide enough for the corners
    [InlineData(0f, 0f, 10f, 2f, 45f, SpriteFit.Quad, 0f)]             // turned and big: cheaper as a quad
    [InlineData(0f, 0f, 1f, 1f, 0f, SpriteFit.Quad, 0f)]               // 500 pixels: above the limit
    [InlineData(19.8f, 0f, 10f, 0.5f, 0f, SpriteFit.Quad, 0f)]         // crosses the right edge (x = 20 at 10 m)
    [InlineData(0f, -9.8f, 10f, 0.5f, 0f, SpriteFit.Quad, 0f)]         // crosses the bottom edge (y = -10)
    [InlineData(21f, 0f, 10f, 0.5f, 0f, SpriteFit.Hidden, 0f)]         // wholly outside
    [InlineData(20.6f, 0f, 10f, 0.5f, 45f, SpriteFit.Quad, 0f)]        // a turned corner may still reach in
    [InlineData(0f, 0f, -5f, 0.5f, 0f, SpriteFit.Hidden, 0f)]          // behind the eye
    public void A_particle_is_a_point_only_when_small_and_wholly_in_view(float x, float y, float z, float half, float turn, SpriteFit fit, float side)
    {
        Assert.Equal(fit, Billboard(Wide, x, y, z, half, turn, out var shape));
        if (fit == SpriteFit.Point) Assert.Equal(side, shape.Side, 3);
    }

    [Fact]
    public void The_point_maps_its_square_back_onto_the_picture_of_the_quad()
    {
        // Corners of the square, as the shader's q (-0.5..0.5, y up), into the picture's uv.
        static Vector2 Uv(in PointShape p, float qx, float qy) => new(p.M00 * qx + p.M01 * qy + 0.5f, p.M10 * qx + p.M11 * qy + 0.5f);

        Assert.Equal(SpriteFit.Point, Billboard(Wide, 0f, 0f, 10f, 0.5f, 0f, out var plain));
        Assert.Equal(new Vector2(1f, 1f), Uv(plain, 0.5f, 0.5f));
        Assert.Equal(new Vector2(0f, 0f), Uv(plain, -0.5f, -0.5f));

        // A quarter turn: the quad's u runs up the screen and its v to the left.
        Assert.Equal(SpriteFit.Point, Billboard(Wide, 0f, 0f, 10f, 0.5f, 90f, out var quarter));
        var top = Uv(quarter, 0f, 0.5f);
        Assert.Equal(1f, top.X, 4);
        Assert.Equal(0.5f, top.Y, 4);

        // An eighth of a turn: the square is wider than the quad, and its corners fall outside the picture (cleared).
        Assert.Equal(SpriteFit.Point, Billboard(Wide, 0f, 0f, 10f, 0.4f, 45f, out var eighth));
        Assert.Equal(20f * MathF.Sqrt(2f), eighth.Side, 3);
        var corner = Uv(eighth, 0.5f, 0.5f);
        Assert.True(corner.X > 1f || corner.Y > 1f || corner.X < 0f || corner.Y < 0f);
        var mid = Uv(eighth, 0.5f, 0f);                              // the square's right middle: the quad's bottom-right corner
        Assert.Equal(1f, mid.X, 4);
        Assert.Equal(0f, mid.Y, 4);
    }

    [Fact]
    public void A_particle_narrower_than_a_pixel_lights_one_dimmed_by_its_share()
    {
        // 0.02 m at 10 m: half a pixel across, a quarter of a pixel.
        Assert.Equal(SpriteFit.Point, Billboard(Wide, 0f, 0f, 10f, 0.01f, 0f, out var tiny));
        Assert.Equal(1f, tiny.Side);
        Assert.Equal(0.25f, tiny.Cover, 4);
        Assert.Equal(SpriteFit.Point, Billboard(Wide, 0f, 0f, 10f, 0.5f, 0f, out var big));
        Assert.Equal(1f, big.Cover);
    }

    [Fact]
    public void A_view_whose_pixels_are_not_square_draws_no_points()
    {
        // The screen's projection into a square texture, as the reflection does: a point would be too wide.
        var squashed = new ParticleSprite(Matrix4x4.Identity, Proj, 256, 256, 256f);
        Assert.Equal(SpriteFit.Quad, Billboard(squashed, 0f, 0f, 10f, 0.5f, 0f, out _));
        // A moved and turned camera sees the particle where its view puts it.
        var view = Matrix4x4.CreateTranslation(-5f, 0f, 0f) * Matrix4x4.CreateRotationY(MathF.PI);
        var turned = new ParticleSprite(view, Proj, 1000, 500, 256f);
        Assert.Equal(SpriteFit.Point, Billboard(turned, 5f, 0f, -10f, 0.5f, 0f, out var shape));
        Assert.Equal(25f, shape.Side, 3);
        Assert.Equal(SpriteFit.Hidden, Billboard(turned, 5f, 0f, 10f, 0.5f, 0f, out _));
    }
}
