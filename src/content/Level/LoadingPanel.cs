namespace TarvelHero.Content;

/// <summary>The full-screen "LOADING" panel with its progress bar, shared by the menu and the level.</summary>
internal static class LoadingPanel
{
    /// <summary>Builds "LoadingPnl" (hidden) under <paramref name="parent"/>; <paramref name="bar"/> is the filled "loadingBar".</summary>
    public static GameObject Build(Transform parent, out Image bar)
    {
        var full = UiFactory.Rect(parent, "LoadingPnl");
        full.Stretch();
        full.gameObject.AddComponent<Image>().color = new Color(0.04f, 0.05f, 0.08f, 1f);
        var title = UiFactory.Text(full.transform, "LoadingTitle", "LOADING", 40, HudStyle.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, new Vector2(600f, 60f));
        title.rectTransform.Place(HudStyle.Centre, new Vector2(0f, 50f), new Vector2(600f, 60f));
        var track = UiFactory.Image(full.transform, "LoadingTrack", SpriteFactory.Pill(32), new Color(1f, 1f, 1f, 0.12f), new Vector2(560f, 22f));
        track.rectTransform.Place(HudStyle.Centre, new Vector2(0f, -20f), new Vector2(560f, 22f));
        bar = UiFactory.Image(track.transform, "loadingBar", SpriteFactory.Pill(32), HudStyle.Accent);
        bar.rectTransform.Stretch();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        full.gameObject.SetActive(false);
        return full.gameObject;
    }
}
