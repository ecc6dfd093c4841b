using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 15: gangsters at the police station, police men fighting beside them.</summary>
internal static class Level15
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.City.Buildings[level.Places.PoliceStationId].Entrance);
        FightLayout.Group(level, at[0], G(), G(), P(), P());
        FightLayout.Group(level, at[1], G(), GF(), G());
        FightLayout.Group(level, at[2], G(), GF());
    }
}
