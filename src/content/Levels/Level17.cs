namespace TarvelHero.Content.Levels;

/// <summary>Level 17: a citizen on the south bank to take to hospital; the delivery calls seven fighters to the market square.</summary>
internal static class Level17
{
    public static void Build(LevelContext level)
    {
        var site = level.Places.RescueSites[2];
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, LevelKit.OnGround(level, site), 11);
        rescue.Finder.particle17 = light;
        var market = LevelKit.Square(level, "Market Square");
        var fighters = LevelKit.Fighters(level, "Fighters", market, 7, active: false);
        var next = MissionTemplates.Destination(level.Root.transform, "DroDes", LevelKit.OnGround(level, market.Center), MissionLook.Danger, active: false);
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, market.Center) + new Vector3(0f, 1.2f, 0f));
        foreach (var drop in rescue.Drops)
        {
            drop.Enemy = fighters;
            drop.DroDes = next;
        }
    }
}
