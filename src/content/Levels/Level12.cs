using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 12: criminals across the whole south of the city, one or two to a place: by the riverside park, on the civic
/// square by the burning building, on the civic square of the south end, in front of the fire station, on the market
/// square and in front of the police station.
/// </summary>
internal static class Level12
{
    public static void Build(LevelContext level)
    {
        // The park's south side, away from the quay.
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "Riverside Park"))[0], G());
        FightLayout.Group(level, LevelKit.Open(level, -260f, -222f), G(), GF());
        var civic = LevelKit.Open(level, -6f, -300f);
        FightLayout.Group(level, civic, G(), GF());
        FightLayout.Group(level, LevelKit.Open(level, 97f, -244f), G());
        FightLayout.Group(level, LevelKit.Open(level, 181f, -285f), G());
        FightLayout.Group(level, LevelKit.Open(level, 310f, -358f), G());
        LevelKit.HealthOver(level, civic);
    }
}
