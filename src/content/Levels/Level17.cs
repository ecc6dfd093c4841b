namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 17: a citizen on the south bank to take across the city to the north hospital; the delivery calls seven
/// fighters to the north park, the old town square and the central square.
/// </summary>
internal static class Level17
{
    public static void Build(LevelContext level)
    {
        var site = level.Places.RescueSites[2];
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, LevelKit.OnGround(level, site), 11, LevelKit.FarHospital(level, site));
        rescue.Finder.particle17 = light;
        var park = LevelKit.Square(level, "North Park");
        var fighters = LevelKit.Fighters(level, "Fighters", [park.Center, level.Places.BombSquare.Center, LevelKit.Square(level, "Central Square").Center], 7, active: false);
        var next = MissionTemplates.Destination(level.Root.transform, "DroDes", LevelKit.OnGround(level, park.Center), MissionLook.Danger, active: false);
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, park.Center) + new Vector3(0f, 1.2f, 0f));
        foreach (var drop in rescue.Drops)
        {
            drop.Enemy = fighters;
            drop.DroDes = next;
        }
    }
}
