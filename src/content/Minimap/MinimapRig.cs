/*
 * Assembles a level's minimap and compass from code and wires the parts together. Build takes the
 * HUD's existing map object, layers the picture, toggle button, flash, frame and player marker on
 * it, then creates the overhead camera and the Km_MiniMaps component that is given all of them.
 * One render texture links the two halves: the camera draws into it and the panel shows it. The
 * banner and legend start hidden and are moved by animators, while the prefabs here supply the
 * picture plane and the map items made at run time.
 */
namespace TarvelHero.Content;

/// <summary>
/// The level's map: an orthographic camera looking straight down films the city's map picture (a plane only it
/// sees) into a texture that the round corner panel shows; the panel grows into the full-screen map with the
/// level-name banner, the legend, zoom buttons and the hit flash. Also the compass strip under the countdown.
/// </summary>
internal static class MinimapRig
{
    /// <summary>
    /// Slightly above the panel's 190 units, so one texel covers about one unit at that screen
    /// size.
    /// </summary>
    public const int CornerTexture = 192;   // the corner panel's 190 units at 1280 × 720
    /// <summary>
    /// The position is an offset from the screen's top right corner, so negative values move the
    /// panel left and down.
    /// </summary>
    public static readonly Vector2 CornerSize = new(190f, 190f), CornerPosition = new(-16f, -96f);
    // Full screen: right of the legend, inside the screen's edges.
    public static readonly Vector2 FullSize = new(960f, 672f), FullPosition = new(-24f, -24f);
    /// <summary>
    /// The legend is 236 wide, so hidden at -300 its right edge stands at -64, outside the screen.
    /// Shown, it ends at 24 + 236 = 260, left of the full map, which starts at 1280 - 24 - 960 =
    /// 296.
    /// </summary>
    private static readonly Vector2 LegendShown = new(24f, -140f), LegendHidden = new(-300f, -140f);
    /// <summary>
    /// Shown, the banner is centred on the full map: 224 + 560 / 2 and 24 + 960 / 2 are both 504
    /// from the right edge. Hidden, its 56 units of height lie wholly above the screen.
    /// </summary>
    private static readonly Vector2 BannerShown = new(-224f, -40f), BannerHidden = new(-224f, 90f);
    /// <summary>
    /// Shared by the panel and the camera's clear colour, so ground beyond the city picture blends
    /// with the panel.
    /// </summary>
    private static readonly Color MapGround = new(0.10f, 0.16f, 0.22f, 1f);
    // A slim strip in the gap between the countdown and the hints under it.
    public static readonly Vector2 StripSize = new(360f, 24f), StripPosition = new(0f, -84f);

    /// <summary>
    /// Ordered by level number, starting with level 1; moving an entry renames levels.
    /// </summary>
    private static readonly string[] MissionTitles =
    {
        "Defuse the bomb", "Fly through the points", "Fire rescue", "Collect the coins", "Rush to hospital",
        "Back up the police", "Clean up the streets", "The gangster boss", "Rescue and fight", "The final fight",
        "Fly through the rings", "Criminals at large", "Rings over the towers", "Enemies in the city", "Back up the police",
        "Flight over the city", "Rush to hospital", "Dangerous enemies", "The gangster boss", "The grand flight",
    };

    /// <summary>
    /// Level 3 gives "LEVEL 3  -  Fire rescue"; a number below 1 or past the table gives the number
    /// alone.
    /// </summary>
    public static string LevelTitle(int level) =>
        level >= 1 && level <= MissionTitles.Length ? $"LEVEL {level}  -  {MissionTitles[level - 1]}" : $"LEVEL {level}";

    /// <summary>
    /// Needs a hud.Map that already carries a RectTransform and an Image. The order of creation
    /// matters: children added later lie over earlier ones, and the buttons can be wired only once
    /// the map component exists.
    /// </summary>
    public static Km_MiniMaps Build(LevelHud hud, GameObject player, Camera mainCamera, LevelWorld world)
    {
        // The picture plane is for the map camera alone.
        mainCamera.cullingMask &= ~(1 << 10);

        // Holds the map, banner and legend side by side, so the map's mask does not clip the other
        // two.
        var layer = UiFactory.Rect(hud.GamePnl.transform, "MapLayer");
        layer.Stretch();
        var map = hud.Map;
        map.transform.SetParent(layer.transform, false);
        var label = map.transform.Find("MapLabel");
        if (label is not null) label.gameObject.SetActive(false);

        var panel = map.GetComponent<RectTransform>()!;
        panel.Place(HudStyle.TopRight, CornerPosition, CornerSize);
        var shape = map.GetComponent<Image>()!;
        shape.color = MapGround;
        shape.type = Image.Type.Sliced;
        // Clips the picture and icons to the panel's shape; MapInfoBubble also reads this mask to
        // tell the round map from the full one.
        map.AddComponent<Mask>();
        // Given a mask and a frame for each of the two map sizes; the pairs must match in shape,
        // or the frame would not follow the clipped edge.
        var masks = map.AddComponent<Km_MasksHelper>();
        masks.MiniMapMask = SpriteFactory.Circle(256);
        masks.WorldMapMask = SpriteFactory.RoundedRect(18);

        // No depth buffer: the map camera films one flat picture.
        var texture = new RenderTexture(CornerTexture, CornerTexture, 0) { name = "MiniMap" };
        var view = UiFactory.Rect(map.transform, "MapView");
        view.Stretch();
        var raw = view.gameObject.AddComponent<RawImage>();
        raw.texture = texture;
        raw.raycastTarget = false;

        var toggle = UiFactory.Rect(map.transform, "ToggleSize");
        toggle.Stretch();
        var toggleImage = toggle.gameObject.AddComponent<Image>();
        // Fully transparent, yet still there as the surface that catches the click for the toggle
        // button.
        toggleImage.color = new Color(1f, 1f, 1f, 0f);
        var toggleButton = toggle.gameObject.AddComponent<Button>();
        toggleButton.targetGraphic = toggleImage;

        // The red itself is opaque; visibility comes from the CanvasGroup, which starts at 0 and
        // which the flash clip raises to 0.6 at most.
        var flash = UiFactory.Image(map.transform, "HitFlash", null, new Color(0.95f, 0.1f, 0.1f, 1f));
        flash.rectTransform.Stretch();
        flash.raycastTarget = false;
        flash.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var flashAnimator = flash.gameObject.AddComponent<Animator>();
        flashAnimator.runtimeAnimatorController = MinimapClips.HitFlash();

        var frame = UiFactory.Image(map.transform, "MapFrame", SpriteFactory.Ring(256, 8), new Color(1f, 1f, 1f, 0.8f));
        frame.rectTransform.Stretch();
        frame.type = Image.Type.Sliced;
        frame.raycastTarget = false;
        masks.Background = frame;
        masks.MiniMapBackGround = SpriteFactory.Ring(256, 8);
        masks.WorldMapBackGround = SpriteFactory.RoundedFrame(18, 4);

        var marker = UiFactory.Image(map.transform, "PlayerIcon", MapIconSprites.PlayerArrow(), Color.white, new Vector2(26f, 26f));
        marker.raycastTarget = false;

        // Created after the full-size toggle so that they lie over it and get their own clicks.
        // With 56 units of height, the lower button ends at 72 and leaves a gap of 12 below the
        // upper one.
        var zoomIn = ZoomButton(map.transform, "ZoomIn", "+", new Vector2(-16f, 84f));
        var zoomOut = ZoomButton(map.transform, "ZoomOut", "-", new Vector2(-16f, 16f));

        var banner = Banner(layer.transform);
        var legend = Legend(layer.transform);

        // The rig: the map camera hangs above the hero looking straight down, north up.
        var rig = new GameObject("MiniMapRig");
        // The height does not change the scale, because the camera is orthographic; it only has to
        // keep the map plane between the clip planes.
        rig.transform.position = player.transform.position + new Vector3(0f, 100f, 0f);
        rig.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var cam = rig.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the visible height: 30 shows 60 metres, and as much across because the texture is
        // square.
        cam.orthographicSize = 30f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 2000f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = MapGround;
        cam.depth = -1f;
        // Must be the texture the RawImage shows, or the panel would not receive the camera's
        // picture.
        cam.targetTexture = texture;

        // A rectangle used as data: its size and position tell the map component which part of the
        // world the picture covers.
        var bounds = new GameObject("WorldSpace");
        var area = bounds.AddComponent<RectTransform>();
        var rect = world.City.MapRect;
        area.sizeDelta = new Vector2(rect.width, rect.height);
        // The map rectangle is flat, so its Y becomes the world's Z, and the height comes from the
        // ground level.
        bounds.transform.localPosition = new Vector3(rect.center.X, world.Layout.GroundY, rect.center.Y);
        bounds.AddComponent<Km_WorldSpaceX>();

        var mm = rig.AddComponent<Km_MiniMaps>();
        mm.m_Target = player;
        // Falls back to level 1 when no level number is stored.
        mm.LevelName = LevelTitle(Settings.GetInt(ProgressKeys.LevelNumber, 1));
        mm.MMCamera = cam;
        mm.m_Type = Km_MiniMaps.RenderType.Picture;
        // The corner map is round: far things sit on a circle just inside its rim, not in the square's corners.
        mm.useCompassRotation = true;
        // Derived from the panel, 190 - 22 = 168, so that it follows a change of CornerSize.
        mm.CompassSize = CornerSize.X - 22f;
        mm.m_Canvas = hud.Root.GetComponent<Canvas>();
        mm.MMUIRoot = panel;
        mm.PlayerIcon = marker;
        mm.ItemPrefab = ItemTemplate;
        mm.BottonAnimator = banner;
        mm.PanelInfoAnimator = legend;
        mm.HitEffectAnimator = flashAnimator;
        mm.FullMapPosition = new Vector3(FullPosition.X, FullPosition.Y, 0f);
        mm.FullMapSize = FullSize;
        // The picture is kept for the same layout object, so later levels that pass it again skip
        // the drawing.
        mm.MapTexture = MinimapPicture.Build(world.Layout);
        mm.ReferenceMat = new Material(MinimapPicture.Shader) { name = "MiniMapPicture" };
        mm.MapPlane = PlaneTemplate;
        mm.WorldSpace = area;

        toggleButton.onClick.AddListener(mm.ToggleSize);
        zoomIn.onClick.AddListener(mm.ZoomIn);
        zoomOut.onClick.AddListener(mm.ZoomOut);

        var screen = layer.gameObject.AddComponent<MinimapScreen>();
        screen.minimap = mm;
        screen.texture = texture;
        // Both buttons start inactive; this component receives them together with the map and its
        // texture.
        screen.zoomButtons = new[] { zoomIn.gameObject, zoomOut.gameObject };
        screen.layer = layer;

        Compass(hud.GamePnl.transform, player.transform);
        HospitalMarkers(world.Layout);
        return mm;
    }

    /// <summary>Hospitals matter in several missions and in none less: every level shows them on the map.</summary>
    private static void HospitalMarkers(CityLayout city)
    {
        // The root stays at the origin and only groups the markers; with no hospitals it is simply
        // empty.
        var root = new GameObject("HospitalMarkers");
        var sites = city.Places.Hospitals;
        for (int i = 0; i < sites.Length; i++)
        {
            var marker = new GameObject($"Hospital{i + 1}");
            marker.transform.SetParent(root.transform, false);
            marker.transform.position = sites[i].Entrance;
            MapIcons.Attach(marker, MapIconKind.Hospital);
        }
    }

    /// <summary>The picture plane: a flat 10 × 10 plane facing up on the map layer.</summary>
    public static readonly Prefab PlaneTemplate = new("MiniMapPlane", () =>
    {
        var go = Primitives.CreateObject(PrimitiveType.Plane, "MiniMap");
        // Must stay the layer whose bit Build clears from the main camera's mask, or the plane
        // would show up in the game view.
        go.layer = 10;
        return go;
    });

    /// <summary>Map items made at run time: an empty object with an enemy-style dot that can open a bubble.</summary>
    public static readonly Prefab ItemTemplate = new("MapItem", () =>
    {
        // Attach gives an enemy dot the plain icon template, so the bubble template has to be set
        // after it.
        var go = new GameObject("MapItem");
        // A record may make its item interactable: the template then has a bubble to open.
        MapIcons.Attach(go, MapIconKind.Enemy).GraphicPrefab = MapIcons.BubbleIconTemplate;
        return go;
    });

    private static Button ZoomButton(Transform map, string name, string label, Vector2 pos)
    {
        var b = UiFactory.Button(map, name, label, new Vector2(56f, 56f), HudStyle.Card, SpriteFactory.Circle(128), 34);
        b.rectTransform.Place(HudStyle.BottomRight, pos, new Vector2(56f, 56f));
        // Starts hidden, since the map opens in its corner size.
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Placed hidden and transparent because the controller begins in an Idle state without a clip:
    /// nothing would hide the card until "state" first becomes 1 or 2.
    /// </summary>
    private static Animator Banner(Transform parent)
    {
        var card = UiFactory.Image(parent, "LevelNameBanner", SpriteFactory.RoundedRect(18), HudStyle.Card, new Vector2(560f, 56f));
        card.rectTransform.Place(HudStyle.TopRight, BannerHidden, new Vector2(560f, 56f));
        card.raycastTarget = false;
        var text = UiFactory.Text(card.transform, "LevelName", "", 26, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.rectTransform.Stretch();
        // The slide clips animate this group's alpha, which fades the card and its text together.
        card.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var a = card.gameObject.AddComponent<Animator>();
        a.runtimeAnimatorController = MinimapClips.Slide("LevelNameBanner", "state", BannerHidden, BannerShown);
        return a;
    }

    /// <summary>
    /// Listed from top to bottom, under the player's own row. A new icon kind needs an entry here
    /// to be explained; the card grows with the table.
    /// </summary>
    private static readonly (MapIconKind kind, string label)[] LegendRows =
    {
        (MapIconKind.Enemy, "Enemies"), (MapIconKind.Police, "Police"), (MapIconKind.Checkpoint, "Checkpoints"),
        (MapIconKind.Ring, "Rings"), (MapIconKind.Coin, "Coins"), (MapIconKind.Bomb, "Bomb"),
        (MapIconKind.Citizen, "Citizen"), (MapIconKind.Hospital, "Hospital"), (MapIconKind.Health, "Health"),
        (MapIconKind.Destination, "Go here"),
    };

    private static Animator Legend(Transform parent)
    {
        // A heading of 64 units and 40 for each row, plus one row for the player: ten entries give
        // 64 + 11 × 40 = 504. Shown 140 below the top, the card ends at 644 of 720.
        float h = 64f + (LegendRows.Length + 1) * 40f;
        var card = UiFactory.Image(parent, "PanelInfo", SpriteFactory.RoundedRect(18), HudStyle.Card, new Vector2(236f, h));
        card.rectTransform.Place(HudStyle.TopLeft, LegendHidden, new Vector2(236f, h));
        card.raycastTarget = false;
        var title = UiFactory.Text(card.transform, "LegendTitle", "MAP", 22, HudStyle.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.rectTransform.Place(HudStyle.TopLeft, new Vector2(20f, -14f), new Vector2(200f, 36f));
        // The player's row takes this first place, so the loop steps down before drawing. Ten
        // entries end at -460, and the 28-unit icon there leaves 16 units to the card's edge.
        float y = -60f;
        Row(card.transform, MapIconSprites.PlayerArrow(), "You", y);
        foreach (var (kind, text) in LegendRows)
        {
            y -= 40f;
            Row(card.transform, MapIconSprites.For(kind), text, y);
        }
        card.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var a = card.gameObject.AddComponent<Animator>();
        // The parameter is "show" here but "state" on the banner; whoever drives the animators
        // must use the matching name.
        a.runtimeAnimatorController = MinimapClips.Slide("PanelInfo", "show", LegendHidden, LegendShown);
        return a;
    }

    private static void Row(Transform card, Sprite icon, string text, float y)
    {
        var img = UiFactory.Image(card, text + "Icon", icon, Color.white, new Vector2(28f, 28f));
        img.rectTransform.Place(HudStyle.TopLeft, new Vector2(22f, y), new Vector2(28f, 28f));
        img.raycastTarget = false;
        var t = UiFactory.Text(card, text + "Label", text, 20, HudStyle.Muted, TextAnchor.MiddleLeft);
        // The label is 4 units taller than the icon, so it starts 2 higher and both share the
        // centre line y - 14.
        t.rectTransform.Place(HudStyle.TopLeft, new Vector2(64f, y + 2f), new Vector2(160f, 32f));
    }

    /// <summary>The compass strip under the countdown: the letters slide inside a clipped strip, a notch marks the heading.</summary>
    private static void Compass(Transform parent, Transform player)
    {
        var strip = UiFactory.Image(parent, "CompassRoot", SpriteFactory.RoundedRect(10), HudStyle.ControlFill, StripSize);
        strip.rectTransform.Place(HudStyle.Top, StripPosition, StripSize);
        strip.raycastTarget = false;
        // Cuts off letters that slide past the strip's ends.
        strip.gameObject.AddComponent<Mask>();
        // Two ticks at the strip's edges mark the heading without covering the letter under them.
        foreach (var (name, edge) in new[] { ("HeadingTop", HudStyle.Top), ("HeadingBottom", HudStyle.Bottom) })
        {
            // Two ticks of 6 units in a strip of 24 leave the middle 12 free.
            var tick = UiFactory.Image(strip.transform, name, null, HudStyle.Accent, new Vector2(3f, 6f));
            tick.rectTransform.Place(edge, Vector2.Zero, new Vector2(3f, 6f));
            tick.raycastTarget = false;
        }
        var compass = strip.gameObject.AddComponent<Km_CompassMM>();
        compass.Target = player;
        compass.CompassRoot = strip.rectTransform;
        // North alone has its own colour, so the heading can be read at a glance.
        compass.North = Letter(strip.transform, "North", "N", HudStyle.Bad);
        compass.East = Letter(strip.transform, "East", "E", Color.white);
        compass.South = Letter(strip.transform, "South", "S", Color.white);
        compass.West = Letter(strip.transform, "West", "W", Color.white);
    }

    /// <summary>
    /// As tall as the strip, so the letter is centred vertically; the returned rectangle is what
    /// the compass component is given to move.
    /// </summary>
    private static RectTransform Letter(Transform strip, string name, string letter, Color color)
    {
        var t = UiFactory.Text(strip, name, letter, 18, color, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(30f, StripSize.Y));
        t.raycastTarget = false;
        return t.rectTransform;
    }
}
