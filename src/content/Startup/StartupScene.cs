/*
 * Assembles the first scene: a plain camera, the advertising object and a splash canvas with
 * title, subtitle and progress bar. Build first queues the city's generation on a worker and does
 * not wait for it, so the splash is laid out while the city is being made. The finished bar is
 * handed to the SplashScreen component, and HouseOffers supplies the texts for the house
 * advertisements.
 */
namespace TarvelHero.Content;

/// <summary>The start-up scene: the advertising wrapper that boots the game, behind a splash with a progress bar.</summary>
public static class StartupScene
{
    public static void Build(Scene scene)
    {
        CityCache.Prepare(); // the menu's pictures and the levels need the city: start making it now
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.04f, 0.05f, 0.09f);

        var ads = new GameObject("Ads_Manager");
        ads.AddComponent<Ads_Manager>();
        // With another network, or none, the test fails and the offers are not even built.
        if (Ads.System.Network is HouseAdNetwork house) house.Offers = HouseOffers();

        var canvas = UiFactory.Canvas("SplashCanvas");
        var root = canvas.transform;
        var bg = UiFactory.Image(root, "Backdrop", SpriteFactory.VerticalGradient(0f), new Color(0.10f, 0.36f, 0.40f, 1f));
        bg.rectTransform.Stretch();
        HeroEmblem.Build(root, new Vector2(0f, 120f), 150f);
        var title = UiFactory.Text(root, "Title", "TARVEL HERO", 84, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(1000f, 110f));
        title.rectTransform.Place(HudStyle.Centre, new Vector2(0f, -20f), new Vector2(1000f, 110f));
        var sub = UiFactory.Text(root, "Subtitle", "one city  -  twenty missions  -  one rope", 26, HudStyle.Muted, TextAnchor.MiddleCenter, FontStyle.Normal, new Vector2(800f, 40f));
        sub.rectTransform.Place(HudStyle.Centre, new Vector2(0f, -90f), new Vector2(800f, 40f));
        var track = UiFactory.Image(root, "SplashTrack", SpriteFactory.Pill(32), new Color(1f, 1f, 1f, 0.14f), new Vector2(520f, 18f));
        track.rectTransform.Place(HudStyle.Centre, new Vector2(0f, -170f), new Vector2(520f, 18f));
        // The bar is a child of the track and stretched over it, so resizing the track resizes
        // both.
        var bar = UiFactory.Image(track.transform, "SplashBar", SpriteFactory.Pill(32), HudStyle.Accent);
        bar.rectTransform.Stretch();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        // For a filled image this is the visible fraction from 0 to 1, so the bar starts empty.
        bar.fillAmount = 0f;
        canvas.gameObject.AddComponent<SplashScreen>().progressBar = bar;
    }

    /// <summary>What the house interstitials advertise: our own levels, skins and tips.</summary>
    private static List<HouseAdOffer> HouseOffers()
    {
        // These texts are fixed, while the mission offers added below follow whatever LevelTable
        // holds.
        var list = new List<HouseAdOffer>
        {
            new("New in the shop", "Three suits for the hero: Ember, Frost and Dusk. Earn coins in missions and buy one."),
            new("Tip", "Hold Aim and fire the rope at a crate to pull it to you. Crates make fine shields."),
            new("Tip", "In flight, look where you want to go: the stick pushes along your view. Sprint doubles the thrust."),
        };
        // Missions count from 1 and rows from 0, so mission 2 reads Rows[1]. The table needs at
        // least 16 rows, or the lookup throws while the scene is being built.
        foreach (var row in new[] { 2, 5, 11, 16 })
            list.Add(new HouseAdOffer($"Mission {row}", LevelTable.Rows[row - 1].Mission.Trim()));
        return list;
    }
}
