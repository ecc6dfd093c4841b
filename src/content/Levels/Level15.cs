using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 15: gangsters at the police station, at the market square, on the civic square to the west, in the
/// riverside park and across the river at the central square; police men fight beside them at the station and in the west.
/// </summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.City.Buildings[level.Places.PoliceStationId].Entrance);
        FightLayout.Group(level, at[0], G(), G(), P(), P());
        FightLayout.Group(level, Square(level, "Market Square"), GF());
        var civic = LevelKit.Open(level, -6f, -309f);
        FightLayout.Group(level, civic, G(), GF(), P());
        FightLayout.Group(level, Square(level, "Riverside Park"), G());
        FightLayout.Group(level, Square(level, "Central Square"), G());
        // In the middle of the fights, so every one of them is in sight from it.
        LevelKit.HealthOver(level, civic);
    }
}
