namespace TarvelHero.Content.Levels;

/// <summary>Level 5: an injured citizen at a house door in the north-east; carry them to a hospital.</summary>
internal static class Level05
{
    public static void Build(LevelContext level)
    {
        var site = level.Places.RescueSites[0];
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, LevelKit.OnGround(level, site), 7);
        rescue.Finder.Particles = light;
    }
}
