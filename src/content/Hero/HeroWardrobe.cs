namespace TarvelHero.Content;

/// <summary>The level's wardrobe: dresses the hero in the skin chosen in the shop when the level starts.</summary>
public static class HeroWardrobe
{
    public static PlayerTextures Add()
    {
        var go = new GameObject("PlayerTextures");
        var t = go.AddComponent<PlayerTextures>();
        t.P1 = PuppetBuilder.HeroSkin(1);
        t.P2 = PuppetBuilder.HeroSkin(2);
        t.P3 = PuppetBuilder.HeroSkin(3);
        return t;
    }
}
