namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 5: an injured citizen in the far south-east corner, by the police station, across the whole city from the
/// spawn in the north-west; the hospital that takes them is the north-west one, back across the city by the start.
/// </summary>
internal static class Level05
{
    public static void Build(LevelContext level)
    {
        var site = LevelKit.Open(level, 368f, -368f);
        var light = LevelKit.Emergency(level, site);
        var rescue = LevelKit.RescueChain(level, site, 7, LevelKit.FarHospital(level, site));
        rescue.Finder.Particles = light;
    }
}
