/*
 * Builds the whole menu in code: one canvas holding sibling panels, with the manager, navigator
 * and banner components on the canvas object. Build creates those components first, because the
 * panel methods bind button clicks straight to the manager's methods. Each panel method returns
 * its root object and hands back, through out parameters, the controls that Build must wire to
 * something made later, such as the volume sliders and the back buttons. The class keeps no state
 * of its own; what has to outlive Build is stored in the components' fields. The level panel is
 * the largest part and cuts its pictures from one shared city map.
 */
namespace TarvelHero.Content;

/// <summary>
/// The menu: the main panel, settings, exit confirmation, the level panel with its carousel and previews, and the
/// loading panel; keyboard and gamepad drive all of it.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Sizes are in canvas units. The margin applies on both sides, so a thumbnail takes a slot of
    /// 240 + 2 × 30 = 300. At focus scale it is 324 wide, which exceeds its slot but still leaves
    /// 18 units to an unscaled neighbour: 300 - 162 - 120.
    /// </summary>
    public const float ThumbWidth = 240f, ThumbHeight = 150f, ThumbMargin = 30f, FocusScale = 1.35f;

    /// <summary>
    /// Siblings created later draw over earlier ones, so the order of creation under the root is
    /// also the stacking order: backdrop first, then the panels, the wallet and the toast, with the
    /// focus frame on top.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The player looks at the menu for a while before choosing: compile the level's code meanwhile.
        CodeWarmer.StartFor(Runtime.Require);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.04f, 0.06f, 0.10f);

        var canvas = UiFactory.Canvas("MenuCanvas");
        var root = canvas.transform;
        var bg = UiFactory.Image(root, "Backdrop", SpriteFactory.VerticalGradient(0f), new Color(0.07f, 0.33f, 0.38f, 1f));
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;

        var m = canvas.gameObject.AddComponent<MainMenuManager>();
        var nav = canvas.gameObject.AddComponent<MenuNavigator>();
        nav.root = root;
        canvas.gameObject.AddComponent<MenuBanner>();

        // The share component and the video button come back through out parameters because their
        // remaining wiring, the toast and the manager's reference, happens here and not in the
        // panel method.
        m.MenuPnl = MainPanel(root, m, out var share, out var video);
        m.VideoButton = video.gameObject;
        m.settingPnl = SettingsPanel(root, m, out var music, out var sound);
        m.EscapePnl = EscapePanel(root, m, out var no);
        m.LevelPnl = LevelPanel(root, m, out var slider, out var levelBack);
        m.LoadingPnl = LoadingPanel.Build(root, out var bar);
        m.loadingBar = bar;
        m.CoinsText = Wallet(root);
        // These panels are hidden only once they are fully built, as the lookups for button texts
        // made while building skip inactive objects. The loading panel is not in the list and
        // keeps the state its own builder gave it.
        foreach (var p in new[] { m.MenuPnl, m.settingPnl, m.EscapePnl, m.LevelPnl }) p.SetActive(false);

        // The toast hangs on the root and not on the main panel, so its visibility does not depend
        // on that panel. The share component was created earlier, inside MainPanel, and therefore
        // receives it only now.
        var toast = UiFactory.Text(root, "ShareToast", "", 22, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(640f, 44f));
        toast.rectTransform.Place(HudStyle.Bottom, new Vector2(0f, 60f), new Vector2(640f, 44f));
        toast.gameObject.SetActive(false);
        share.toast = toast;

        nav.carousel = slider;
        // The pairs join a panel with the button that leaves it, listed from the overlays down to
        // the main panel. The controls card stands before the settings panel that contains it,
        // since both are active while the card is open; keep an inner card ahead of its owner when
        // adding one.
        nav.backs.Add((m.EscapePnl, no));
        nav.focusFirst.Add(no);
        // Transform.Find looks at direct children by name, so the controls card must stay an
        // immediate child of the settings panel and keep this name.
        nav.backs.Add((m.settingPnl.transform.Find("ControlsCard")!.gameObject, Find(m.settingPnl, "ControlsBack")));
        nav.backs.Add((m.settingPnl, Find(m.settingPnl, "Back")));
        nav.backs.Add((m.LevelPnl, levelBack));
        nav.backs.Add((m.MenuPnl, Find(m.MenuPnl, "Exit")));
        // The frame is laid over whatever has focus, so it must ignore raycasts or it would take
        // the clicks meant for the control beneath it.
        var frame = UiFactory.Image(root, "FocusFrame", SpriteFactory.RoundedFrame(16, 4), HudStyle.Accent);
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        nav.highlight = frame.rectTransform;

        // The music lives on an object of its own, outside the canvas. The sliders given to its
        // volume controller come from the settings panel, so that panel has to be built before
        // this point.
        var musicObj = new GameObject("Music");
        var source = musicObj.AddComponent<AudioSource>();
        source.clip = SoundBank.MenuMusic;
        source.loop = true;
        source.playOnAwake = false;
        var vol = musicObj.AddComponent<VolumeController>();
        vol.MusicSlider = music;
        vol.soundSlider = sound;
        // This gets nothing but the root, so it comes after every button has been created beneath
        // it; a button added to the menu should be built above this call.
        UiSounds.AddClicks(root);
    }

    /// <summary>
    /// Searches the panel's whole subtree, inactive objects included, because Build calls it after
    /// the panels have been hidden. The name must match exactly, so "Back" does not pick up
    /// "ControlsBack", and a missing button stops the menu's construction with an exception instead
    /// of leaving a null in the navigator.
    /// </summary>
    private static Button Find(GameObject panel, string name)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>(true)) if (b.gameObject.name == name) return b;
        throw new InvalidOperationException($"no {name} in {panel.name}");
    }

    /// <summary>
    /// A bare rectangle stretched over its parent, with no graphic of its own: it draws nothing and
    /// catches no clicks unless the caller adds an image, as EscapePanel does.
    /// </summary>
    private static GameObject Panel(Transform root, string name)
    {
        var r = UiFactory.Rect(root, name);
        r.Stretch();
        return r.gameObject;
    }

    /// <summary>
    /// The position is an offset from the parent's centre with y pointing up, so negative values
    /// lie to the left and below. The object name matters as well as the label, since Find looks
    /// buttons up by it.
    /// </summary>
    private static Button Btn(Transform parent, string name, string label, Vector2 at, Vector2 size, Color color, Action onClick, int font = 28)
    {
        var b = UiFactory.Button(parent, name, label, size, color, fontSize: font);
        b.rectTransform.Place(HudStyle.Centre, at, size);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Buttons with a manager method take it as their handler at once. Renaming "Exit" here would
    /// break Build, which searches this panel for it.
    /// </summary>
    private static GameObject MainPanel(Transform root, MainMenuManager m, out ShareDroid share, out Button video)
    {
        var p = Panel(root, "MenuPnl");
        var t = p.transform;
        HeroEmblem.Build(t, new Vector2(-330f, 215f), 110f);
        var title = UiFactory.Text(t, "Title", "TARVEL HERO", 78, HudStyle.Accent, TextAnchor.MiddleLeft, FontStyle.Bold, new Vector2(700f, 100f));
        title.rectTransform.Place(HudStyle.Centre, new Vector2(90f, 215f), new Vector2(700f, 100f));
        var big = new Vector2(360f, 70f);
        Btn(t, "play", "PLAY", new Vector2(0f, 90f), big, HudStyle.Good, m.play, 34);
        Btn(t, "BuyPlayer", "HERO SHOP", new Vector2(0f, 5f), big, HudStyle.Calm, m.BuyPlayer);
        Btn(t, "setting", "SETTINGS", new Vector2(0f, -80f), big, HudStyle.Calm, m.setting);
        video = Btn(t, "WatchVideo", "WATCH VIDEO  +25", new Vector2(0f, -165f), big, Color.FromHex(0x8B5CF6), m.WatchVideo);
        var small = new Vector2(150f, 52f);
        Btn(t, "rate", "Rate", new Vector2(-330f, -260f), small, HudStyle.ControlFill, m.rate, 22);
        Btn(t, "more", "More", new Vector2(-165f, -260f), small, HudStyle.ControlFill, m.more, 22);
        // The share component sits on the button's own object, so the button has to exist first;
        // it starts with an empty handler and gets the real one once the component is there.
        var shareButton = Btn(t, "Share", "Share", new Vector2(0f, -260f), small, HudStyle.ControlFill, () => { }, 22);
        share = shareButton.gameObject.AddComponent<ShareDroid>();
        share.subject = "Tarvel Hero";
        share.body = "Fly, swing and fight over one open city in Tarvel Hero: twenty missions, one rope.";
        shareButton.onClick.AddListener(share.shareText);
        Btn(t, "Privacy", "Privacy", new Vector2(165f, -260f), small, HudStyle.ControlFill, m.Privacy, 22);
        Btn(t, "Exit", "Exit", new Vector2(330f, -260f), small, HudStyle.Bad, m.Exit, 22);
        return p;
    }

    private static Image Card(Transform parent, string name, Vector2 size, Vector2 at)
    {
        var c = UiFactory.Image(parent, name, SpriteFactory.RoundedRect(22), HudStyle.Card, size);
        c.rectTransform.Place(HudStyle.Centre, at, size);
        return c;
    }

    /// <summary>
    /// The box is 40 units high whatever the font size, so it suits a single line; larger or
    /// wrapped text needs UiFactory.Text with its own size, as the titles use.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 at, int size = 26, TextAnchor align = TextAnchor.MiddleLeft, float width = 300f)
    {
        var l = UiFactory.Text(parent, name, text, size, Color.white, align, FontStyle.Bold, new Vector2(width, 40f));
        l.rectTransform.Place(HudStyle.Centre, at, new Vector2(width, 40f));
        return l;
    }

    /// <summary>
    /// Only the two volume sliders leave through out parameters, for the music object. The
    /// sensitivity slider and the toggles stay with DesktopSettings, which is added to the card
    /// itself.
    /// </summary>
    private static GameObject SettingsPanel(Transform root, MainMenuManager m, out Slider music, out Slider sound)
    {
        var p = Panel(root, "settingPnl");
        var card = Card(p.transform, "SettingsCard", new Vector2(760f, 560f), new Vector2(0f, -10f)).transform;
        var title = UiFactory.Text(card, "SettingsTitle", "SETTINGS", 40, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(600f, 56f));
        title.rectTransform.Place(HudStyle.Top, new Vector2(0f, -20f), new Vector2(600f, 56f));
        // Each row is placed at y and then moves it down 62, so the calls' order is the order on
        // screen. Six rows run from 170 to -140 and leave y at -202; a seventh there would run
        // into the buttons at -235, so the card would have to grow.
        float y = 170f;
        music = SliderRow(card, "MusicSlider", "Music", ref y);
        sound = SliderRow(card, "soundSlider", "Sound", ref y);
        var sens = SliderRow(card, "MouseSensitivity", "Mouse sensitivity", ref y);
        var ds = card.gameObject.AddComponent<DesktopSettings>();
        ds.sensitivitySlider = sens;
        ds.fullScreenButton = ToggleRow(card, "FullScreen", "Full screen", ref y, out ds.fullScreenLabel);
        ds.frameTimeButton = ToggleRow(card, "ShowFrameTime", "Show frame time", ref y, out ds.frameTimeLabel);
        ds.invertButton = ToggleRow(card, "InvertLook", "Invert look", ref y, out ds.invertLabel);
        Btn(card, "Back", "BACK", new Vector2(-130f, -235f), new Vector2(240f, 60f), HudStyle.Calm, m.Back);
        // The handler is empty because the button is passed on to ControlsCard, which stores it in
        // the controls panel as its open button.
        var open = Btn(card, "Controls", "CONTROLS", new Vector2(130f, -235f), new Vector2(240f, 60f), HudStyle.Calm, () => { });
        ControlsCard(p, card.gameObject, open);
        return p;
    }

    // What each rebindable key does, as the controls card lists it, in the binding table's order of slots.
    private static string KeyCaption(string action, bool negative) => (action, negative) switch
    {
        ("Horizontal", true) => "Move left",
        ("Horizontal", false) => "Move right",
        ("Vertical", true) => "Move back",
        ("Vertical", false) => "Move forward",
        ("Fire3", _) => "Switch shoulder",
        _ => action,
    };

    /// <summary>The controls card over the settings card: two columns of keys to rebind, a hint, RESET and BACK.</summary>
    private static void ControlsCard(GameObject panel, GameObject settingsCard, Button open)
    {
        // Created after the settings card under the same panel, so it draws over it.
        var card = Card(panel.transform, "ControlsCard", new Vector2(1000f, 610f), new Vector2(0f, -10f));
        var t = card.transform;
        var title = UiFactory.Text(t, "ControlsTitle", "CONTROLS", 40, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(600f, 56f));
        title.rectTransform.Place(HudStyle.Top, new Vector2(0f, -14f), new Vector2(600f, 56f));
        // The component goes on the panel and not on the card: the card starts inactive, and a
        // component on an inactive object gets no updates.
        var cp = panel.AddComponent<ControlsPanel>();
        cp.card = card.gameObject;
        cp.settingsCard = settingsCard;
        cp.openButton = open;
        var slots = InputBindings.Slots();
        var padSlots = InputBindings.PadSlots();
        // Rounds up, so an odd count puts the extra key in the left column: 11 slots give 6 on the
        // left and 5 on the right.
        int perColumn = (slots.Count + 1) / 2;
        for (int i = 0; i < slots.Count; i++)
        {
            var (action, negative) = slots[i];
            // The remainder restarts the rows at the top of the second column: with 6 per column,
            // slot 6 is at x 245, y 200. Rows step down by 50, so the eighth is at -150 and a
            // ninth, at -200, would run into the hint at -215.
            float x = i < perColumn ? -245f : 245f, y = 200f - 50f * (i % perColumn);
            // The suffix keeps the two halves of an axis apart: "Horizontal" gives
            // "KeyHorizontalNegative" for left and "KeyHorizontal" for right. Spaces are dropped
            // from the object name only; the row keeps the action's real name.
            string name = "Key" + action.Replace(" ", "") + (negative ? "Negative" : "");
            string caption = KeyCaption(action, negative);
            Label(t, name + "Caption", caption, new Vector2(x - 125f, y), 22, TextAnchor.MiddleLeft, 190f);
            // The panel writes the key and the pad button on them.
            var b = Btn(t, name, "-", new Vector2(x + 45f, y), new Vector2(130f, 42f), HudStyle.ControlFill, () => { }, 20);
            cp.rows.Add((b, b.GetComponentInChildren<Text>()!, caption, action, negative));
            // An axis has two key slots but would get its pad button only once, on the positive
            // one; an action absent from the pad slots has a key button alone.
            if (negative || !padSlots.Contains(action)) continue;
            var pad = Btn(t, "Pad" + action.Replace(" ", ""), "-", new Vector2(x + 175f, y), new Vector2(110f, 42f), HudStyle.ControlFill, () => { }, 20);
            cp.padRows.Add((pad, pad.GetComponentInChildren<Text>()!, caption, action));
        }
        cp.hint = Label(t, "ControlsHint", ControlsPanel.IdleHint, new Vector2(0f, -215f), 22, TextAnchor.MiddleCenter, 900f);
        cp.resetButton = Btn(t, "ResetKeys", "RESET", new Vector2(-130f, -262f), new Vector2(240f, 56f), HudStyle.Bad, () => { });
        cp.backButton = Btn(t, "ControlsBack", "BACK", new Vector2(130f, -262f), new Vector2(240f, 56f), HudStyle.Calm, () => { });
        // Hidden last, because GetComponentInChildren in the loop above passes over inactive
        // objects and would find no text for the rows.
        card.gameObject.SetActive(false);
    }

    /// <summary>
    /// Places a caption on the left and a slider on the right at the same height, then moves y down
    /// for the next row. The slider's range and value are not set here.
    /// </summary>
    private static Slider SliderRow(Transform card, string name, string caption, ref float y)
    {
        Label(card, name + "Caption", caption, new Vector2(-170f, y));
        var s = UiFactory.Slider(card, name, new Vector2(300f, 18f), HudStyle.Accent, new Color(1f, 1f, 1f, 0.15f));
        s.rectTransform.Place(HudStyle.Centre, new Vector2(170f, y), new Vector2(300f, 18f));
        y -= 62f;
        return s;
    }

    /// <summary>
    /// Like SliderRow, but with a button whose text is handed back, so that the caller can store it
    /// beside the button for later changes. The click handler is left empty here.
    /// </summary>
    private static Button ToggleRow(Transform card, string name, string caption, ref float y, out Text? state)
    {
        Label(card, name + "Caption", caption, new Vector2(-170f, y));
        var b = Btn(card, name, "OFF", new Vector2(170f, y), new Vector2(140f, 46f), HudStyle.ControlFill, () => { }, 22);
        state = b.GetComponentInChildren<Text>();
        y -= 62f;
        return b;
    }

    private static GameObject EscapePanel(Transform root, MainMenuManager m, out Button no)
    {
        var p = Panel(root, "EscapePnl");
        // The dimming image covers the full panel and accepts raycasts, so a click that misses the
        // card ends here and does not reach a control underneath.
        var dim = p.AddComponent<Image>();
        dim.color = HudStyle.Dim;
        var card = Card(p.transform, "EscapeCard", new Vector2(560f, 280f), Vector2.Zero).transform;
        Label(card, "EscapeText", "Leave Tarvel Hero?", new Vector2(0f, 60f), 36, TextAnchor.MiddleCenter, 480f);
        Btn(card, "yes", "YES", new Vector2(-120f, -60f), new Vector2(200f, 64f), HudStyle.Bad, m.yes);
        no = Btn(card, "No", "NO", new Vector2(120f, -60f), new Vector2(200f, 64f), HudStyle.Good, m.No);
        return p;
    }

    /// <summary>
    /// Belongs to the root and not to a panel, so the coin count stays on screen when panels are
    /// switched. Only the text is returned, as the amount is the one part that changes.
    /// </summary>
    private static Text Wallet(Transform root)
    {
        var wallet = UiFactory.Image(root, "Wallet", SpriteFactory.Pill(48), HudStyle.Card, new Vector2(220f, 56f));
        wallet.rectTransform.Place(HudStyle.TopRight, new Vector2(-24f, -20f), new Vector2(220f, 56f));
        var coin = UiFactory.Image(wallet.transform, "CoinIcon", SpriteFactory.Circle(64), HudStyle.Accent, new Vector2(34f, 34f));
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f));
        var coins = UiFactory.Text(wallet.transform, "CoinsText", "0", 28, Color.white, TextAnchor.MiddleRight, FontStyle.Bold, new Vector2(150f, 40f));
        coins.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 40f));
        return coins;
    }

    /// <summary>
    /// Assembles previews, carousel and thumbnails for twenty levels. Index i stands for level i +
    /// 1 in the previews, thumbnails and star marks, while the locks are shifted by one. Changing
    /// the number of levels means changing the literal 20s, the 19 and the 22 slots together, along
    /// with the level table and the city's start points.
    /// </summary>
    private static GameObject LevelPanel(Transform root, MainMenuManager m, out Slider_Menu slider, out Button back)
    {
        // One instance serves all thumbnails and previews, so the map is uploaded as a single
        // texture and each picture differs only in its uvRect.
        var pictures = new LevelPictures(CityCache.Layout);
        var p = Panel(root, "LevelPnl");
        var t = p.transform;
        back = UiFactory.Button(t, "Back", "BACK", new Vector2(160f, 56f), HudStyle.Calm);
        back.rectTransform.Place(HudStyle.TopLeft, new Vector2(24f, -20f), new Vector2(160f, 56f));
        back.onClick.AddListener(m.Back);
        var head = UiFactory.Text(t, "LevelTitle", "CHOOSE A MISSION", 34, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(600f, 50f));
        head.rectTransform.Place(HudStyle.Top, new Vector2(0f, -22f), new Vector2(600f, 50f));

        // The preview of the level in focus: a wider cut of the map, its number, place and mission.
        var previewRoot = UiFactory.Rect(t, "Previews", new Vector2(1120f, 270f));
        previewRoot.Place(HudStyle.Top, new Vector2(0f, -90f), new Vector2(1120f, 270f));
        var images = new GameObject[20];
        for (int i = 0; i < 20; i++) images[i] = Preview(previewRoot.transform, pictures, i + 1);

        // Three slots of 300 are visible, 900 units in all.
        float viewport = 3f * (ThumbWidth + 2f * ThumbMargin);
        // The content is 22 slots or 6600 units wide: twenty for the levels and two spare, because
        // the first and last thumbnails can reach the middle of a three-slot view only with an
        // empty slot beside them.
        float contentWidth = (ThumbWidth + 2f * ThumbMargin) * 22f;
        var view = UiFactory.HorizontalScrollView(t, "LevelScroll", new Vector2(viewport, ThumbHeight * FocusScale + 40f), contentWidth,
            new Color(0f, 0f, 0f, 0.25f), out var content, out var bar);
        view.rectTransform.Place(HudStyle.Bottom, new Vector2(0f, 64f), new Vector2(viewport, ThumbHeight * FocusScale + 40f));
        // Clamped movement without inertia keeps the scroll view from gliding or bouncing on its
        // own, which would work against the carousel's positioning.
        view.movementType = ScrollRect.MovementType.Clamped;
        view.inertia = false;
        view.scrollSensitivity = 0f; // the wheel moves the carousel a thumbnail at a time instead

        slider = p.AddComponent<Slider_Menu>();
        slider.MenuManagerScript = m;
        slider.Enable_Show_ScrollBar = true;
        slider.HorizontalScrollBar = bar;
        slider.ScrollContent = content;
        slider.Element_Width = ThumbWidth; slider.Element_Height = ThumbHeight; slider.Element_Margin = ThumbMargin;
        slider.Element_Scale = FocusScale; slider.Transition_In = 0.2f; slider.Transition_Out = 0.2f;
        // A lambda cannot capture an out parameter, so the listener below uses this local copy.
        var sm = slider;
        // The value also changes when code moves the content. Only changes made while the user is
        // dragging are passed on, so the carousel does not take its own movement for a drag.
        view.onValueChanged.AddListener(_ => { if (view.isDragging) sm.ContentDrag(bar.value); });

        var select = p.AddComponent<LevelSelec>();
        // Level 1 has no lock, so there are 19, and element n-2 belongs to level n: the lock of
        // level 2 is element 0.
        var locks = new GameObject[19];
        var marks = new GameObject[20];
        for (int i = 0; i < 20; i++)
        {
            int level = i + 1;
            var thumb = Thumbnail(content.transform, pictures, level, m, out marks[i], out var lockMark);
            slider.LevelThumbnails.Add(thumb);
            if (lockMark is not null) locks[i - 1] = lockMark;
        }
        select.Level = marks;
        select.Lock = locks;
        // ToArray takes a snapshot, so this must follow the loop that fills the list.
        select.LevelImages = slider.LevelThumbnails.ToArray();
        select.Images = images;

        var prev = UiFactory.Button(t, "PreviousButton", "", new Vector2(70f, 70f), HudStyle.Calm, SpriteFactory.Chevron(ArrowDirection.Left));
        // Half the viewport plus 60 puts the arrows at x -510 and 510, just outside the visible
        // strip, where they cover no thumbnail.
        prev.rectTransform.Place(HudStyle.Bottom, new Vector2(-viewport / 2f - 60f, 64f + ThumbHeight * 0.8f), new Vector2(70f, 70f));
        prev.onClick.AddListener(slider.PreviousButton);
        var next = UiFactory.Button(t, "NextButton", "", new Vector2(70f, 70f), HudStyle.Calm, SpriteFactory.Chevron(ArrowDirection.Right));
        next.rectTransform.Place(HudStyle.Bottom, new Vector2(viewport / 2f + 60f, 64f + ThumbHeight * 0.8f), new Vector2(70f, 70f));
        next.onClick.AddListener(slider.NextButton);
        return p;
    }

    /// <summary>
    /// Builds one carousel entry and returns its button object. Two parts come back separately
    /// because their visibility follows the player's progress: the star, and the lock cover, which
    /// is null for level 1.
    /// </summary>
    private static GameObject Thumbnail(Transform content, LevelPictures pictures, int level, MainMenuManager m, out GameObject mark, out GameObject? lockMark)
    {
        var b = UiFactory.Button(content, $"Thumbnail{level}", "", new Vector2(ThumbWidth, ThumbHeight), new Color(0.12f, 0.15f, 0.22f, 1f));
        var r = b.rectTransform;
        // Anchored to the content's left edge at mid height with a centred pivot, so x measures
        // from that edge to the thumbnail's middle and scaling grows it evenly to both sides. No x
        // is set here; the carousel gets the thumbnail through its list.
        r.anchorMin = r.anchorMax = new Vector2(0f, 0.5f);
        r.pivot = new Vector2(0.5f, 0.5f);
        // The level is this call's own parameter, so each handler keeps its own number and not the
        // loop's last one.
        b.onClick.AddListener(() => m.playlevel(level));
        // A stretch of 180 by 112 world units, close to the proportions of the 230 by 140 picture
        // left inside the 5 unit border, so the map is hardly distorted.
        var region = pictures.Region(level, 90f, 56f);
        var map = UiFactory.Rect(b.transform, "Map");
        map.Stretch();
        map.offsetMin = new Vector2(5f, 5f); map.offsetMax = new Vector2(-5f, -5f);
        var raw = map.gameObject.AddComponent<RawImage>();
        raw.texture = pictures.Map;
        raw.uvRect = region;
        raw.raycastTarget = false;
        // The pin needs the same region as the picture, because near the map's edge the region is
        // pushed inward and the start is no longer central. On a map 2000 units wide, a start 50
        // from the left edge gets a region beginning at 0 and a pin at 50 / 180, about 0.28
        // across; away from the edges it is 0.5.
        Pin(map.transform, pictures.MarkIn(region, level), 18f);
        var badge = UiFactory.Image(b.transform, "Number", SpriteFactory.Circle(64), HudStyle.Card, new Vector2(46f, 46f));
        badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(46f, 46f));
        badge.raycastTarget = false;
        UiFactory.Text(badge.transform, "NumberText", level.ToString(), 24, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
        var where = UiFactory.Text(b.transform, "Place", pictures.Start(level).Where, 13, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(ThumbWidth - 10f, 26f));
        where.rectTransform.Place(HudStyle.Bottom, new Vector2(0f, 6f), new Vector2(ThumbWidth - 10f, 26f));
        var shade = UiFactory.Image(where.transform, "PlaceShade", null, new Color(0f, 0f, 0f, 0.55f));
        shade.rectTransform.Stretch();
        shade.raycastTarget = false;
        shade.transform.SetAsFirstSibling();

        var star = UiFactory.Image(b.transform, "Level", SpriteFactory.Star(64), HudStyle.Accent, new Vector2(40f, 40f));
        star.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(40f, 40f));
        star.raycastTarget = false;
        star.gameObject.SetActive(false);
        mark = star.gameObject;

        lockMark = null;
        if (level > 1)
        {
            // The lock covers its thumbnail and takes its clicks, so a locked level cannot be chosen.
            var cover = UiFactory.Image(b.transform, "Lock", null, new Color(0.02f, 0.03f, 0.06f, 0.72f));
            cover.rectTransform.Stretch();
            // The cover is a child of the button, and a click that its own object does not handle
            // would travel up to the parent. The trigger handles pointer events itself, even with
            // no entries, and so ends them here.
            cover.gameObject.AddComponent<EventTrigger>();
            var icon = UiFactory.Image(cover.transform, "LockIcon", SpriteFactory.Lock(64), Color.white, new Vector2(56f, 56f));
            icon.rectTransform.Place(HudStyle.Centre, Vector2.Zero, new Vector2(56f, 56f));
            icon.raycastTarget = false;
            lockMark = cover.gameObject;
        }
        return b.gameObject;
    }

    /// <summary>
    /// Both anchors are set to the fraction from MarkIn, 0..1 from the bottom left, with no offset.
    /// The pin therefore stays on its spot whatever the size of the map rectangle, while its own
    /// size remains fixed.
    /// </summary>
    private static void Pin(Transform map, Vector2 at, float size)
    {
        var pin = UiFactory.Image(map, "Start", SpriteFactory.Circle(64), HudStyle.Accent, new Vector2(size, size));
        var pr = pin.rectTransform;
        pr.anchorMin = pr.anchorMax = at;
        pr.pivot = new Vector2(0.5f, 0.5f);
        pr.anchoredPosition = Vector2.Zero;
        pin.raycastTarget = false;
        var ring = UiFactory.Image(pin.transform, "StartRing", SpriteFactory.Ring(64, 8), Color.white);
        ring.rectTransform.Stretch();
        ring.raycastTarget = false;
    }

    /// <summary>
    /// All previews are stretched over the same rectangle, so just one may be active at a time.
    /// Text starts at x 460, clear of the map picture that ends at 430.
    /// </summary>
    private static GameObject Preview(Transform parent, LevelPictures pictures, int level)
    {
        var card = UiFactory.Image(parent, $"Image{level}", SpriteFactory.RoundedRect(18), HudStyle.Card);
        card.rectTransform.Stretch();
        card.raycastTarget = false;
        var frame = UiFactory.Rect(card.transform, "PreviewMap", new Vector2(420f, 250f));
        frame.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(420f, 250f));
        var raw = frame.gameObject.AddComponent<RawImage>();
        // Covers 360 by 214 world units, in the proportions of the 420 by 250 frame. The city map
        // must be at least that large, since Region clamps to an upper bound of 1 minus the
        // region's share, and Math.Clamp throws when that falls below 0.
        var region = pictures.Region(level, 180f, 107f);
        raw.texture = pictures.Map;
        raw.uvRect = region;
        raw.raycastTarget = false;
        Pin(frame.transform, pictures.MarkIn(region, level), 24f);
        var row = LevelTable.Rows[level - 1];
        var title = UiFactory.Text(card.transform, "PreviewTitle", $"MISSION {level}", 40, HudStyle.Accent, TextAnchor.MiddleLeft, FontStyle.Bold, new Vector2(640f, 50f));
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(460f, -16f), new Vector2(640f, 50f));
        var where = UiFactory.Text(card.transform, "PreviewPlace", pictures.Start(level).Where + $"   -   {row.Timer:0} s   -   target {row.TotalCash}", 22,
            HudStyle.Muted, TextAnchor.MiddleLeft, FontStyle.Normal, new Vector2(640f, 34f));
        where.rectTransform.Place(new Vector2(0f, 1f), new Vector2(460f, -68f), new Vector2(640f, 34f));
        var mission = UiFactory.Text(card.transform, "PreviewMission", row.Mission.Trim(), 24, Color.white, TextAnchor.UpperLeft, FontStyle.Normal, new Vector2(630f, 150f));
        mission.rectTransform.Place(new Vector2(0f, 1f), new Vector2(460f, -110f), new Vector2(630f, 150f));
        // Level 1's preview is the one shown at the start; the others wait inactive for
        // LevelSelec, which holds them in level order.
        card.gameObject.SetActive(level == 1);
        return card.gameObject;
    }
}
