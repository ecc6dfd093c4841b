using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 15: gangsters at the police station, at the market square, on the civic square to the west, on the civic
/// square by the burning building, in the riverside park and across the river at the central square and the tower
/// plaza; police men fight beside them at the station and in the west.
/// </summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.City.Buildings[level.Places.PoliceStationId].Entrance);
        FightLayout.Group(level, at[0], G(), P(), P());
        FightLayout.Group(level, Square(level, "Market Square"), GF());
        var civic = LevelKit.Open(level, -6f, -300f);
        FightLayout.Group(level, civic, G(), P());
        FightLayout.Group(level, LevelKit.Open(level, -260f, -222f), GF(), P());
        FightLayout.Group(level, LevelKit.Open(level, -325f, -165f), G());
        FightLayout.Group(level, LevelKit.Open(level, -106f, 25f), G());
        FightLayout.Group(level, Square(level, "Tower Plaza"), G());
        // In the middle of the fights, so every one of them is in sight from it.
        LevelKit.HealthOver(level, civic);
    }
}
