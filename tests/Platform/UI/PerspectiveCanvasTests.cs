namespace TarvelHero.Platform.Tests.UI;

public class PerspectiveCanvasTests
{
    // A 200 × 200 image 200 pixels right of the centre, turned 40 degrees about its upright axis: its right edge comes
    // towards the eye (623.5 pixels in front of the screen for a 60-degree view of 720 rows) and grows, the left recedes.
    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay, 930f, 465f, false)]   // beyond the flat right edge (916.6)
    [InlineData(RenderMode.ScreenSpaceOverlay, 770f, 455f, true)]
    [InlineData(RenderMode.ScreenSpaceCamera, 930f, 465f, true)]     // the near edge reaches x 948, y 471.5
    [InlineData(RenderMode.ScreenSpaceCamera, 770f, 455f, false)]    // the far top edge sinks to y 451..453 there
    [InlineData(RenderMode.ScreenSpaceCamera, 840f, 360f, true)]
    public void A_turned_element_of_a_camera_canvas_is_hit_where_its_perspective_puts_it(RenderMode mode, float x, float y, bool hit)
    {
        RectTransform card = null!;
        using var rig = new UiRig(root =>
        {
            root.gameObject.GetComponent<Canvas>()!.renderMode = mode;
            var image = UiFactory.Image(root, "Card", null, Color.white, new Vector2(200f, 200f));
            card = image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 0f), new Vector2(200f, 200f));
            card.localEulerAngles = new Vector3(0f, 40f, 0f);
        });
        var p = new Vector2(x, y);
        Assert.Equal(hit, RectTransformUtility.RectangleContainsScreenPoint(card, p));
        Assert.Equal(hit, rig.Events.RaycastObject(p) == card.gameObject);
    }

    [Fact]
    public void A_flat_element_of_a_camera_canvas_sits_where_an_overlay_puts_it_and_a_tilted_one_shrinks_where_it_leans_away()
    {
        RectTransform flat = null!, tilted = null!;
        using var rig = new UiRig(root =>
        {
            root.gameObject.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceCamera;
            flat = UiFactory.Rect(root, "Flat").Place(new Vector2(1f, 1f), new Vector2(-16f, -96f), new Vector2(190f, 190f));
            tilted = UiFactory.Rect(root, "Tilted").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            tilted.localEulerAngles = new Vector3(30f, 0f, 0f);   // the top edge leans away
        });
        var r = flat.GetScreenRect();
        Assert.Equal(1074f, r.x, 3);
        Assert.Equal(434f, r.y, 3);
        Assert.Equal(190f, r.width, 3);
        var q = tilted.ComputeQuad();
        float top = (q.TopRight - q.TopLeft).Length(), bottom = (q.BottomRight - q.BottomLeft).Length();
        Assert.InRange(top, 170f, 190f);
        Assert.InRange(bottom, 210f, 230f);
        Assert.True(q.ToUnit(q.At(0.25f, 0.8f), out var uv));   // screen to panel and back
        Assert.Equal(0.25f, uv.X, 3);
        Assert.Equal(0.8f, uv.Y, 3);
    }
}
