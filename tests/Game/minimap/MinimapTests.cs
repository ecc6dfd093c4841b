/*
 * Checks the Km_MiniMaps controller: projection into the panel, zoom keys, switching between
 * corner and full screen, following the player, the picture plane, error reports, the tilted mode
 * and the hit flash. Tests wire the scene through MapRig, act through scripted keys or direct
 * calls, and step the runtime. Flags, zoom values and animator integers change at once, while
 * panel size, panel position and camera size ease, so tests step for two or three seconds before
 * checking those. The near helper is shared with MapItemTests.
 */
namespace TarvelHero.Game.Tests;

public class MinimapTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers both axes together; values that ease approach
    /// their goal without having to equal it.
    /// </summary>
    internal static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The mapping is (view - 0.5) × 200 per axis: 0.25 gives -50 and 0.75 gives 50. The depth of 7
    /// is dropped to 0, and the panel's own offset of (-16, -96) does not enter the result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 1f, 100f, 100f)]
    [InlineData(0.25f, 0.75f, -50f, 50f)]
    [InlineData(0f, 0f, -100f, -100f)]
    public void A_view_point_lands_in_the_panel_with_the_view_edge_on_the_panel_edge(float vx, float vy, float px, float py)
    {
        using var rig = new MapRig();
        Assert.Equal(new Vector3(px, py, 0f), Km_MiniMap_Utils.CalculateMiniMapPosition(new Vector3(vx, vy, 7f), rig.Panel));
    }

    /// <summary>
    /// Minus adds 3 to the height and plus takes 3 away, then the result is clamped: 78 + 3 = 81
    /// becomes 80, and 6 - 3 = 3 becomes 5. The clamped value is what gets stored.
    /// </summary>
    [Theory]
    [InlineData(78f, KeyCode.KeypadMinus, 80f, true)]    // one step out stops at the widest view
    [InlineData(6f, KeyCode.KeypadPlus, 5f, true)]       // one step in stops at the closest
    [InlineData(30f, KeyCode.KeypadPlus, 27f, true)]
    [InlineData(80f, KeyCode.KeypadMinus, 80f, false)]   // at the limit the key does nothing, nothing is stored
    [InlineData(5f, KeyCode.KeypadPlus, 5f, false)]
    public void The_zoom_keys_step_by_three_between_five_and_eighty_and_store_each_step(float stored, KeyCode key, float expected, bool writes)
    {
        using var rig = new MapRig(storedHeight: stored);
        // The map has already read the stored zoom, so deleting the key leaves its height alone
        // and makes HasKey show whether the key press wrote anything.
        rig.Rt.Settings.DeleteKey(Km_MiniMaps.MMHeightKey);
        rig.Pad.PressKey(key);
        rig.Step();
        Assert.Equal(expected, rig.Map.height);
        Assert.Equal(writes, rig.Rt.Settings.HasKey(Km_MiniMaps.MMHeightKey));
        if (writes) Assert.Equal(expected, rig.Rt.Settings.GetFloat(Km_MiniMaps.MMHeightKey));
        rig.Step(100);
        Assert.Equal(expected, rig.Camera.orthographicSize, 2);   // the camera eases onto the zoom
    }

    [Fact]
    public void Toggling_widens_the_map_without_storing_and_the_corner_brings_back_the_stored_zoom_banner_legend_and_masks()
    {
        using var rig = new MapRig(storedHeight: 12f);
        Assert.Equal(12f, rig.Map.height);                 // the stored zoom replaces the default at creation
        rig.Step();
        Assert.Same(rig.RoundMask, rig.Masks.m_image!.sprite);

        // The key and the ToggleSize call further down are two ways into the same switch; the
        // first is seen when the frame runs, the second acts within the call.
        rig.Pad.PressKey(KeyCode.E);
        rig.Step();
        Assert.True(Km_MiniMaps.isFullScreen);
        Assert.Equal(80f, rig.Map.height);
        // The wide view must not overwrite the player's own zoom, because going back to the corner
        // reads it from the settings.
        Assert.Equal(12f, rig.Rt.Settings.GetFloat(Km_MiniMaps.MMHeightKey));
        // Both animators take 1 for opening and 2 for closing; 0 is the value they have before the
        // first toggle.
        Assert.Equal(1, rig.Banner.GetInteger("state"));
        Assert.Equal("LEVEL 3", rig.BannerText.text);
        Assert.Equal(1, rig.Info.GetInteger("show"));
        Assert.Same(rig.WideMask, rig.Masks.m_image!.sprite);
        Assert.False(rig.Map.DynamicRotation);              // the full-screen map keeps north up
        // Three seconds, enough for the panel to ease from 200 × 200 to the full size within the
        // tolerance of 0.01.
        rig.Step(150);
        Near(new Vector2(960f, 672f), rig.Panel.sizeDelta);
        Near(new Vector2(-24f, -24f), rig.Panel.anchoredPosition);
        Assert.Equal(80f, rig.Camera.orthographicSize, 2);

        rig.Map.ToggleSize();
        Assert.False(Km_MiniMaps.isFullScreen);
        // Back from 80 to the stored 12 straight away; the camera follows later.
        Assert.Equal(12f, rig.Map.height);
        Assert.Equal(2, rig.Banner.GetInteger("state"));
        Assert.Equal(2, rig.Info.GetInteger("show"));
        Assert.Same(rig.RoundMask, rig.Masks.m_image!.sprite);
        rig.Step(150);
        Near(new Vector2(200f, 200f), rig.Panel.sizeDelta);
        Near(new Vector2(-16f, -96f), rig.Panel.anchoredPosition);
        Assert.True(rig.Map.DynamicRotation);
    }

    /// <summary>
    /// The panel takes the full-screen size, but the zoom is the stored 20 and not the 80 a toggle
    /// would set, and the mask is the round one, since no toggle has run.
    /// </summary>
    [Fact]
    public void A_level_left_in_full_screen_starts_the_next_map_full_screen_with_the_stored_zoom_and_corner_masks()
    {
        // The process still holds the full-screen layout from the level before; the new minimap keeps it.
        using var next = new MapRig(storedHeight: 20f, fullScreen: true);
        next.Step(150);
        Near(new Vector2(960f, 672f), next.Panel.sizeDelta);
        Assert.Equal(20f, next.Map.height);
        Assert.Same(next.RoundMask, next.Masks.m_image!.sprite);
    }

    [Fact]
    public void The_rig_follows_the_player_from_above_and_turns_with_it_jumping_across_the_wrap()
    {
        using var rig = new MapRig(player: new Vector3(30f, 10f, -40f));
        // Moves the rig away from its resting place and gives it a yaw on the other side of north,
        // so there is something to follow. From 10 to 350 is 20 degrees through north but 340 the
        // other way.
        rig.Map.m_Transform.position = new Vector3(0f, 0f, 0f);
        rig.Map.m_Transform.eulerAngles = new Vector3(90f, 10f, 0f);
        rig.Player.transform.eulerAngles = new Vector3(0f, 350f, 0f);
        rig.Step();
        Assert.Equal(350f, rig.Map.m_Transform.eulerAngles.Y, 1);   // not 340 degrees round the long way
        rig.Step(120);
        var p = rig.Map.m_Transform.position;
        // The resting height is 82.5 + 2 × 10 = 102.5 for a player at height 10. Position eases
        // over the steps, unlike the yaw, which arrives in one.
        Assert.True(Vector3.Distance(new Vector3(30f, 102.5f, -40f), p) < 0.01f, $"rig at {p}");
        Assert.True(rig.Marker.rectTransform.anchoredPosition.Length() < 0.05f);   // the player sits at the map's centre
    }

    [Fact]
    public void RotationMap_is_ignored_in_full_screen_and_in_the_corner_keeps_north_up_after_later_toggles()
    {
        // The first half calls RotationMap(false) while in full screen, where it must leave no
        // trace once the map is back in the corner. The second half calls it in the corner, where
        // the choice must survive a round trip through full screen.
        using var rig = new MapRig();
        rig.Map.ToggleSize();
        rig.Map.RotationMap(false);
        rig.Map.ToggleSize();
        rig.Step();
        Assert.True(rig.Map.DynamicRotation);

        rig.Map.RotationMap(false);
        rig.Map.ToggleSize();
        rig.Map.ToggleSize();
        rig.Player.transform.eulerAngles = new Vector3(0f, 60f, 0f);
        rig.Step(30);
        Assert.False(rig.Map.DynamicRotation);
        Assert.Equal(0f, rig.Map.m_Transform.eulerAngles.Y, 2);
        // With the map held north up, the marker shows the heading: a yaw of 60 clockwise becomes
        // 360 - 60 = 300 about Z.
        Assert.Equal(300f, rig.Marker.rectTransform.eulerAngles.Z, 1);   // the marker turns instead
    }

    [Fact]
    public void The_picture_type_lays_the_picture_on_a_plane_over_the_world_rectangle_for_the_map_camera_alone()
    {
        using var rig = new MapRig();
        var plane = rig.Map.MapPlaneInstance!;
        Assert.Equal(new Vector3(40f, 10f, -20f), plane.transform.localPosition);
        // A tenth of the 800 × 600 world rectangle, with a thickness factor of 1.
        Assert.Equal(new Vector3(80f, 1f, 60f), plane.transform.localScale);
        // 1024 is 1 << 10, the bit of layer 10 by itself, so the map camera draws the plane's
        // layer and not the scene.
        Assert.Equal(1024, rig.Camera.cullingMask);
        var mat = plane.GetComponent<Renderer>()!.sharedMaterial!;
        Assert.Same(rig.Map.MapTexture, mat.mainTexture);
        Assert.Same(rig.Map.MapTexture, mat.GetTexture("_EmissionMap"));
        Assert.Equal(1f, mat.GetFloat("_EmissionScaleUI"));
        Assert.Equal(new Color(0f, 0f, 0f, 0.9f), mat.GetColor("_EmissionColor"));
        Assert.Equal(new Color(1f, 1f, 1f, 0.9f), mat.GetColor("_SpecColor"));
        Assert.Same(rig.Camera, Km_MiniMaps.MiniMapCamera);
        Assert.Same(rig.Panel, Km_MiniMaps.MapUIRoot);
    }

    [Fact]
    public void Bad_scene_content_is_reported_and_nothing_crashes()
    {
        // Layer names are shared by the whole process, so the finally block puts the name back
        // even when an assertion fails; otherwise later tests would find the minimap layer
        // missing.
        LayerMask.SetLayerName(10, "Other");
        try
        {
            // Two faults in one rig: the wrong layer name switches the map off and hides its
            // panel, and the missing animator is reported when DoHitEffect is called.
            using var rig = new MapRig(m => m.Map.HitEffectAnimator = null);
            rig.Step(3);
            Assert.True(rig.Logged("MiniMap has not defined in Layer Mask list, please added this in place No. 10"));
            Assert.False(rig.Panel.gameObject.activeSelf);
            Assert.False(rig.Map.enabled);
            Assert.NotNull(rig.Map.MapPlaneInstance);      // the plane is still made
            rig.Map.DoHitEffect();
            Assert.True(rig.Logged("Please assign Hit animator for play effect!"));
        }
        finally { LayerMask.SetLayerName(10, Km_MiniMaps.MiniMapLayer); }

        using var noPicture = new MapRig(m => m.Map.MapTexture = null);
        // No step is needed: the check for the picture runs while the scene loads.
        Assert.True(noPicture.Logged("Map Texture has not been allocated."));
        Assert.Null(noPicture.Map.MapPlaneInstance);

        // The tilted mode needs a main camera and the rig has none, which gives the message. The
        // live type also leaves the mask at -1, all bits set, so the camera sees every layer.
        using var tilted = new MapRig(m => { m.Map.m_Mode = Km_MiniMaps.RenderMode.Mode3D; m.Map.m_Type = Km_MiniMaps.RenderType.RealTime; });
        Assert.True(tilted.Logged("Not to have found a camera to configure,please assign this."));
        Assert.Null(tilted.Map.MapPlaneInstance);           // the live type films the scene itself
        Assert.Equal(-1, tilted.Camera.cullingMask);

        // Without a target there is nothing to follow, so the rig must hold its position and not
        // fail in its update.
        using var frozen = new MapRig(m => m.Map.m_Target = null);
        var before = frozen.Map.m_Transform.position;
        frozen.Step(10);
        Assert.Equal(before, frozen.Map.m_Transform.position);
    }

    [Fact]
    public void The_tilted_panel_is_drawn_through_the_main_camera_which_keeps_its_near_plane()
    {
        Canvas canvas = null!;
        Camera main = null!;
        using var rig = new MapRig(m =>
        {
            // Made inside the callback so that a camera with the main tag exists by the time the
            // map looks for one.
            main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            main.nearClipPlane = 0.3f;
            canvas = new GameObject("Canvas").AddComponent<Canvas>();
            m.Map.m_Canvas = canvas;
            m.Map.m_Mode = Km_MiniMaps.RenderMode.Mode3D;
            m.Map.FullMapRotation = new Vector3(30f, 0f, 0f);
        });
        Assert.Same(main, canvas.worldCamera);
        // The canvas plane is placed at 0.1, nearer than the camera's near plane of 0.3, and the
        // setup must not change the camera to suit it.
        Assert.Equal(0.3f, main.nearClipPlane);
        Assert.Equal(0.1f, canvas.planeDistance);
        rig.Map.ToggleSize();
        rig.Step(150);
        // FullMapRotation is reached by easing after the toggle, so the tilt is read after three
        // seconds.
        Assert.Equal(30f, rig.Panel.localEulerAngles.X, 1);
    }

    [Fact]
    public void The_hit_flash_plays_its_state_from_the_start_at_its_speed()
    {
        using var rig = new MapRig();
        rig.Step();
        rig.Map.DoHitEffect();
        // The state is read after a frame, once the animator has processed the request to play.
        rig.Step();
        Assert.Equal(1.5f, rig.Flash.speed);
        Assert.True(rig.Flash.GetCurrentAnimatorStateInfo(0).IsName("HitEffect"));
    }
}
