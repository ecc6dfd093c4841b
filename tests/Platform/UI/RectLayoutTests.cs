/*
 * Checks where rectangles end up on screen, given their anchors, pivot, offsets, size, scale and
 * rotation. Each test builds its elements in a UiRig callback and reads the layout back through
 * screen rectangles or corners, in pixels counted from the lower-left of the screen. At the rig's
 * starting size one interface unit is one pixel, so expected values can be worked out by hand; the
 * window test changes that scale on purpose. The canvas centre, (640, 360) at that size, is the
 * origin for its direct children.
 */
namespace TarvelHero.Platform.Tests.UI;

/// <summary>
/// Float results are compared to a few decimal places, since scaling and rotation can leave small
/// rounding errors.
/// </summary>
public class RectLayoutTests
{
    // Parent: 400 × 200 at the screen centre, so its lower-left corner is at (440, 260).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 450f, 280f, 100f, 50f)]             // bottom-left corner, offset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 730f, 400f, 100f, 50f)]           // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 450f, 270f, 380f, 180f)]         // stretched with a 10 inset
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 30f, 0f, 40f, 440f, 370f, 400f, 40f)]        // full width strip above the middle
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 80f, 60f, 640f, 300f, 80f, 60f)]         // pivot top-left at the centre
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 0f, 5f, 0f, 30f, 540f, 265f, 200f, 30f)]          // half width, bottom, pivot below
    public void Anchors_pivot_offset_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pvX, float pvY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        // Size is the anchor span times the parent size, plus sizeDelta. The pivot sits at its
        // fraction of the anchor span, plus anchoredPosition. In the stretched row the width is
        // 400 - 20 = 380 and the pivot x is 440 + 200 = 640, so the left edge is 640 - 190 = 450.
        RectTransform child = null!;
        using var rig = new UiRig(root =>
        {
            var parent = UiFactory.Rect(root, "Parent", new Vector2(400f, 200f));
            child = UiFactory.Rect(parent.transform, "Child");
            child.anchorMin = new Vector2(aMinX, aMinY);
            child.anchorMax = new Vector2(aMaxX, aMaxY);
            child.pivot = new Vector2(pvX, pvY);
            child.sizeDelta = new Vector2(sdX, sdY);
            child.anchoredPosition = new Vector2(posX, posY);
        });
        var r = child.GetScreenRect();
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
        Assert.Equal(w, child.rect.width, 3);
        // The local rect is measured from the pivot, so its left edge is minus the pivot fraction
        // times the width: -50 for the centred row.
        Assert.Equal(-pvX * w, child.rect.x, 3);
    }

    [Fact]
    public void A_window_of_another_size_scales_the_canvas_and_edge_anchored_elements_follow_the_edges()
    {
        RectTransform corner = null!, centre = null!;
        using var rig = new UiRig(root =>
        {
            // The expected edges below only work out if Place uses the anchor as the pivot too:
            // the element's top-right corner then sits 20 units in from the canvas corner.
            corner = UiFactory.Rect(root, "Corner").Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 40f));
            centre = UiFactory.Rect(root, "Centre").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        });
        rig.Events.SetScreenSize(1920f, 1080f); // 1.5 times the reference
        rig.Tick();
        Assert.Equal(1.5f, rig.Canvas.scaleFactor, 4);
        var c = corner.GetScreenRect();
        // The inset of 20 units becomes 20 × 1.5 = 30 pixels, and the width of 100 becomes 150.
        Assert.Equal(1920f - 30f, c.xMax, 2);
        Assert.Equal(1080f - 30f, c.yMax, 2);
        Assert.Equal(150f, c.width, 2);
        var m = centre.GetScreenRect();
        Assert.Equal(new Vector2(960f, 540f), m.center);
        Assert.Equal(300f, m.width, 2);

        // A wide window: the height decides the scale, the canvas gets wider instead of stretching.
        rig.Events.SetScreenSize(2560f, 720f);
        rig.Tick();
        Assert.Equal(1f, rig.Canvas.scaleFactor, 4);
        Assert.Equal(2560f - 20f, corner.GetScreenRect().xMax, 2);
    }

    [Fact]
    public void Moving_the_transform_by_hand_moves_the_anchored_position_and_scale_and_rotation_apply_around_the_pivot()
    {
        RectTransform r = null!;
        using var rig = new UiRig(root => r = UiFactory.Rect(root, "Item").Place(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(100f, 20f)));
        // The canvas centre is the parent's origin: the left-middle anchor sits at x = -640.
        Assert.Equal(new Vector3(-590f, 0f, 0f), r.transform.localPosition);
        r.transform.localPosition = new Vector3(-540f, 10f, 10f);
        // The anchored position is the local position minus the anchor point: -540 + 640 = 100
        // across and 10 up. The z value plays no part.
        Assert.Equal(new Vector2(100f, 10f), r.anchoredPosition);

        r.transform.localScale = new Vector3(2f, 2f, 0f); // a zero z scale, as a carousel sets, must not matter
        // The pivot is now at pixel (640 - 540, 360 + 10) = (100, 370), and the 100 × 20 bar
        // doubles to 200 × 40.
        var s = r.GetScreenRect();
        Assert.Equal(100f, s.x, 3);        // pivot at the left edge stays put
        Assert.Equal(200f, s.width, 3);
        Assert.Equal(40f, s.height, 3);

        // Back to unit scale, so the turned bar is 100 long; at double scale its far end would be
        // at y = 570.
        r.transform.localScale = Vector3.One;
        r.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // Turned a quarter about the pivot (100, 370): the far end of the bar points up.
        Assert.Equal(110f, corners[3].X, 2);
        Assert.Equal(470f, corners[3].Y, 2);
        // The turned bar covers x 90 to 110 and y 370 to 470. The second point, (180, 370), lay on
        // the bar before the turn, so a hit test that ignored rotation would fail here.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(100f, 450f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(180f, 370f)));
    }

    [Fact]
    public void Offsets_set_the_edges_relative_to_the_anchors()
    {
        RectTransform r = null!;
        using var rig = new UiRig(root =>
        {
            var parent = UiFactory.Rect(root, "Parent", new Vector2(400f, 200f));
            r = UiFactory.Rect(parent.transform, "Child");
            r.anchorMin = Vector2.Zero;
            r.anchorMax = Vector2.One;
            r.offsetMin = new Vector2(10f, 20f);
            // Offsets point right and up, so negative values pull the top-right corner inwards.
            // The child ends up 400 - 10 - 30 = 360 wide and 200 - 20 - 40 = 140 high.
            r.offsetMax = new Vector2(-30f, -40f);
        });
        var s = r.GetScreenRect();
        Assert.Equal(440f + 10f, s.xMin, 3);
        Assert.Equal(260f + 20f, s.yMin, 3);
        Assert.Equal(840f - 30f, s.xMax, 3);
        Assert.Equal(460f - 40f, s.yMax, 3);
        // Reading the offsets back must give the values set, so setting offsetMax may not disturb
        // offsetMin.
        Assert.Equal(new Vector2(10f, 20f), r.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), r.offsetMax);
    }
}
