/*
 * Builds the shop as a 3D showroom with a flat layer of controls over it, all in one call to
 * Build. Stage runs first and returns the three display models, then come the camera rig with its
 * glide clips and the canvas with its PlayerSelect. That component is the hub: the buttons' clicks
 * run its methods, and its fields receive the models, buttons, locks and panels made here. Slot i
 * stands for the same suit in StageX and in each per-suit array, so a further suit needs an entry
 * in all of them.
 */
namespace TarvelHero.Content;

/// <summary>
/// The hero shop: a lit stage where the hero turns slowly in each of his three suits for sale, the camera gliding
/// between them, with buy, lock and wear controls, the coin balance, a video for coins and the way back.
/// </summary>
public static class ShopScene
{
    /// <summary>Where the three display models stand, one stage each.</summary>
    public static readonly float[] StageX = { -6f, 0f, 6f };
    /// <summary>
    /// Added to a stage's X to place the camera: the first stage gives (-6, 1.45, -6.2). Build and
    /// AddMove share it, so the resting view and the ends of the clips coincide.
    /// </summary>
    private static readonly Vector3 CameraOffset = new(0f, 1.45f, -6.2f);

    public static void Build(Scene scene)
    {
        Stage(out var models);
        var rig = new GameObject("ShowroomRig");
        // AddMove's clips address the camera by this name as a child of the rig, so renaming it
        // here alone would leave them nothing to move.
        var camObj = new GameObject("ShowroomCamera") { tag = "MainCamera" };
        camObj.transform.SetParent(rig.transform, false);
        camObj.transform.localPosition = new Vector3(StageX[0], 0f, 0f) + CameraOffset;
        camObj.transform.localRotation = Quaternion.Euler(8f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.06f, 0.09f);
        var anim = rig.AddComponent<Animation>();
        anim.playAutomatically = false;
        // Four clips cover each step between neighbouring stages, both ways. The name is the key a
        // clip is stored under, and forward and backward names are formed differently, so whatever
        // plays one must spell it exactly.
        AddMove(anim, "p1,p2", 0, 1);
        AddMove(anim, "p2,p3", 1, 2);
        AddMove(anim, "p2top1", 1, 0);
        AddMove(anim, "p3top2", 2, 1);

        var canvas = UiFactory.Canvas("ShopCanvas");
        var root = canvas.transform;
        // Must exist before the buttons, whose handlers are its methods. Its fields are filled bit
        // by bit down to the message panels, so code in it that ran on being added would find most
        // of them unset.
        var ps = canvas.gameObject.AddComponent<PlayerSelect>();
        ps.animation = anim;
        ps.player = models;
        var title = UiFactory.Text(root, "ShopTitle", "HERO SHOP", 40, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(500f, 56f));
        title.rectTransform.Place(HudStyle.Top, new Vector2(0f, -20f), new Vector2(500f, 56f));

        var wallet = UiFactory.Image(root, "Wallet", SpriteFactory.Pill(48), HudStyle.Card, new Vector2(220f, 56f));
        wallet.rectTransform.Place(HudStyle.TopRight, new Vector2(-24f, -20f), new Vector2(220f, 56f));
        var coin = UiFactory.Image(wallet.transform, "CoinIcon", SpriteFactory.Circle(64), HudStyle.Accent, new Vector2(34f, 34f));
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f));
        ps.TotalCoinsText = UiFactory.Text(wallet.transform, "TotalCoinsText", "0", 28, Color.white, TextAnchor.MiddleRight, FontStyle.Bold, new Vector2(150f, 40f));
        ps.TotalCoinsText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(150f, 40f));

        ps.Backb = Button(root, "Back", "BACK", HudStyle.TopLeft, new Vector2(24f, -20f), new Vector2(160f, 56f), HudStyle.Calm, ps.Back);
        // The amount here is only label text; what is paid is up to WatchVideo, so the two have to
        // be changed together.
        var video = Button(root, "WatchVideo", "VIDEO  +25", HudStyle.BottomRight, new Vector2(-24f, 24f), new Vector2(220f, 60f), Color.FromHex(0x8B5CF6), ps.WatchVideo);
        ps.VideoButton = video.gameObject;

        var arrow = new Vector2(80f, 80f);
        // Both forward arrows share one spot, as do both backward ones, so at most one per side
        // should be active at a time.
        var n1 = Button(root, "Next1", "", HudStyle.Centre, new Vector2(420f, 0f), arrow, HudStyle.ControlFill, ps.Next1, SpriteFactory.Chevron(ArrowDirection.Right));
        var n2 = Button(root, "Next2", "", HudStyle.Centre, new Vector2(420f, 0f), arrow, HudStyle.ControlFill, ps.Next2, SpriteFactory.Chevron(ArrowDirection.Right));
        var p1 = Button(root, "previous1", "", HudStyle.Centre, new Vector2(-420f, 0f), arrow, HudStyle.ControlFill, ps.previous1, SpriteFactory.Chevron(ArrowDirection.Left));
        var p2 = Button(root, "previous2", "", HudStyle.Centre, new Vector2(-420f, 0f), arrow, HudStyle.ControlFill, ps.previous2, SpriteFactory.Chevron(ArrowDirection.Left));
        ps.ButtonN = new[] { n1, n2 };
        ps.ButtonP = new[] { p1, p2 };
        // Matches the camera's start at the first stage: the only step possible from there is
        // forward, by the first arrow.
        n2.gameObject.SetActive(false); p1.gameObject.SetActive(false); p2.gameObject.SetActive(false);

        var buys = new Button[3];
        var locks = new GameObject[3];
        var selects = new Button[3];
        var marks = new GameObject[3];
        // Handlers in slot order, so that the loop can wire button i to the method for suit i + 1.
        Action[] buy = { ps.BuyPlayer1, ps.BuyPlayer2, ps.BuyPlayer3 };
        Action[] sel = { ps.select1, ps.select2, ps.select3 };
        for (int i = 0; i < 3; i++)
        {
            // Suit names are read from index 1 but prices from index 0: slot 0 takes SuitNames[1]
            // and Prices[0]. Stage uses the same i + 1 for the models, which keeps label and
            // figure in step.
            string suit = PuppetLook.SuitNames[i + 1];
            buys[i] = Button(root, $"BuyPlayer{i + 1}", $"BUY {suit.ToUpperInvariant()}   {PlayerSelect.Prices[i]}", HudStyle.Bottom, new Vector2(0f, 40f),
                new Vector2(380f, 70f), HudStyle.Good, buy[i]);
            selects[i] = Button(root, $"select{i + 1}", $"WEAR {suit.ToUpperInvariant()}", HudStyle.Bottom, new Vector2(0f, 40f), new Vector2(380f, 70f), HudStyle.Calm, sel[i]);
            // The badge is a child of the wear button, so it disappears with it. Its own active
            // flag is left on here and decides whether it shows once the button does.
            var worn = UiFactory.Image(selects[i].transform, "Worn", SpriteFactory.Pill(32), HudStyle.Accent, new Vector2(110f, 30f));
            worn.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 36f), new Vector2(110f, 30f));
            worn.raycastTarget = false;
            UiFactory.Text(worn.transform, "WornText", "WORN", 18, Color.black, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
            marks[i] = worn.gameObject;
            var lockImg = UiFactory.Image(root, $"Lock{i + 1}", SpriteFactory.Lock(64), new Color(1f, 1f, 1f, 0.9f), new Vector2(72f, 72f));
            lockImg.rectTransform.Place(HudStyle.Centre, new Vector2(250f, 150f), new Vector2(72f, 72f));
            lockImg.raycastTarget = false;
            locks[i] = lockImg.gameObject;
            // Buy and wear buttons occupy the same place, so all start hidden, and a slot should
            // show one of the two at most.
            buys[i].gameObject.SetActive(false); selects[i].gameObject.SetActive(false); locks[i].SetActive(false);
        }
        ps.BuyP1 = buys[0]; ps.BuyP2 = buys[1]; ps.BuyP3 = buys[2];
        ps.Lock1 = locks[0]; ps.Lock2 = locks[1]; ps.Lock3 = locks[2];
        ps.SelectButton = selects;
        ps.SelectedMark = marks;

        ps.SuccessPanel = MessagePanel(root, "SuccessPanel", "NEW SUIT!", "It is yours: press WEAR to put it on.", "SuccessOk", HudStyle.Good, ps.SuccessOk, out var successOk);
        ps.SorryPanel = MessagePanel(root, "SorryPanel", "NOT ENOUGH COINS", "Win missions or watch a video to earn more.", "SorryOk", HudStyle.Bad, ps.SorryOk, out var sorryOk);

        // Each pair ties an object to the button that leaves it. The canvas stays active while a
        // message panel is open, so its pair is kept behind the panels' pairs.
        var nav = canvas.gameObject.AddComponent<MenuNavigator>();
        nav.root = root;
        nav.backs.Add((ps.SuccessPanel, successOk));
        nav.backs.Add((ps.SorryPanel, sorryOk));
        nav.backs.Add((canvas.gameObject, ps.Backb));
        var frame = UiFactory.Image(root, "FocusFrame", SpriteFactory.RoundedFrame(16, 4), HudStyle.Accent);
        // The frame is only a marker, so it must not catch clicks meant for the button it
        // surrounds.
        frame.raycastTarget = false;
        frame.gameObject.SetActive(false);
        nav.highlight = frame.rectTransform;
        // Comes last, when all the buttons, including those in the hidden panels, are already
        // under the root.
        UiSounds.AddClicks(root);
    }

    /// <summary>
    /// Makes a 0.8 second glide between two stages from nine keys 0.1 seconds apart. The positions
    /// are local to the rig, which stays at the origin, so they equal world positions.
    /// </summary>
    private static void AddMove(Animation anim, string name, int from, int to)
    {
        var clip = new AnimationClip(name, 0.8f);
        var a = new Vector3(StageX[from], 0f, 0f) + CameraOffset;
        var b = new Vector3(StageX[to], 0f, 0f) + CameraOffset;
        for (int i = 0; i <= 8; i++)
        {
            // Smoothstep: the speed is zero at both ends. For the move from X -6 to 0, t = 0.25
            // gives e = 0.156 and X = -5.06, while t = 0.5 gives exactly the middle, -3.
            float t = i / 8f, e = t * t * (3f - 2f * t); // eased in and out
            clip.Position("ShowroomCamera", t * 0.8f, Vector3.Lerp(a, b, e));
        }
        anim.AddClip(clip, name);
    }

    /// <summary>The floor, the back wall, the lights and the three heroes on their turntables.</summary>
    private static void Stage(out GameObject[] models)
    {
        var stage = new GameObject("Stage");
        var floorMat = new Material("Standard") { name = "Stage floor", color = new Color(0.16f, 0.18f, 0.22f) };
        var wallMat = new Material("Standard") { name = "Stage wall", color = new Color(0.10f, 0.28f, 0.31f) };
        var discMat = new Material("Standard") { name = "Turntable", color = Color.FromHex(0xE0743A) };
        // Centred half its thickness below zero, so the floor's top lies at Y 0, where the
        // turntables begin.
        Block(stage.transform, "Floor", new Vector3(0f, -0.05f, 2f), new Vector3(26f, 0.1f, 12f), floorMat, PrimitiveType.Cube);
        Block(stage.transform, "Wall", new Vector3(0f, 4f, 5f), new Vector3(26f, 8f, 0.2f), wallMat, PrimitiveType.Cube);

        var sunObj = new GameObject("Key light");
        sunObj.transform.rotation = Quaternion.Euler(35f, 25f, 0f);
        var key = sunObj.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.96f, 0.9f);
        key.intensity = 1f;
        RenderSettings.sun = key;
        // These settings are static rather than owned by an object made here, so the shop sets
        // each one it depends on outright, including turning fog off.
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.45f, 0.50f, 0.60f);
        RenderSettings.ambientEquatorColor = new Color(0.35f, 0.36f, 0.40f);
        RenderSettings.ambientGroundColor = new Color(0.18f, 0.16f, 0.15f);
        RenderSettings.fog = false;

        models = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var x = StageX[i];
            Block(stage.transform, $"Turntable{i + 1}", new Vector3(x, 0.05f, 0f), new Vector3(2.2f, 0.1f, 2.2f), discMat, PrimitiveType.Cylinder);
            // Not a child of the model's holder, so the stage stays lit when the model is hidden.
            // With range 7 and stages 6 apart, a neighbour's standing point is about 7.06 away,
            // just out of reach, though higher points there still get some light.
            var spot = new GameObject($"Spot{i + 1}");
            spot.transform.position = new Vector3(x, 3.5f, -1.5f);
            var l = spot.AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 7f;
            l.intensity = 1.2f;
            l.color = new Color(1f, 0.92f, 0.82f);

            var holder = new GameObject($"Player{i + 1}");
            // Y 0.1 is the top of the turntable: a disc 0.1 high centred at 0.05.
            holder.transform.position = new Vector3(x, 0.1f, 0f);
            // Half a turn about the vertical, because the camera looks from the negative Z side.
            holder.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
            var puppet = PuppetBuilder.Build(PuppetLook.Hero(i + 1), PuppetBuilder.HeroSkin(i + 1));
            // Heading and turntable belong to the holder and the idle clip to the puppet beneath
            // it, so the turning and the animation act on separate objects.
            puppet.transform.SetParent(holder.transform, false);
            var idle = puppet.AddComponent<Animation>();
            var clip = PuppetClips.Get("Idle");
            idle.AddClip(clip, "Idle");
            idle.clip = clip;
            holder.AddComponent<ShowroomTurntable>();
            // Only the model in front of the camera's starting place is shown at first.
            holder.SetActive(i == 0);
            models[i] = holder;
        }
    }

    private static void Block(Transform parent, string name, Vector3 at, Vector3 size, Material mat, PrimitiveType type)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        // The cylinder mesh is two units high, so its Y scale is half the wanted height: a size of
        // 0.1 becomes a scale of 0.05. Callers can thus give full sizes for either shape.
        go.transform.localScale = type == PrimitiveType.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Create(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }

    private static Button Button(Transform root, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, Color color, Action onClick, Sprite? sprite = null)
    {
        var b = UiFactory.Button(root, name, label, size, color, sprite, 26);
        b.rectTransform.Place(anchor, at, size);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Builds a dimmed layer stretched over the root with a card holding a heading, a text and an
    /// OK button. Everything hangs below the returned object, so switching that one on or off shows
    /// or hides the whole message. The button is handed out separately because the navigator needs
    /// it as the panel's way back.
    /// </summary>
    private static GameObject MessagePanel(Transform root, string name, string heading, string text, string okName, Color color, Action ok, out Button okButton)
    {
        var p = UiFactory.Image(root, name, null, HudStyle.Dim);
        p.rectTransform.Stretch();
        var card = UiFactory.Image(p.transform, name + "Card", SpriteFactory.RoundedRect(22), HudStyle.Card, new Vector2(560f, 300f));
        card.rectTransform.Place(HudStyle.Centre, Vector2.Zero, new Vector2(560f, 300f));
        var h = UiFactory.Text(card.transform, name + "Title", heading, 40, color, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(500f, 56f));
        h.rectTransform.Place(HudStyle.Top, new Vector2(0f, -30f), new Vector2(500f, 56f));
        var t = UiFactory.Text(card.transform, name + "Text", text, 24, Color.white, TextAnchor.MiddleCenter, FontStyle.Normal, new Vector2(500f, 80f));
        t.rectTransform.Place(HudStyle.Centre, new Vector2(0f, 0f), new Vector2(500f, 80f));
        okButton = Button(card.transform, okName, "OK", HudStyle.Bottom, new Vector2(0f, 30f), new Vector2(200f, 60f), HudStyle.Calm, ok);
        p.gameObject.SetActive(false);
        return p.gameObject;
    }
}
