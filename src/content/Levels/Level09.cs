namespace TarvelHero.Content.Levels;

/// <summary>Level 9: a citizen to carry to hospital in the west, and the gangster boss with four of his men in the riverside park.</summary>
internal static class Level09
{
    public static void Build(LevelContext level)
    {
        var site = level.Places.RescueSites[1];
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, LevelKit.OnGround(level, site), 9);
        rescue.Finder.particle9 = light;
        LevelKit.Fighters(level, "Gangsters", LevelKit.Square(level, "Riverside Park"), 5, active: true, boss: true);
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, LevelKit.Square(level, "Riverside Park").Center) + new Vector3(0f, 1.2f, 0f));
    }
}
