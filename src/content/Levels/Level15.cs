using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 15: gangsters one to a place right across the city, the first at the police station with two police men
/// fighting it: then the burning building's street, the old town's west side with a police man, the tower plaza, the
/// north hospital's corner, the north-east and last the far south-west corner. Each next one is the nearest left, but
/// the one after it lies back across the city, so the call for help takes the hero over the whole map.
/// </summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.City.Buildings[level.Places.PoliceStationId].Entrance);
        FightLayout.Group(level, at[0], G(), P(), P());
        FightLayout.Group(level, LevelKit.Open(level, -219f, -177f), GF());
        var west = LevelKit.Open(level, -279f, 1f);
        FightLayout.Group(level, west, G(), P());
        LevelKit.HealthOver(level, west);
        FightLayout.Group(level, LevelKit.Open(level, -40f, 200f), GF());
        FightLayout.Group(level, LevelKit.Open(level, -320f, 360f), G());
        FightLayout.Group(level, LevelKit.Open(level, 300f, 360f), G());
        FightLayout.Group(level, LevelKit.Open(level, -360f, -360f), G());
    }
}
