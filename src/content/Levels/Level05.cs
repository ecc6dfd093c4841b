namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 5: an injured citizen at the far south-west of the city, across it from the spawn; carry them back over
/// the river to the east hospital.
/// </summary>
internal static class Level05
{
    public static void Build(LevelContext level)
    {
        var site = LevelKit.Open(level, -345f, -335f);
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, site, 7, LevelKit.FarHospital(level, site));
        rescue.Finder.Particles = light;
    }
}
