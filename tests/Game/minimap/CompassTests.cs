/*
 * Checks the compass strip and the mask switcher that belong to the minimap, using a MapRig that
 * supplies the map, player and masks. The compass test turns the player, steps the rig once and
 * compares the whole-degree heading and the four letter positions, on the component and through
 * the probes. The mask test calls OnChange directly, first without and then with a background
 * image.
 */
namespace TarvelHero.Game.Tests;

public class CompassTests
{
    /// <summary>
    /// The heading loses its fraction, then 360 is taken off above 180: 359.6 becomes 359, then -1,
    /// while 180.9 stays 180. North sits at -2 times that, and the others follow 180 units apart.
    /// For a negative heading south and west move back 720, a full turn, so at -90 west is 540 +
    /// 180 - 720 = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f, 180f, 360f, 540f)]
    [InlineData(90f, 90, -180f, 0f, 180f, 360f)]
    [InlineData(270f, -90, 180f, 360f, -180f, 0f)]
    [InlineData(359.6f, -1, 2f, 182f, -358f, -178f)]
    [InlineData(180.9f, 180, -360f, -180f, 0f, 180f)]
    public void The_letters_slide_two_units_a_degree_so_the_heading_faced_sits_at_the_centre(float heading, int grade, float n, float e, float s, float w)
    {
        // Assigned inside the rig's callback and used after it, hence the null-forgiving start
        // value.
        Km_CompassMM compass = null!;
        using var rig = new MapRig(extra: m =>
        {
            var strip = new GameObject("CompassRoot");
            var root = strip.AddComponent<RectTransform>();
            root.sizeDelta = new Vector2(360f, 30f);
            // The compass shares the minimap's object and takes its target from it.
            compass = m.Map.gameObject.AddComponent<Km_CompassMM>();
            compass.CompassRoot = root;
            compass.North = Letter(strip, "N"); compass.East = Letter(strip, "E");
            compass.South = Letter(strip, "S"); compass.West = Letter(strip, "W");
        });
        // Turned after the rig is built, so the following Step is what has to pick up the new
        // heading.
        rig.Player.transform.eulerAngles = new Vector3(0f, heading, 0f);
        rig.Step();
        Assert.Same(rig.Player.transform, compass.Target);
        Assert.Equal(grade, compass.Grade);
        Assert.Equal(new[] { n, e, s, w }, (float[])rig.Rt.Probes.Read("compass.letters")!);
        Assert.Equal(grade, rig.Rt.Probes.Read("compass.grade"));
    }

    /// <summary>
    /// Parents the letter to the strip without keeping its world position, so it starts from the
    /// strip's own space.
    /// </summary>
    private static RectTransform Letter(GameObject strip, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(strip.transform, false);
        return go.AddComponent<RectTransform>();
    }

    [Fact]
    public void A_mask_switcher_without_a_background_swaps_only_the_panel_shape()
    {
        using var rig = new MapRig();
        var bg = new GameObject("Bg").AddComponent<Image>();
        var fullBg = Sprite.FromPixels("fullBg", 1, 1, new byte[4]);
        rig.Step();
        // No background is assigned yet, so this call must change the panel's mask and get by
        // without one.
        rig.Masks.OnChange(true);
        Assert.Same(rig.WideMask, rig.Masks.m_image!.sprite);

        rig.Masks.Background = bg;
        rig.Masks.WorldMapBackGround = fullBg;
        rig.Masks.OnChange(true);
        Assert.Same(fullBg, bg.sprite);
        // Going back to the corner map restores the round mask and also clears the full-map
        // sprite, which would otherwise stay behind the small map.
        rig.Masks.OnChange(false);
        Assert.Same(rig.RoundMask, rig.Masks.m_image!.sprite);
        Assert.Null(bg.sprite);          // no corner background given
    }
}
