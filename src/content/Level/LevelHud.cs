/*
 * Builds the whole level interface under one canvas and keeps references to the parts that other
 * code has to fill, show or listen to. Build is the entry point: it creates the canvas, then runs
 * one builder per group of panels, each filling its own fields. The small helpers for cards,
 * labels, buttons and arrows do the creating and placing, with colours and anchors from HudStyle.
 * No click handlers are attached here; buttons are exposed through fields or the ResultButtons
 * list for a caller to connect.
 */
namespace TarvelHero.Content;

/// <summary>
/// The level's interface: the in-game panel with countdown, health, score and on-screen controls, the tutorial
/// overlay, the mission briefing and the result, pause, rate and loading panels. Objects are named after the
/// controller fields that hold them, buttons after the operation they call.
/// </summary>
internal sealed class LevelHud
{
    /// <summary>
    /// The fields are null until Build has run, so get an instance from Build rather than from the
    /// constructor.
    /// </summary>
    public GameObject GamePnl = null!, LoadingPnl = null!, CompletePnl = null!, FailPnl = null!, PausePnl = null!, RatePnl = null!, DesPnl = null!, TutorialPnl = null!;
    public Text TimerText = null!, TutorialText = null!, DiscriptionText = null!, ProgressText = null!;
    public Text CoinsText = null!, LevelFailtext = null!, LevelCashText = null!, Levelfailcashtext = null!, TotalCashText = null!, TotalfailText = null!;
    public Slider sliderH = null!;
    public Image loadingBar = null!;
    public GameObject TutorialButton = null!, Hand = null!;
    public GameObject ArrowRun = null!, ArrowMap = null!, ArrowKick = null!, ArrowPunch = null!, ArrowJump = null!, ArrowWalk = null!, ArrowFly = null!, ArrowRope = null!;
    public GameObject Run = null!, Jump = null!, Map = null!, Kick = null!, Punch = null!, Fly = null!, flyDes = null!;
    public Button Desok = null!, Ok = null!, Pause = null!, Resume = null!, Rate = null!, RateNo = null!;
    /// <summary>
    /// Operation names repeat: "Restart" and "Menu" each occur on the complete, fail and pause
    /// panels. Connect every entry in turn; a dictionary keyed by operation would clash.
    /// </summary>
    public readonly List<(Button button, string operation)> ResultButtons = new();
    public Transform Root = null!;

    /// <summary>
    /// The order of the builders is also the drawing order, since later siblings of a canvas are
    /// drawn over earlier ones. The loading panel comes last so that it covers everything else.
    /// </summary>
    public static LevelHud Build()
    {
        var h = new LevelHud();
        var canvas = UiFactory.Canvas("LevelCanvas");
        h.Root = canvas.transform;
        h.BuildGamePanel(canvas.transform);
        h.BuildTutorial(canvas.transform);
        h.BuildBriefing(canvas.transform);
        h.BuildResults(canvas.transform);
        h.LoadingPnl = LoadingPanel.Build(canvas.transform, out h.loadingBar);
        return h;
    }

    /// <summary>
    /// Stretches to the parent, so the panel follows the canvas size instead of carrying one of its
    /// own.
    /// </summary>
    private static RectTransform FullScreen(Transform parent, string name)
    {
        var r = UiFactory.Rect(parent, name);
        r.Stretch();
        return r;
    }

    /// <summary>
    /// Anchor and offset work as a pair: the offset runs from the anchor point of the parent to the
    /// matching point of the card, so (16, -16) at the top left is a margin of 16 on both sides.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = UiFactory.Image(parent, name, SpriteFactory.RoundedRect(18), HudStyle.Card, size);
        img.rectTransform.Place(anchor, pos, size);
        return img;
    }

    /// <summary>
    /// A null colour means white; a Color cannot be a default parameter value other than its zero
    /// value, hence the nullable.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, Color? color = null)
    {
        var t = UiFactory.Text(parent, name, text, size, color ?? Color.white, align, style, box);
        t.rectTransform.Place(anchor, pos, box);
        return t;
    }

    /// <summary>
    /// Returns the button unconnected; whoever calls must store it in a field or in ResultButtons,
    /// or nothing can attach an action to it.
    /// </summary>
    private static Button Action(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var b = UiFactory.Button(parent, name, label, size, color);
        b.rectTransform.Place(anchor, pos, size);
        return b;
    }

    /// <summary>A bouncing arrow pointing at a control: it sits beside the target and points toward it.</summary>
    private static GameObject Arrow(Transform parent, string name, Vector2 anchor, Vector2 pos, ArrowDirection dir)
    {
        var img = UiFactory.Image(parent, name, SpriteFactory.Arrow(dir), HudStyle.Accent, new Vector2(64f, 64f));
        img.rectTransform.Place(anchor, pos, new Vector2(64f, 64f));
        // The arrow must not catch touches, or it would block the control it points at wherever
        // the two overlap.
        img.raycastTarget = false;
        // Added after placing, because HudPulse reads its resting position from the rectangle when
        // it starts.
        img.gameObject.AddComponent<HudPulse>();
        img.gameObject.SetActive(false); // only the tutorial shows the arrows
        return img.gameObject;
    }

    /// <summary>
    /// Children are added from back to front: the touch pad has to come before the action buttons,
    /// or it would lie over them and take their presses.
    /// </summary>
    private void BuildGamePanel(Transform canvas)
    {
        var panel = FullScreen(canvas, "GamePnl");
        GamePnl = panel.gameObject;
        var p = panel.transform;

        // Countdown at the top, in a pill.
        var timerCard = Card(p, "TimerCard", HudStyle.Top, new Vector2(0f, -16f), new Vector2(220f, 64f));
        TimerText = Label(timerCard.transform, "TimerText", " 00 : 00", 38, HudStyle.Centre, Vector2.Zero, new Vector2(220f, 64f), TextAnchor.MiddleCenter, FontStyle.Bold);

        // Health at the top left.
        var healthCard = Card(p, "HealthCard", HudStyle.TopLeft, new Vector2(16f, -16f), new Vector2(330f, 64f));
        Label(healthCard.transform, "HealthLabel", "HEALTH", 16, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 30f), TextAnchor.MiddleLeft, FontStyle.Bold, HudStyle.Muted);
        sliderH = UiFactory.Slider(healthCard.transform, "sliderH", new Vector2(210f, 20f), HudStyle.Good, new Color(1f, 1f, 1f, 0.15f), handle: false);
        sliderH.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(210f, 20f));
        // The range comes before the value because a slider clamps its value to the current range;
        // with the usual maximum of 1, setting 100 first would leave it at 1.
        sliderH.minValue = 0f;
        sliderH.maxValue = 100f;
        sliderH.value = 100f;
        // The bar only displays health, so the player must not be able to drag it.
        sliderH.interactable = false;

        // Score against the target, and pause, at the top right.
        var scoreCard = Card(p, "ScoreCard", HudStyle.TopRight, new Vector2(-96f, -16f), new Vector2(230f, 64f));
        ProgressText = Label(scoreCard.transform, "ProgressText", "0 / 0", 26, HudStyle.Centre, Vector2.Zero, new Vector2(230f, 64f), TextAnchor.MiddleCenter, FontStyle.Bold, HudStyle.Accent);
        // Pause takes the corner. Its margin of 16, its width of 64 and a gap of 16 add up to the
        // 96 by which the score card is shifted left.
        Pause = Action(p, "pause", "II", HudStyle.TopRight, new Vector2(-16f, -16f), new Vector2(64f, 64f), HudStyle.Card);

        // The map sits below the score; the minimap draws into it.
        var map = UiFactory.Image(p, "Map", SpriteFactory.Circle(256), new Color(0.10f, 0.16f, 0.22f, 0.85f), new Vector2(190f, 190f));
        map.rectTransform.Place(HudStyle.TopRight, new Vector2(-16f, -96f), new Vector2(190f, 190f));
        Label(map.transform, "MapLabel", "MAP", 16, HudStyle.Centre, Vector2.Zero, new Vector2(100f, 30f), TextAnchor.MiddleCenter, FontStyle.Bold, HudStyle.Muted);
        Map = map.gameObject;
        // The map is 190 wide and 16 from the edge, so its left side is at -206; the arrow's tip
        // ends 8 units short of it at -214. Move the two together.
        ArrowMap = Arrow(p, "ArrowMap", HudStyle.TopRight, new Vector2(-214f, -160f), ArrowDirection.Right);

        // Camera touch pad over the right half, below the buttons in drawing order.
        OnScreenControls.TouchPad(p);
        var hand = UiFactory.Image(p, "Hand", SpriteFactory.Ring(128, 10), new Color(1f, 1f, 1f, 0.9f), new Vector2(96f, 96f));
        hand.rectTransform.Place(new Vector2(0.72f, 0.45f), Vector2.Zero, new Vector2(96f, 96f));
        // The marker lies over the touch pad, so drags must pass through it to the pad.
        hand.raycastTarget = false;
        // Besides pulsing, the marker slides up to 60 units to each side of its resting place,
        // which shows the drag gesture.
        hand.gameObject.AddComponent<HudPulse>().swing = true;
        Hand = hand.gameObject;
        Hand.SetActive(false);

        // Movement stick at the bottom left.
        OnScreenControls.Joystick(p, HudStyle.ControlFill);
        ArrowWalk = Arrow(p, "ArrowWalk", HudStyle.BottomLeft, new Vector2(256f, 116f), ArrowDirection.Left);

        // Action buttons at the bottom right.
        (Jump, Punch, Kick, Run, Fly) = OnScreenControls.ActionButtons(p);
        // The fly button starts hidden and stays so until other code activates it.
        Fly.SetActive(false);
        // These offsets are set by hand to match the buttons, not computed from them, so moving a
        // button means moving its arrow too.
        ArrowJump = Arrow(p, "ArrowJump", HudStyle.BottomRight, new Vector2(-80f, 186f), ArrowDirection.Down);
        ArrowPunch = Arrow(p, "ArrowPunch", HudStyle.BottomRight, new Vector2(-208f, 160f), ArrowDirection.Down);
        ArrowKick = Arrow(p, "ArrowKick", HudStyle.BottomRight, new Vector2(-176f, 210f), ArrowDirection.Right);
        ArrowRun = Arrow(p, "ArrowRun", HudStyle.BottomRight, new Vector2(-323f, 150f), ArrowDirection.Down);
        ArrowFly = Arrow(p, "ArrowFly", HudStyle.BottomRight, new Vector2(-203f, 276f), ArrowDirection.Down);
        // The rope button itself is made in HeroControls, at -310 and 90 wide. That puts its left
        // edge at -400, and this arrow ends 10 units before it.
        ArrowRope = Arrow(p, "ArrowRope", HudStyle.BottomRight, new Vector2(-410f, 185f), ArrowDirection.Right);

        // The flight level's marker: a hint under the countdown and the compass, above the warnings' row.
        var des = Card(p, "flyDes", HudStyle.Top, new Vector2(0f, -114f), new Vector2(420f, 34f));
        Label(des.transform, "flyDesText", "Fly through the points over the city", 20, HudStyle.Centre, Vector2.Zero, new Vector2(420f, 34f), color: HudStyle.Accent);
        flyDes = des.gameObject;
        flyDes.SetActive(false);
    }

    /// <summary>
    /// The card hangs on the canvas and not on GamePnl, so it is drawn over the game panel and is
    /// shown or hidden separately from it.
    /// </summary>
    private void BuildTutorial(Transform canvas)
    {
        var card = Card(canvas, "TutorialPnl", HudStyle.Top, new Vector2(0f, -140f), new Vector2(780f, 84f));
        TutorialPnl = card.gameObject;
        // The text starts at 24 and is 620 wide, ending at 644; the button begins at 668 on the
        // 780 wide card. A wider text box would run under the button.
        TutorialText = Label(card.transform, "TutorialText", "", 24, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(620f, 76f), TextAnchor.MiddleLeft, FontStyle.Bold);
        var close = Action(card.transform, "TutorialButton", "OK", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(96f, 56f), HudStyle.Good);
        TutorialButton = close.gameObject;
        // The same button is kept twice: as a GameObject to show or hide, and as a Button to
        // listen to.
        Ok = close;
        TutorialPnl.SetActive(false);
    }

    /// <summary>
    /// Unlike the tutorial and result panels, the briefing is left active, so it is up as soon as
    /// the interface exists and has to be hidden by whoever handles START.
    /// </summary>
    private void BuildBriefing(Transform canvas)
    {
        var dim = FullScreen(canvas, "DesPnl");
        DesPnl = dim.gameObject;
        // The full-screen image both darkens the view and catches touches, which keeps the
        // controls behind it from reacting during the briefing.
        dim.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.35f);
        var card = Card(dim.transform, "DesCard", HudStyle.Centre, Vector2.Zero, new Vector2(720f, 360f));
        Label(card.transform, "DesTitle", "MISSION", 34, HudStyle.Top, new Vector2(0f, -28f), new Vector2(600f, 50f), TextAnchor.MiddleCenter, FontStyle.Bold, HudStyle.Accent);
        DiscriptionText = Label(card.transform, "DiscriptionText", "", 26, HudStyle.Centre, new Vector2(0f, 10f), new Vector2(640f, 170f));
        Desok = Action(card.transform, "Desok", "START", HudStyle.Bottom, new Vector2(0f, 28f), new Vector2(220f, 64f), HudStyle.Good);
    }

    /// <summary>
    /// Only the value text is returned, since the caption never changes. Measured from the card's
    /// middle, the caption spans -240 to 20 and the value 50 to 250, so long numbers have 200 units
    /// before they reach the box's edge.
    /// </summary>
    private Text ResultRow(Transform card, string caption, string name, float y)
    {
        Label(card, name + "Caption", caption, 24, HudStyle.Top, new Vector2(-110f, y), new Vector2(260f, 44f), TextAnchor.MiddleLeft, FontStyle.Normal, HudStyle.Muted);
        return Label(card, name, "0", 28, HudStyle.Top, new Vector2(150f, y), new Vector2(200f, 44f), TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>
    /// Returns the full-screen backdrop, which is what gets shown and hidden, and gives out the
    /// card inside it as the parent for rows and buttons. The panel is still active on return;
    /// BuildResults hides it at the end.
    /// </summary>
    private GameObject ResultPanel(Transform canvas, string name, string title, Color titleColor, out Transform card)
    {
        var dim = FullScreen(canvas, name);
        dim.gameObject.AddComponent<Image>().color = HudStyle.Dim;
        var c = Card(dim.transform, name + "Card", HudStyle.Centre, Vector2.Zero, new Vector2(640f, 440f));
        Label(c.transform, name + "Title", title, 44, HudStyle.Top, new Vector2(0f, -30f), new Vector2(600f, 64f), TextAnchor.MiddleCenter, FontStyle.Bold, titleColor);
        card = c.transform;
        return dim.gameObject;
    }

    /// <summary>
    /// The operation serves as the object's name and as the key stored with the button, so renaming
    /// it also changes what the caller sees in ResultButtons.
    /// </summary>
    private void ResultButton(Transform card, string operation, string label, float x, Color color)
    {
        var b = Action(card, operation, label, HudStyle.Bottom, new Vector2(x, 32f), new Vector2(180f, 64f), color);
        ResultButtons.Add((b, operation));
    }

    private void BuildResults(Transform canvas)
    {
        CompletePnl = ResultPanel(canvas, "CompletePnl", "LEVEL COMPLETE", HudStyle.Good, out var win);
        LevelCashText = ResultRow(win, "Level score", "LevelCashText", -120f);
        TotalCashText = ResultRow(win, "Total cash", "TotalCashText", -175f);
        CoinsText = ResultRow(win, "Coins", "CoinsText", -230f);
        // Buttons are 180 wide: three of them 200 apart leave gaps of 20, and the outer ones reach
        // 290 of the card's half width of 320.
        ResultButton(win, "Restart", "REPLAY", -200f, HudStyle.Calm);
        ResultButton(win, "Menu", "MENU", 0f, HudStyle.Card);
        ResultButton(win, "Next", "NEXT", 200f, HudStyle.Good);

        FailPnl = ResultPanel(canvas, "FailPnl", "LEVEL FAILED", HudStyle.Bad, out var lose);
        Levelfailcashtext = ResultRow(lose, "Level score", "Levelfailcashtext", -120f);
        TotalfailText = ResultRow(lose, "Total cash", "TotalfailText", -175f);
        // Despite its name, this field holds the coins value; the level score on this panel is in
        // Levelfailcashtext.
        LevelFailtext = ResultRow(lose, "Coins", "LevelFailtext", -230f);
        ResultButton(lose, "Restart", "RETRY", -110f, HudStyle.Good);
        ResultButton(lose, "Menu", "MENU", 110f, HudStyle.Card);

        PausePnl = ResultPanel(canvas, "PausePnl", "PAUSED", Color.white, out var paused);
        // Resume is kept in its own field and not in ResultButtons, so code that walks that list
        // does not reach it.
        Resume = Action(paused, "Resume", "RESUME", HudStyle.Centre, new Vector2(0f, 40f), new Vector2(260f, 64f), HudStyle.Good);
        ResultButton(paused, "Restart", "RESTART", -110f, HudStyle.Calm);
        ResultButton(paused, "Menu", "MENU", 110f, HudStyle.Card);

        // Assembled by hand because ResultPanel always makes a 640 by 440 card, and this one is
        // 600 by 300.
        var rateDim = FullScreen(canvas, "RatePnl");
        rateDim.gameObject.AddComponent<Image>().color = HudStyle.Dim;
        RatePnl = rateDim.gameObject;
        var rate = Card(rateDim.transform, "RateCard", HudStyle.Centre, Vector2.Zero, new Vector2(600f, 300f));
        Label(rate.transform, "RateTitle", "Enjoying Tarvel Hero?", 36, HudStyle.Top, new Vector2(0f, -40f), new Vector2(560f, 56f), TextAnchor.MiddleCenter, FontStyle.Bold, HudStyle.Accent);
        Label(rate.transform, "RateText", "Rate the game and help other heroes find it.", 24, HudStyle.Centre, new Vector2(0f, 10f), new Vector2(540f, 60f), color: HudStyle.Muted);
        Rate = Action(rate.transform, "Rate", "RATE", HudStyle.Bottom, new Vector2(-110f, 32f), new Vector2(180f, 64f), HudStyle.Good);
        RateNo = Action(rate.transform, "RateNo", "LATER", HudStyle.Bottom, new Vector2(110f, 32f), new Vector2(180f, 64f), HudStyle.Card);
        RatePnl.SetActive(false);

        // Each of these is a full-screen backdrop, so one left active would cover the game from
        // the start.
        CompletePnl.SetActive(false);
        FailPnl.SetActive(false);
        PausePnl.SetActive(false);
    }

}
