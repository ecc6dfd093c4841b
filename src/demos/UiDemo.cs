/*
 * Builds a play screen from UI elements in code, over a painted skyline and with a live minimap
 * picture. Build creates the canvas and a UiDemoDriver first, then calls one builder per area of
 * the screen. The builders place their elements and store those that change at run time, such as
 * the health fill, slider values and cooldown, in the driver's fields, and hook button clicks to
 * its methods. Order of creation is also order of drawing and of touch: later siblings lie on top.
 * Scenery comes from fixed seeds, so it looks the same on each run.
 */
namespace TarvelHero.Demos;

/// <summary>
/// The interface toolkit on one screen, laid out as the game's play screen would be: health bar, countdown and coins
/// along the top, a round minimap, a mission panel with buttons, volume sliders, a scrolling level strip,
/// and the on-screen stick and action buttons.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// Slightly see-through, so the backdrop still shows behind the panels.
    /// </summary>
    private static readonly Color Panel = new(0.07f, 0.09f, 0.14f, 0.88f);
    private static readonly Color Accent = Color.FromHex(0xFFA31A);
    private static readonly Color Green = Color.FromHex(0x2FBF5B);
    private static readonly Color Blue = Color.FromHex(0x2F7BEA);
    private static readonly Color Red = Color.FromHex(0xE8423F);
    private static readonly Color Muted = new(0.72f, 0.76f, 0.84f);

    /// <summary>
    /// The driver must exist before the builders run, since they write into its fields and bind its
    /// methods as click listeners.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var root = canvas.transform;
        var driver = canvas.gameObject.AddComponent<UiDemoDriver>();

        // First, so that everything else is drawn over it.
        Backdrop(root);

        // An invisible image that still catches touches, covering the canvas from 45% of its width
        // to the right edge at full height. It is made before the panels and buttons so that they
        // lie above it and take their own presses first.
        var pad = UiFactory.Image(root, "TouchPad", null, Color.clear);
        pad.rectTransform.anchorMin = new Vector2(0.45f, 0f);
        pad.rectTransform.anchorMax = Vector2.One;
        // With the anchors apart, sizeDelta is the difference from the anchored area, so zero
        // makes the pad fill it exactly at any window size.
        pad.rectTransform.sizeDelta = Vector2.Zero;
        pad.rectTransform.anchoredPosition = Vector2.Zero;
        pad.gameObject.AddComponent<OnScreenTouchPad>();

        TopBar(root, driver);
        Minimap(root, driver);
        SettingsPanel(root, driver);
        MissionPanel(root, driver);
        LevelStrip(root);
        Controls(root, driver);
    }

    /// <summary>
    /// Text with a soft dark shadow, which keeps it readable over both the panels and the bright
    /// parts of the sky.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align, FontStyle style = FontStyle.Normal)
    {
        var t = UiFactory.Text(parent, name, text, size, color, align, style);
        t.gameObject.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.55f);
        return t;
    }

    /// <summary>
    /// These tints multiply the button's own colour, so one set suits green, blue and hue-coloured
    /// buttons alike; 1.18 brightens and 0.72 darkens.
    /// </summary>
    private static void Tints(Button b)
    {
        // The colour block is read, changed and written back, which keeps the entries not named
        // here.
        var c = b.colors;
        c.highlightedColor = new Color(1.18f, 1.18f, 1.18f);
        c.pressedColor = new Color(0.72f, 0.72f, 0.72f);
        c.disabledColor = new Color(0.45f, 0.45f, 0.5f, 0.8f);
        b.colors = c;
    }

    // A dusk sky with a city skyline, standing in for the 3-D view.
    private static void Backdrop(Transform root)
    {
        var sky = UiFactory.Image(root, "Sky", SkySprite(), Color.white);
        // Scenery takes no touches, here and on the buildings and windows below.
        sky.raycastTarget = false;
        sky.rectTransform.Stretch();
        var rnd = new Xorshift(7);
        // Starts left of the edge so that the skyline has no gap there.
        float x = -20f;
        int i = 0;
        while (x < 2600f) // wide windows show more of the canvas
        {
            // Width is drawn before height, and each window takes a draw too. Adding or removing a
            // draw changes every building after it.
            float w = Range(ref rnd, 50f, 120f), h = Range(ref rnd, 90f, 300f);
            var b = UiFactory.Image(root, $"Building{i++}", null, new Color(0.06f, 0.07f, 0.13f));
            b.raycastTarget = false;
            b.rectTransform.Place(Vector2.Zero, new Vector2(x, 0f), new Vector2(w, h));
            // The limits keep windows inside the walls. A building 50 wide and 90 high gets
            // columns at 10 and 30 and rows at 20 and 46: four places, of which the test below
            // leaves roughly a third lit.
            for (float wy = 20f; wy < h - 20f; wy += 26f)
                for (float wx = 10f; wx < w - 14f; wx += 20f)
                {
                    if (rnd.NextUnit() > 0.35f) continue;
                    var win = UiFactory.Image(b.transform, "Window", null, new Color(1f, 0.85f, 0.45f, 0.8f));
                    win.raycastTarget = false;
                    win.rectTransform.Place(Vector2.Zero, new Vector2(wx, wy), new Vector2(8f, 12f));
                }
            // The next building starts 4 to 20 units beyond this one, leaving a strip of sky
            // between them.
            x += w + Range(ref rnd, 4f, 20f);
        }
    }

    /// <summary>
    /// Three groups hang from the top left, top centre and top right, so they keep to their places
    /// when the window's width changes. The offsets are negative where they lead down or left from
    /// the anchor.
    /// </summary>
    private static void TopBar(Transform root, UiDemoDriver d)
    {
        // Health, top left.
        var hp = UiFactory.Image(root, "HealthPanel", SpriteFactory.RoundedRect(14), Panel);
        hp.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(360f, 56f));
        var heart = UiFactory.Image(hp.transform, "Heart", SpriteFactory.Circle(64), Red);
        heart.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(32f, 32f));
        Label(heart.transform, "Plus", "+", 26, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
        var back = UiFactory.Image(hp.transform, "HealthBack", SpriteFactory.Pill(32), new Color(0f, 0f, 0f, 0.45f));
        back.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(288f, 24f));
        var fill = UiFactory.Image(back.transform, "HealthFill", SpriteFactory.Pill(32), Green);
        // A filled image is cut off at its fill amount instead of being squeezed, so the bar can
        // shrink while its rect stays stretched over the back.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.rectTransform.Stretch();
        d.healthFill = fill;
        // Created after the fill and under the same parent, so the number is drawn on top of the
        // bar.
        d.healthText = Label(back.transform, "HealthText", "100", 16, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        d.healthText.rectTransform.Stretch();

        // Countdown, top centre.
        var timer = UiFactory.Image(root, "TimerPanel", SpriteFactory.Pill(48), Panel);
        timer.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(190f, 56f));
        d.timerText = Label(timer.transform, "TimerText", " 3 : 00", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        d.timerText.rectTransform.Stretch();
        var score = Label(root, "ScoreText", "SCORE 90 / 150", 18, Muted, TextAnchor.UpperCenter, FontStyle.Bold);
        score.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -82f), new Vector2(300f, 26f));

        // Coins, top right.
        var coins = UiFactory.Image(root, "CoinsPanel", SpriteFactory.Pill(48), Panel);
        coins.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(190f, 56f));
        var star = UiFactory.Image(coins.transform, "Coin", SpriteFactory.Star(64), Accent);
        star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f));
        var ct = Label(coins.transform, "CoinsText", "1,250", 28, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
        ct.rectTransform.Stretch();
        // Must follow Stretch, which lays the text over the whole pill; this then pulls in the
        // right edge by 20 so the right-aligned figure clears the rounded end.
        ct.rectTransform.offsetMax = new Vector2(-20f, 0f);
    }

    /// <summary>
    /// Nesting decides what moves and what is clipped. Blips are children of the map and turn with
    /// it, the player's arrow sits in the mask and stays centred, and the ring and the N hang from
    /// the outer frame, where the mask does not cut them.
    /// </summary>
    private static void Minimap(Transform root, UiDemoDriver d)
    {
        var frame = UiFactory.Image(root, "MiniMapFrame", SpriteFactory.Circle(256), new Color(0f, 0f, 0f, 0.45f));
        frame.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -92f), new Vector2(188f, 188f));
        var mask = UiFactory.Image(frame.transform, "MiniMap", SpriteFactory.Circle(256), new Color(0.16f, 0.2f, 0.24f));
        // An inset of 6 on each side leaves a round window 176 wide, or 88 in radius.
        mask.rectTransform.Stretch(6f);
        mask.gameObject.AddComponent<Mask>();
        // The map is what a camera above a small block of town films into a texture, turning inside the round mask.
        var map = UiFactory.Rect(mask.transform, "MapContent", new Vector2(250f, 250f));
        var raw = map.gameObject.AddComponent<RawImage>();
        raw.texture = MapCamera();
        raw.raycastTarget = false;
        d.mapContent = map;
        // Offsets are from the map's centre. The farthest, (-60, -50), is about 78 away, and with
        // the icon's half width of 7 it stays within 88 at any angle.
        foreach (var (x, y, c) in new[] { (50f, 34f, Red), (-60f, -50f, Red), (22f, -70f, Accent) })
        {
            var dot = UiFactory.Image(map.transform, "Icon", SpriteFactory.Circle(32), c);
            dot.raycastTarget = false;
            dot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(14f, 14f));
        }
        var me = UiFactory.Image(mask.transform, "PlayerIcon", SpriteFactory.Arrow(ArrowDirection.Up, 64), Color.white);
        me.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        var ring = UiFactory.Image(frame.transform, "Ring", SpriteFactory.Ring(256, 10), Accent);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        var n = Label(frame.transform, "North", "N", 18, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        n.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(30f, 24f));
    }

    /// <summary>
    /// Two rows 56 apart; each hands its slider back as the result and its value text through the
    /// out argument, straight into the driver's fields.
    /// </summary>
    private static void SettingsPanel(Transform root, UiDemoDriver d)
    {
        var p = UiFactory.Image(root, "SettingsPnl", SpriteFactory.RoundedRect(18), Panel);
        p.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -92f), new Vector2(360f, 170f));
        Label(p.transform, "Title", "SETTINGS", 20, Accent, TextAnchor.UpperLeft, FontStyle.Bold).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(20f, -14f), new Vector2(200f, 28f));
        d.musicSlider = Row(p.transform, "Music", -62f, Blue, 0.8f, out d.musicValue);
        d.soundSlider = Row(p.transform, "Sound", -118f, Green, 0.45f, out d.soundValue);
    }

    private static Slider Row(Transform panel, string name, float y, Color fill, float value, out Text valueText)
    {
        Label(panel, name + "Label", name, 18, Muted, TextAnchor.MiddleLeft).rectTransform
            .Place(new Vector2(0f, 1f), new Vector2(20f, y), new Vector2(80f, 30f));
        var s = UiFactory.Slider(panel, name + "Slider", new Vector2(180f, 14f), fill, new Color(1f, 1f, 1f, 0.16f));
        // The slider is 14 high beside labels 30 high, and (30 - 14) / 2 = 8 lowers it to their
        // middle.
        s.rectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, y - 8f), new Vector2(180f, 14f));
        s.value = value;
        // Left empty here; the caller receives the text in order to fill it.
        valueText = Label(panel, name + "Value", "", 18, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
        valueText.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-18f, y), new Vector2(60f, 30f));
        return s;
    }

    /// <summary>
    /// The header and description stretch with the panel, while the buttons keep fixed places along
    /// its bottom edge.
    /// </summary>
    private static void MissionPanel(Transform root, UiDemoDriver d)
    {
        var p = UiFactory.Image(root, "DesPnl", SpriteFactory.RoundedRect(22), Panel);
        p.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(540f, 300f));
        var head = UiFactory.Image(p.transform, "Header", SpriteFactory.RoundedRect(22), Accent);
        head.rectTransform.anchorMin = new Vector2(0f, 1f);
        head.rectTransform.anchorMax = Vector2.One;
        head.rectTransform.pivot = new Vector2(0.5f, 1f);
        // Zero adds nothing to the panel's width, and 58 is the full height because both vertical
        // anchors sit at the top. The pivot at the top edge makes it hang down from there.
        head.rectTransform.sizeDelta = new Vector2(0f, 58f);
        head.rectTransform.anchoredPosition = Vector2.Zero;
        var title = Label(head.transform, "LevelName", "LEVEL 3  ·  RESCUE", 28, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Stretch();
        var desc = Label(p.transform, "DiscriptionText",
            "A citizen is trapped on the roof of the burning tower. Fly up, grab her with your rope and carry her to the hospital before the timer runs out.",
            19, new Color(0.9f, 0.92f, 0.96f), TextAnchor.UpperLeft);
        desc.rectTransform.anchorMin = Vector2.Zero;
        desc.rectTransform.anchorMax = Vector2.One;
        // Leaves 28 at each side, 120 below for the buttons, whose tops reach 48 + 56 = 104, and
        // 74 above for the header. In a panel of 540 by 300 the text gets 484 by 106.
        desc.rectTransform.offsetMin = new Vector2(28f, 120f);
        desc.rectTransform.offsetMax = new Vector2(-28f, -74f);

        var play = UiFactory.Button(p.transform, "Play", "PLAY", new Vector2(150f, 56f), Green, fontSize: 24);
        play.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-165f, 48f), new Vector2(150f, 56f));
        Tints(play);
        var shop = UiFactory.Button(p.transform, "Shop", "SHOP", new Vector2(150f, 56f), Blue, fontSize: 24);
        shop.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(150f, 56f));
        Tints(shop);
        var locked = UiFactory.Button(p.transform, "Locked", "", new Vector2(150f, 56f), new Color(0.5f, 0.52f, 0.58f));
        locked.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(165f, 48f), new Vector2(150f, 56f));
        Tints(locked);
        // Shows the disabled tint and ignores clicks, so this button gets no listener.
        locked.interactable = false;
        var lockIcon = UiFactory.Image(locked.transform, "LockIcon", SpriteFactory.Lock(64), Color.white);
        lockIcon.raycastTarget = false;
        lockIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-34f, 0f), new Vector2(30f, 30f));
        var lt = Label(locked.transform, "Text", "500", 22, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        lt.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(64f, 40f));

        d.clickText = Label(p.transform, "ClickCounter", "Press PLAY or SHOP", 17, Muted, TextAnchor.MiddleCenter);
        d.clickText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(480f, 26f));
        play.onClick.AddListener(d.CountPlay);
        shop.onClick.AddListener(d.CountShop);
    }

    /// <summary>
    /// Each level takes a cell of 86 + 2 * 7 = 100. The content is 20 * 100 + 14 = 2014 wide: the
    /// first button starts at 14 and the last ends at 2000, which leaves the same margin at both
    /// ends. The view of 520 shows about five at a time.
    /// </summary>
    private static void LevelStrip(Transform root)
    {
        const int count = 20;
        const float w = 86f, m = 7f;
        var view = UiFactory.HorizontalScrollView(root, "LevelScroll", new Vector2(520f, 132f), count * (w + 2f * m) + 2f * m,
            new Color(0.07f, 0.09f, 0.14f, 0.8f), out var content, out _);
        view.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(520f, 132f));
        for (int i = 0; i < count; i++)
        {
            // The cast avoids integer division, which would give zero for each level. Dividing by
            // count stops the hue at 0.95, so the last level does not repeat the red of the first.
            float hue = i / (float)count;
            var c = HueColor(hue);
            var b = UiFactory.Button(content.transform, $"Level{i + 1}", (i + 1).ToString(), new Vector2(w, w), c, fontSize: 34);
            b.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(m * 2f + i * (w + 2f * m), 0f), new Vector2(w, w));
            Tints(b);
            // The first five levels are open and show stars; the rest are locked.
            if (i >= 5)
            {
                // A shown lock lies over its level (a sibling, so taps do not pass on to the level's button).
                var shade = UiFactory.Image(content.transform, "Lock", SpriteFactory.RoundedRect(14), new Color(0f, 0f, 0f, 0.55f));
                shade.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(m * 2f + i * (w + 2f * m), 0f), new Vector2(w, w));
                var icon = UiFactory.Image(shade.transform, "LockIcon", SpriteFactory.Lock(64), Color.white);
                icon.raycastTarget = false;
                icon.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(26f, 26f));
            }
            else
            {
                for (int s = 0; s < 3; s++)
                {
                    // Lit stars run 3, 2, 1, 3, 2 over the open levels: for i = 1, 3 - 1 = 2, so
                    // stars 0 and 1 are lit and star 2 is dark.
                    var st = UiFactory.Image(b.transform, "Star", SpriteFactory.Star(32), s < 3 - i % 3 ? Accent : new Color(0f, 0f, 0f, 0.35f));
                    st.raycastTarget = false;
                    st.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2((s - 1) * 20f, 6f), new Vector2(18f, 18f));
                }
            }
        }
    }

    /// <summary>A few streets of boxes far below the world origin and an orthographic camera looking down on them.</summary>
    private static RenderTexture MapCamera()
    {
        var rnd = new Xorshift(11);
        var origin = new Vector3(0f, -500f, 0f);
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "MapGround", new Material("Standard") { color = new Color(0.22f, 0.26f, 0.3f) });
        ground.transform.position = origin;
        ground.transform.localScale = new Vector3(8f, 1f, 8f);
        var roofs = new[] { new Color(0.55f, 0.58f, 0.64f), new Color(0.68f, 0.62f, 0.52f), new Color(0.3f, 0.6f, 0.36f) };
        var mats = new Material[roofs.Length];
        for (int i = 0; i < roofs.Length; i++) mats[i] = new Material("Standard") { color = roofs[i] };
        for (int gx = -3; gx <= 3; gx++)
            for (int gz = -3; gz <= 3; gz++)
            {
                // The second draw happens when the first misses, so about 15% of blocks are green
                // and the rest split evenly between the other two colours.
                var b = Primitives.CreateObject(PrimitiveType.Cube, "MapBlock", mats[rnd.NextUnit() < 0.15f ? 2 : rnd.NextUnit() < 0.5f ? 0 : 1]);
                float h = Range(ref rnd, 2f, 9f);
                // The cube's position is its centre, so half the height stands its base on the
                // ground.
                b.transform.position = origin + new Vector3(gx * 10f, h * 0.5f, gz * 10f);
                b.transform.localScale = new Vector3(Range(ref rnd, 5f, 7.5f), h, Range(ref rnd, 5f, 7.5f));
            }
        var river = Primitives.CreateObject(PrimitiveType.Cube, "MapRiver", new Material("Standard") { color = new Color(0.2f, 0.45f, 0.85f) });
        // Runs between the block rows at z = -20 and z = -10. Its top is 0.1 above the ground, so
        // the two surfaces do not flicker against each other.
        river.transform.position = origin + new Vector3(0f, 0.05f, -15f);
        river.transform.localScale = new Vector3(80f, 0.1f, 3.5f);
        var sun = new GameObject("MapSun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.eulerAngles = new Vector3(60f, 30f, 0f);

        var texture = new RenderTexture(256, 256, 16) { name = "MiniMap" };
        var cam = new GameObject("MapCamera").AddComponent<Camera>();
        // From 60 above the ground, the far plane of 120 reaches well past it. The camera looks
        // straight down, so things up at the world origin are behind it and stay out of the
        // picture.
        cam.transform.position = origin + new Vector3(0f, 60f, 0f);
        cam.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        cam.orthographic = true;
        // Half the height of the view, so the square texture shows 60 by 60 units and the
        // outermost blocks, centred at 30, are cut by its edge.
        cam.orthographicSize = 30f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.24f);
        cam.farClipPlane = 120f;
        // With a target texture set, the camera draws into it rather than to the screen.
        cam.targetTexture = texture;
        return texture;
    }

    // Night blue at the top, a warm glow at the horizon: one layer, so the backdrop is drawn once.
    private static Sprite SkySprite()
    {
        const int h = 128;
        var top = new Color(0.10f, 0.13f, 0.32f);
        var bottom = new Color(0.86f, 0.5f, 0.33f);
        // Four bytes for each pixel of a picture 4 wide and 128 high. The gradient runs only
        // downwards, so a narrow strip can be stretched over the whole canvas.
        var px = new byte[h * 4 * 4];
        for (int y = 0; y < h; y++)
        {
            // Row 0 gets the top colour, and dividing by h - 1 makes the last row exactly the
            // bottom one. The power holds the glow near the horizon: halfway down, 0.5 becomes
            // about 0.33, so the sky is still two thirds blue.
            var c = Color.Lerp(top, bottom, MathF.Pow(y / (h - 1f), 1.6f));
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                px[i] = (byte)(c.r * 255f); px[i + 1] = (byte)(c.g * 255f); px[i + 2] = (byte)(c.b * 255f); px[i + 3] = 255;
            }
        }
        return Sprite.FromPixels("Sky", 4, h, px);
    }

    /// <summary>
    /// Takes the generator by ref so that each draw moves the caller's own sequence on. A draw of
    /// 0.5 between 50 and 120 gives 85.
    /// </summary>
    private static float Range(ref Xorshift r, float a, float b) => a + (b - a) * r.NextUnit();

    /// <summary>
    /// Maps a hue from 0 to 1 onto the colour wheel, then mixes in 35% of a slate blue to dull it.
    /// For h = 0.25, h * 6 is 1.5, which gives (0.5, 1, 0) before the mix and about (0.41, 0.75,
    /// 0.14) after it.
    /// </summary>
    private static Color HueColor(float h)
    {
        float r = Mathf.Clamp01(MathF.Abs(h * 6f - 3f) - 1f), g = Mathf.Clamp01(2f - MathF.Abs(h * 6f - 2f)), b = Mathf.Clamp01(2f - MathF.Abs(h * 6f - 4f));
        return Color.Lerp(new Color(r, g, b), new Color(0.25f, 0.28f, 0.4f), 0.35f);
    }

    private static void Controls(Transform root, UiDemoDriver d)
    {
        // Movement stick, bottom left.
        var stickBase = UiFactory.Image(root, "Joystick", SpriteFactory.Circle(256), new Color(1f, 1f, 1f, 0.12f));
        stickBase.rectTransform.Place(Vector2.Zero, new Vector2(50f, 40f), new Vector2(200f, 200f));
        var ring = UiFactory.Image(stickBase.transform, "Ring", SpriteFactory.Ring(256, 6), new Color(1f, 1f, 1f, 0.35f));
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        var knob = UiFactory.Image(stickBase.transform, "Knob", SpriteFactory.Circle(128), new Color(1f, 1f, 1f, 0.55f), new Vector2(90f, 90f));
        // The knob lets presses through to the base, which carries the joystick component.
        knob.raycastTarget = false;
        var stick = stickBase.gameObject.AddComponent<OnScreenJoystick>();
        stick.handle = knob.rectTransform;
        // The knob's centre may travel 62 from the middle; with its radius of 45 it reaches 107, a
        // little over the rim of the base at 100.
        stick.movementRange = 62f;

        // Action buttons, bottom right.
        ActionButton(root, "Jump", "Jump", false, SpriteFactory.Arrow(ArrowDirection.Up, 64), null, new Vector2(-40f, 40f), 118f, Blue);
        ActionButton(root, "Kick", "K", true, null, "K", new Vector2(-178f, 34f), 88f, Red);
        ActionButton(root, "Punch", "P", true, null, "P", new Vector2(-60f, 176f), 88f, Red);
        ActionButton(root, "Fly", "Fly", false, SpriteFactory.Chevron(ArrowDirection.Up, 64), null, new Vector2(-292f, 40f), 80f, Green);

        // The rope with its cooldown ring: a radial fill over the button.
        var rope = UiFactory.Button(root, "RopeButton", "ROPE", new Vector2(96f, 96f), Accent, SpriteFactory.Circle(128), 20);
        rope.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-190f, 150f), new Vector2(96f, 96f));
        Tints(rope);
        var cool = UiFactory.Image(rope.transform, "Cooldown", SpriteFactory.Circle(128), new Color(0f, 0f, 0f, 0.55f));
        // The shade covers the whole button, so it must let presses through for the rope to fire.
        cool.raycastTarget = false;
        cool.rectTransform.Stretch();
        cool.type = Image.Type.Filled;
        cool.fillMethod = Image.FillMethod.Radial360;
        cool.fillOrigin = (int)Image.Origin360.Top;
        cool.transform.SetAsFirstSibling(); // under the label
        cool.transform.SetSiblingIndex(0);
        d.ropeCooldown = cool;
        rope.onClick.AddListener(d.FireRope);
    }

    /// <summary>
    /// Give either an icon or a letter: without an icon, the letter must not be null. Position runs
    /// from the bottom right corner, so x is negative. The control name and key flag are passed to
    /// the OnScreenButton, which handles the press in place of a click listener.
    /// </summary>
    private static void ActionButton(Transform root, string name, string control, bool key, Sprite? icon, string? letter, Vector2 pos, float size, Color color)
    {
        var img = UiFactory.Image(root, name, SpriteFactory.Circle(128), color.WithAlpha(0.8f));
        img.rectTransform.Place(new Vector2(1f, 0f), pos, new Vector2(size, size));
        var rim = UiFactory.Image(img.transform, "Rim", SpriteFactory.Ring(128, 6), new Color(1f, 1f, 1f, 0.5f));
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();
        if (icon is not null)
        {
            var i = UiFactory.Image(img.transform, "Icon", icon, Color.white);
            i.raycastTarget = false;
            i.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.45f, size * 0.45f));
        }
        else Label(img.transform, "Text", letter!, (int)(size * 0.4f), Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
        var b = img.gameObject.AddComponent<OnScreenButton>();
        b.controlName = control;
        b.deliversKey = key;
    }
}
