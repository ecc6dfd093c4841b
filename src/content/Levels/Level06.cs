using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 6: the police are fighting gangsters across the south end: at the market square, in front of the fire
/// station, on the civic square to the west and in the riverside park, each fight with a police man in it; one more
/// gangster waits alone on the civic square by the burning building.
/// </summary>
internal static class Level06
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "Market Square"));
        FightLayout.Group(level, at[0], G(), P());
        FightLayout.Group(level, LevelKit.Open(level, 97f, -244f), G(), P());
        FightLayout.Group(level, LevelKit.Open(level, -6f, -309f), GF(), P());
        FightLayout.Group(level, Square(level, "Riverside Park"), G(), P());
        FightLayout.Group(level, LevelKit.Open(level, -260f, -222f), GF());
    }
}
