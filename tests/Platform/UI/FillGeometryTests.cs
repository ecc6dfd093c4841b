namespace TarvelHero.Platform.Tests.UI;

public class FillGeometryTests
{
    private static UiGeometry Fill(Image.FillMethod method, int origin, float amount, bool clockwise = true)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var img = new GameObject("Bar").AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var g = new UiGeometry();
        img.BuildGeometry(g, new Vector2(200f, 100f));
        return g;
    }

    private static (Vector2 min, Vector2 max) Extent(UiGeometry g)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in g.Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return (min, max);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.3f, 0.7f, 0f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f, 0f, 0.4f, 1f, 1f)]
    // Radial, clockwise: a quarter from the top is the upper right quadrant; a half from the bottom the left half.
    [InlineData(Image.FillMethod.Radial360, 2, 0.25f, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.5f, 0f, 0f, 0.5f, 1f)]
    [InlineData(Image.FillMethod.Radial360, 1, 0.75f, 0f, 0f, 1f, 1f)]
    public void A_filled_image_covers_the_part_its_amount_and_origin_give(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1)
    {
        var g = Fill(method, origin, amount);
        var (min, max) = Extent(g);
        Assert.Equal(x0, min.X, 4); Assert.Equal(y0, min.Y, 4);
        Assert.Equal(x1, max.X, 4); Assert.Equal(y1, max.Y, 4);
        Assert.Equal(amount, g.Area(), 4);
        // The sprite shows the same part: texture coordinates equal positions for an unpreserved image.
        foreach (var v in g.Vertices) Assert.Equal(v.Position, v.Uv);
    }

    [Fact]
    public void A_radial_fill_sweeps_by_angle_in_the_chosen_direction()
    {
        // 1/16 of a turn clockwise from the top ends at 22.5 degrees right of up: on the top edge at x = 0.5 + 0.5 tan 22.5.
        var g = Fill(Image.FillMethod.Radial360, 2, 1f / 16f);
        var (_, max) = Extent(g);
        Assert.Equal(0.5f + 0.5f * MathF.Tan(MathF.PI / 8f), max.X, 4);
        Assert.Equal(1, g.TriangleCount);

        var ccw = Fill(Image.FillMethod.Radial360, 2, 1f / 16f, clockwise: false);
        var (minC, maxC) = Extent(ccw);
        Assert.Equal(0.5f - 0.5f * MathF.Tan(MathF.PI / 8f), minC.X, 4);
        Assert.Equal(0.5f, maxC.X, 4);

        // 3/8 of a turn from the right, clockwise, passes the lower right corner and ends in the lower left one.
        var g2 = Fill(Image.FillMethod.Radial360, 1, 0.375f);
        Assert.Equal(2, g2.TriangleCount);
        Assert.Equal(0.375f, g2.Area(), 4);
    }

    [Fact]
    public void Empty_and_full_fills_draw_nothing_and_everything()
    {
        Assert.Equal(0, Fill(Image.FillMethod.Radial360, 0, 0f).Count);
        Assert.Equal(0, Fill(Image.FillMethod.Horizontal, 0, -1f).Count);
        Assert.Equal(1f, Fill(Image.FillMethod.Radial360, 3, 1f).Area(), 5);
        Assert.Equal(1f, Fill(Image.FillMethod.Horizontal, 0, 7f).Area(), 5); // clamped
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_the_middle()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var img = new GameObject("Panel").AddComponent<Image>();
        img.sprite = SpriteFactory.RoundedRect(16);  // 36 px with a border of 17
        img.type = Image.Type.Sliced;
        var g = new UiGeometry();
        img.BuildGeometry(g, new Vector2(340f, 170f));
        Assert.Equal(18, g.TriangleCount);
        Assert.Equal(1f, g.Area(), 4);
        bool hasCornerEdge = false;
        foreach (var v in g.Vertices)
            if (MathF.Abs(v.Position.X - 17f / 340f) < 1e-5f) { hasCornerEdge = true; Assert.Equal(17f / 36f, v.Uv.X, 4); }
        Assert.True(hasCornerEdge);
    }
}
