using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 15: gangsters one to a place right round the city, the first at the police station with two police men
/// fighting it: then the south hospital's street, the south-west corner, the west edge with a police man, the north
/// park's corner, the central avenue east of downtown and the north-east corner. Each next one stands about 350 m on
/// and nearer than any other, so the call for help takes the hero across the whole city.
/// </summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.City.Buildings[level.Places.PoliceStationId].Entrance);
        FightLayout.Group(level, at[0], G(), P(), P());
        FightLayout.Group(level, LevelKit.Open(level, -2f, -360f), GF());
        FightLayout.Group(level, LevelKit.Open(level, -360f, -340f), G());
        var west = LevelKit.Open(level, -360f, 20f);
        FightLayout.Group(level, west, G(), P());
        LevelKit.HealthOver(level, west);
        FightLayout.Group(level, LevelKit.Open(level, -80f, 241f), GF());
        FightLayout.Group(level, LevelKit.Open(level, 200f, 20f), G());
        FightLayout.Group(level, LevelKit.Open(level, 360f, 340f), G());
    }
}
