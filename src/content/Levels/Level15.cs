using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 15: gangsters at the police station, at the market square, on the civic square to the west and by the
/// burning building's block, police men fighting beside them at the station and in the west.
/// </summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.City.Buildings[level.Places.PoliceStationId].Entrance);
        FightLayout.Group(level, at[0], G(), G(), P(), P());
        var market = Square(level, "Market Square");
        FightLayout.Group(level, market, G(), GF());
        FightLayout.Group(level, LevelKit.Open(level, -6f, -309f), G(), GF(), P());
        FightLayout.Group(level, LevelKit.Open(level, -226f, -200f), G());
        LevelKit.HealthOver(level, market);
    }
}
