namespace TarvelHero.Platform.Tests.Rendering;

public class ViewFootprintTests
{
    // A camera at the origin looking down +Z, 90 degrees across a square view: a point (x, y, z) in front lands on
    // NDC (x / z, y / z).
    private static readonly Matrix4x4 View = Camera.Perspective(90f, 1f, 1f, 100f);

    private static Bounds Box(Vector3 min, Vector3 max) => Bounds.FromMinMax(min, max);

    public static TheoryData<string, Vector3, Vector3, bool, float, float, float, float> Cases => new()
    {
        // In front: the corners' own projections; the nearer face spans the most.
        { "in front", new(1f, -1f, 4f), new(2f, 1f, 8f), true, 0.125f, -0.25f, 0.5f, 0.25f },
        // Reaching from behind the eye to its right: out to the right edge, and no lower than where it leaves the view.
        { "beside and behind", new(3f, -1f, -20f), new(5f, -0.5f, 20f), true, 0.15f, -1f / 3f, 1f, -0.025f },
        { "behind", new(-1f, -1f, -9f), new(1f, 1f, -4f), false, 0f, 0f, 0f, 0f },
        { "off to the left", new(-30f, -1f, 4f), new(-20f, 1f, 8f), false, 0f, 0f, 0f, 0f },
        // Round the eye: the whole view.
        { "round the eye", new(-5f, -5f, -5f), new(5f, 5f, 5f), true, -1f, -1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_covers_the_part_of_the_view_its_clipped_faces_project_to(string what, Vector3 min, Vector3 max, bool seen, float x0, float y0, float x1, float y1)
    {
        bool found = ViewFootprint.Of(Box(min, max), View, out var rect);
        Assert.True(seen == found, what);
        if (!seen) return;
        Assert.Equal(x0, rect.X, 3);
        Assert.Equal(y0, rect.Y, 3);
        Assert.Equal(x1, rect.Z, 3);
        Assert.Equal(y1, rect.W, 3);
    }

    [Fact]
    public void The_crop_maps_the_grown_rectangle_onto_the_clip_square_and_culls_outside_it()
    {
        var rect = new Vector4(0.2f, -0.6f, 0.6f, -0.2f);
        var cropped = View * ViewFootprint.Crop(rect, 0.1f);
        // The grown corners (0.1, -0.7) and (0.7, -0.1) go to the clip square's corners.
        foreach (var (p, expected) in new[] { (new Vector3(0.1f, -0.7f, 1f) * 10f, new Vector2(-1f, -1f)), (new Vector3(0.7f, -0.1f, 1f) * 10f, new Vector2(1f, 1f)) })
        {
            var c = Vector4.Transform(new Vector4(p, 1f), cropped);
            Assert.Equal(expected.X, c.X / c.W, 4);
            Assert.Equal(expected.Y, c.Y / c.W, 4);
        }
        var frustum = Frustum.FromMatrix(cropped);
        Assert.True(frustum.Intersects(new Bounds(new Vector3(4f, -4f, 10f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(-4f, -4f, 10f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(4f, 4f, 10f), Vector3.One)));
        // A margin past the view's edge stops at the edge.
        var edge = View * ViewFootprint.Crop(new Vector4(-1f, -1f, 1f, 1f), 0.5f);
        var corner = Vector4.Transform(new Vector4(10f, 10f, 10f, 1f), edge);
        Assert.Equal(1f, corner.X / corner.W, 4);
    }
}
