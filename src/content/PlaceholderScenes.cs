namespace TarvelHero.Content;

/// <summary>Minimal scenes that stand in until the real ones are built: start-up hands over to the menu.</summary>
internal static class PlaceholderScenes
{
    public static void BuildStartup(Scene scene)
    {
        var boot = new GameObject("Boot");
        boot.AddComponent<StartupLoader>();
    }

    public static void BuildShop(Scene scene) => new GameObject("ShopRoot");
}
