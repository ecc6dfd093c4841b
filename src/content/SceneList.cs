namespace TarvelHero.Content;

/// <summary>The game's scenes by build index, and the demo scenes the desktop can show with --demo.</summary>
public static class SceneList
{
    public const int Startup = 0, Menu = 1, Level = 2, Shop = 3;

    public static void RegisterAll(Runtime rt)
    {
        rt.Scenes.Register(new SceneDefinition(Startup, "Startup", PlaceholderScenes.BuildStartup));
        rt.Scenes.Register(new SceneDefinition(Menu, "Menu", MenuScene.Build));
        rt.Scenes.Register(new SceneDefinition(Level, "Level", LevelScene.Build));
        rt.Scenes.Register(new SceneDefinition(Shop, "Shop", PlaceholderScenes.BuildShop));
    }

    /// <summary>Demo scenes by name; each builds a self-contained scene for looking at one part of the engine.</summary>
    public static readonly Dictionary<string, Action<Scene>> Demos = new(StringComparer.Ordinal)
    {
        ["core"] = CoreDemo.Build,
        ["render"] = RenderDemo.Build,
        ["physics"] = PhysicsDemo.Build,
        ["city"] = CityDemo.Build,
        ["city-street"] = CityDemo.BuildStreet,
        ["city-roof"] = CityDemo.BuildRooftop,
        ["city-fly"] = CityDemo.BuildFlyover,
        ["crowd"] = CrowdDemo.Build,
        ["ui"] = UiDemo.Build,
        ["showcase"] = AnimationShowcase.Build,
        ["hero"] = HeroDemo.Build,
    };
}
