/*
 * Checks how Km_MiniMapItems places, sizes, turns, fades, hides and destroys its map icon. Apart
 * from the pure rotation theory, the tests build a MapRig, add an item through rig.Item or
 * Map.CreateNewItem, advance time with rig.Step, and then read the icon's rectangle, its
 * components or the log. Expected positions rest on one scale: the camera sees 30 world units from
 * centre to edge and the panel measures 100 from centre to edge, so a world offset is divided by
 * 30 and multiplied by 100.
 */
namespace TarvelHero.Game.Tests;

public class MapItemTests
{
    /// <summary>
    /// World x maps to panel X and world z to panel Y, because the map camera looks straight down.
    /// </summary>
    private static Vector2 Pos(Km_MiniMapItems item) => item.IconRect!.anchoredPosition;
    private static float Size(Km_MiniMapItems item) => item.IconRect!.sizeDelta.X;

    /// <summary>
    /// An object 100 units away would land at 100 / 30 × 100 = 333 on the panel. The hold clamps
    /// that to 99.99, just inside the half panel of 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 99.99f, 0f)]     // far right
    [InlineData(-100f, 0f, -99.99f, 0f)]   // far left
    [InlineData(0f, 100f, 0f, 99.99f)]     // far north: the top edge
    [InlineData(0f, -100f, 0f, -99.99f)]   // far south: the bottom edge
    public void An_object_off_the_map_is_held_at_the_border_small_and_grows_back_when_it_returns(float x, float z, float px, float py)
    {
        using var rig = new MapRig();
        // The icon template is 100 wide, so reading 20 later shows that the item imposes its own
        // size on the icon.
        var item = rig.Item("Enemy", new Vector3(6f, 10f, 3f));
        rig.Step(80);
        MinimapTests.Near(new Vector2(20f, 10f), Pos(item), 0.02f);   // 6 of 30 units right: a fifth of the half panel
        Assert.Equal(20f, Size(item), 2);

        item.transform.position = new Vector3(x, 10f, z);
        // One step is enough for the position, which is clamped at once, but not for the size,
        // which has gone from 20 to about 18.4 on its way to 10.
        rig.Step(1);
        MinimapTests.Near(new Vector2(px, py), Pos(item), 0.001f);
        Assert.True(Pos(item).X == px || Pos(item).Y == py);          // exactly on the hold bound
        Assert.InRange(Size(item), 18f, 19f);                         // easing: one step of 8 × 0.02 of the gap
        rig.Step(80);
        Assert.Equal(10f, Size(item), 2);

        // Going back to the first position shows that the small size is not latched: it depends on
        // where the object is now.
        item.transform.position = new Vector3(6f, 10f, 3f);
        rig.Step(80);
        Assert.Equal(20f, Size(item), 2);
    }

    /// <summary>
    /// With OffScreen false the raw position is kept: 60 / 30 × 100 = 200, twice the half panel.
    /// The other two items share x and z and differ by 50 units in height, so equal positions show
    /// that y drops out of the projection.
    /// </summary>
    [Fact]
    public void Without_the_hold_an_off_map_icon_lies_outside_the_panel_at_full_size_and_height_never_matters()
    {
        using var rig = new MapRig();
        var free = rig.Item("Far", new Vector3(60f, 10f, 0f), i => i.OffScreen = false);
        var high = rig.Item("High", new Vector3(-9f, 50f, 12f));
        var low = rig.Item("Low", new Vector3(-9f, 0f, 12f));
        rig.Step(80);
        Assert.Equal(200f, Pos(free).X, 2);
        Assert.Equal(20f, Size(free), 2);
        Assert.Equal(Pos(low), Pos(high));
        // -9 / 30 × 100 = -30 and 12 / 30 × 100 = 40.
        MinimapTests.Near(new Vector2(-30f, 40f), Pos(high), 0.02f);
    }

    /// <summary>
    /// The circle has a radius of 88, smaller than the half panel of 100, so the distance from the
    /// centre decides whether an icon is pinned, not one axis on its own.
    /// </summary>
    [Fact]
    public void In_circular_mode_a_far_object_is_pinned_on_the_circle_small_also_nearly_straight_ahead()
    {
        using var rig = new MapRig(m => m.Map.useCompassRotation = true);
        var right = rig.Item("Right", new Vector3(60f, 10f, 0f));
        // Unpinned this would sit at (0.33, 333): x is almost zero while the distance is far
        // beyond the circle.
        var ahead = rig.Item("Ahead", new Vector3(0.1f, 10f, 100f));
        var near = rig.Item("Near", new Vector3(0.1f, 10f, 5f));
        rig.Step(80);
        MinimapTests.Near(new Vector2(88f, 0.5f), Pos(right), 0.01f);
        Assert.Equal(10f, Size(right), 2);
        // Comparing x alone would leave it at the square's top edge, outside a round mask, at full size.
        Assert.InRange(Pos(ahead).Y, 87.9f, 88.1f);
        Assert.Equal(10f, Size(ahead), 2);
        Assert.Equal(20f, Size(near), 2);                            // inside the circle it stays where it is
        MinimapTests.Near(new Vector2(0.333f, 16.667f), Pos(near), 0.01f);
    }

    /// <summary>
    /// The second HideItem must leave the item able to find its icon again. The check matches the
    /// start of the message, so it catches the "to disable" variant and others with the same
    /// opening.
    /// </summary>
    [Fact]
    public void Hiding_twice_then_showing_brings_the_icon_back_without_a_message()
    {
        using var rig = new MapRig();
        var item = rig.Item("Coin", new Vector3(3f, 10f, 3f));
        rig.Step(2);
        item.HideItem();
        item.HideItem();
        rig.Step();
        Assert.False(item.IconShown);
        item.ShowItem();
        Assert.True(item.IconShown);
        Assert.DoesNotContain(rig.Rt.LogLines, l => l.Message.StartsWith("There is no item", StringComparison.Ordinal));
    }

    [Fact]
    public void An_item_in_a_scene_without_a_minimap_shows_nothing_and_says_so()
    {
        // Declared outside the callback because the item has to be created while the scene is
        // being built, before the rig variable is assigned.
        Km_MiniMapItems item = null!;
        using var rig = new MapRig(extra: m =>
        {
            // Taking away the panel leaves the item nowhere to put an icon, so cacheItem stays
            // null and the later calls must log instead of dereferencing it.
            m.Map.MMUIRoot = null;
            item = m.Item("Lonely", Vector3.Zero);
        });
        rig.Step(2);
        Assert.True(rig.Logged("You need a MiniMap in scene for use MiniMap Items."));
        Assert.Null(item.cacheItem);
        item.HideItem();
        Assert.True(rig.Logged("There is no item to disable."));
        // The message carries the object's name, so "Lonely" here has to match the name given in
        // the callback.
        item.DestroyItem(true);
        Assert.True(rig.Logged("Graphic Item of Lonely not exist in scene"));
    }

    [Fact]
    public void An_item_made_from_a_record_follows_its_node_with_size_twelve_and_the_fade_and_fades_in_after_its_delay()
    {
        using var rig = new MapRig();
        var node = new GameObject("Bomb");
        node.transform.position = new Vector3(-15f, 10f, 0f);
        // Nothing is set on the item afterwards, so the size, effect, colour and interactable
        // values checked below come from the record and the prefab.
        var item = rig.Map.CreateNewItem(new Km_ItemInfoMM(node.transform))!;
        Assert.Equal(12f, item.Size);
        Assert.Equal(ItemEffect.Fade, item.m_Effect);
        Assert.Equal(new Color(1f, 1f, 1f, 0.95f), item.IconColor);
        Assert.False(item.isInteractable);
        rig.Step(80);
        // The node is at x = -15, half of the 30-unit view, which gives -50. The icon therefore
        // tracks the node passed in the record and not the item's own object.
        MinimapTests.Near(new Vector2(-50f, 0f), Pos(item), 0.02f);
        Assert.Equal(12f, Size(item), 2);

        var group = item.cacheItem!.GetComponent<CanvasGroup>()!;
        Assert.True(group.ignoreParentGroups);
        Assert.Equal(1f, group.alpha);   // 0.3 s wait, then half a second of fade: long done
        // A second rig gives a clock that can be stopped in the middle of the fade, since the
        // first item is already fully visible after 1.6 s.
        using var fresh = new MapRig();
        var late = fresh.Item("Late", Vector3.Zero);
        fresh.Step(10);                  // 0.2 s: still waiting
        Assert.Equal(0f, late.cacheItem!.GetComponent<CanvasGroup>()!.alpha);
        // Now 0.6 s in: about 0.3 s of the half-second fade has passed. The wide range tests that
        // the fade is under way, not its exact curve.
        fresh.Step(20);
        Assert.InRange(late.cacheItem!.GetComponent<CanvasGroup>()!.alpha, 0.2f, 0.9f);
    }

    [Fact]
    public void Destroying_with_delay_shows_the_death_picture_until_the_icon_goes()
    {
        var death = Sprite.FromPixels("dead", 1, 1, new byte[4]);
        using var rig = new MapRig();
        var item = rig.Item("Enemy", Vector3.Zero, i => i.DeathIcon = death);
        rig.Step(2);
        var icon = item.cacheItem!;
        // The icon template leaves TargetGrapihc unset, so the test links the image that is to
        // receive the death picture.
        icon.GetComponent<Km_Icon_Item>()!.TargetGrapihc = icon.GetComponent<Image>();
        item.DestroyItem(false);
        // One second in, the picture has been swapped but the icon is still alive.
        rig.Step(50);
        Assert.Same(death, icon.GetComponent<Image>()!.sprite);
        Assert.True(icon != null);
        rig.Step(210);                   // five seconds in all
        // Compared with == and not Assert.Null, because the variable still holds a reference; the
        // engine's operator reports a destroyed object as null.
        Assert.True(icon == null);

        var now = rig.Item("Gone", Vector3.Zero);
        rig.Step(2);
        var nowIcon = now.cacheItem!;
        // True skips the delay, so a single step is enough for the icon to go.
        now.DestroyItem(true);
        rig.Step();
        Assert.True(nowIcon == null);
    }

    /// <summary>
    /// The rows cover no turn, pure yaw, forward and backward tilt, and a mix of the three angles.
    /// For pitch 35 and yaw 20 the target's X is sin 17.5° × cos 10° = 0.30, so the icon's X must
    /// be positive; for pitch -80 and roll 40 it is -0.60, so negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 137f, 0f)]
    [InlineData(35f, 20f, 0f)]
    [InlineData(-80f, 0f, 40f)]
    [InlineData(170f, 300f, 90f)]
    public void The_icon_turns_only_by_the_tilt_of_its_target_and_never_shears_or_scales(float pitch, float yaw, float roll)
    {
        var target = Quaternion.Euler(pitch, yaw, roll);
        var q = Km_MiniMapItems.IconRotation(target);
        Assert.Equal(1f, q.Length(), 5);
        // Zero Y and Z leave a rotation about the X axis alone; yaw and roll do not reach the icon
        // as turns of their own.
        Assert.Equal(0f, q.Y);
        Assert.Equal(0f, q.Z);
        if (MathF.Abs(target.X) < 1e-6f) Assert.Equal(Quaternion.Identity, q);     // upright targets: no turn at all
        else Assert.Equal(MathF.Sign(target.X), MathF.Sign(q.X));
        // A unit quaternion keeps every edge of the icon its length: no shear, no scale.
        var edge = Vector3.Transform(new Vector3(20f, 0f, 0f), q);
        Assert.Equal(20f, edge.Length(), 3);
    }

    [Fact]
    public void A_tilted_target_gives_its_icon_a_proper_rotation_in_the_panel()
    {
        using var rig = new MapRig();
        var item = rig.Item("Falling", new Vector3(3f, 10f, 3f));
        // The same rule checked through a live item: a positive pitch on the object must arrive as
        // a positive X in the icon's local rotation.
        item.transform.rotation = Quaternion.Euler(60f, 0f, 0f);
        rig.Step(2);
        var r = item.IconRect!.localRotation;
        Assert.Equal(1f, r.Length(), 5);
        Assert.True(r.X > 0f);
    }
}
