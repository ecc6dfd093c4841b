namespace TarvelHero.Content;

/// <summary>The menu: the game's title, the coin balance and cash total, and the twenty levels to choose from.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.06f, 0.08f, 0.13f);

        var canvas = UiFactory.Canvas("MenuCanvas");
        var root = canvas.transform;
        var bg = UiFactory.Image(root, "Backdrop", SpriteFactory.VerticalGradient(0f), new Color(0.16f, 0.30f, 0.55f, 1f));
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;

        var title = UiFactory.Text(root, "Title", "TARVEL HERO", 72, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(900f, 100f));
        title.rectTransform.Place(HudStyle.Top, new Vector2(0f, -40f), new Vector2(900f, 100f));
        var sub = UiFactory.Text(root, "Subtitle", "Choose a mission", 28, HudStyle.Muted, TextAnchor.MiddleCenter, FontStyle.Normal, new Vector2(600f, 40f));
        sub.rectTransform.Place(HudStyle.Top, new Vector2(0f, -138f), new Vector2(600f, 40f));

        var wallet = UiFactory.Image(root, "Wallet", SpriteFactory.RoundedRect(18), HudStyle.Card, new Vector2(300f, 100f));
        wallet.rectTransform.Place(HudStyle.TopRight, new Vector2(-24f, -24f), new Vector2(300f, 100f));
        Caption(wallet.transform, "CoinsCaption", "Coins", -26f);
        var coins = Value(wallet.transform, "CoinsText", -26f);
        Caption(wallet.transform, "CashCaption", "Cash", -68f);
        var cash = Value(wallet.transform, "CashText", -68f);

        var menu = canvas.gameObject.AddComponent<LevelMenu>();
        var grid = UiFactory.Rect(root, "Levels", new Vector2(1000f, 420f));
        grid.Place(HudStyle.Centre, new Vector2(0f, -60f), new Vector2(1000f, 420f));
        var buttons = new Button[20];
        var locks = new GameObject[20];
        for (int i = 0; i < 20; i++)
        {
            int level = i + 1;
            int col = i % 5, row = i / 5;
            var b = UiFactory.Button(grid.transform, $"Level{level}", level.ToString(), new Vector2(170f, 88f), HudStyle.Calm, fontSize: 34);
            b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2((col - 2) * 196f, -row * 108f - 6f), new Vector2(170f, 88f));
            b.onClick.AddListener(() => menu.playlevel(level));
            var lockIcon = UiFactory.Image(b.transform, "Lock", SpriteFactory.Lock(64), new Color(1f, 1f, 1f, 0.85f), new Vector2(40f, 40f));
            lockIcon.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(36f, 36f));
            lockIcon.raycastTarget = false;
            buttons[i] = b;
            locks[i] = lockIcon.gameObject;
        }

        var loading = LoadingPanel.Build(root, out var bar);

        menu.levelButtons = buttons;
        menu.locks = locks;
        menu.coinsText = coins;
        menu.cashText = cash;
        menu.loadingPanel = loading;
        menu.loadingBar = bar;

        var music = canvas.gameObject.AddComponent<AudioSource>();
        music.clip = SoundBank.MenuMusic;
        music.loop = true;
        music.volume = Settings.GetFloat(ProgressKeys.MusicVolume, 1f) * 0.6f;
        UiSounds.AddClicks(root);
    }

    private static void Caption(Transform parent, string name, string text, float y)
    {
        var t = UiFactory.Text(parent, name, text, 22, HudStyle.Muted, TextAnchor.MiddleLeft, FontStyle.Normal, new Vector2(130f, 36f));
        t.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, y + 18f), new Vector2(130f, 36f));
    }

    private static Text Value(Transform parent, string name, float y)
    {
        var t = UiFactory.Text(parent, name, "0", 28, Color.white, TextAnchor.MiddleRight, FontStyle.Bold, new Vector2(140f, 36f));
        t.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, y + 18f), new Vector2(140f, 36f));
        return t;
    }
}
