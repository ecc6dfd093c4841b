/*
 * Pairs each build index and name with the method that builds that scene and registers the four
 * with the runtime, so code can refer to scenes by constant.
 */
namespace TarvelHero.Content;

/// <summary>The game's scenes by build index.</summary>
public static class SceneList
{
    public const int Startup = 0, Menu = 1, Level = 2, Shop = 3;

    public static void RegisterAll(Runtime rt)
    {
        rt.Scenes.Register(new SceneDefinition(Startup, "Startup", StartupScene.Build));
        rt.Scenes.Register(new SceneDefinition(Menu, "Menu", MenuScene.Build));
        rt.Scenes.Register(new SceneDefinition(Level, "Level", LevelScene.Build));
        rt.Scenes.Register(new SceneDefinition(Shop, "Shop", ShopScene.Build));
    }
}
