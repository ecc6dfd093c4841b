using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 18: dangerous enemies all over the old town and downtown: in the north park, at the north hospital's square,
/// in the old town square, in the central square and at the tower plaza.
/// </summary>
internal static class Level18
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "North Park"))[0], G(), GF());
        var hospital = LevelKit.Open(level, -325f, 285f);
        FightLayout.Group(level, hospital, G(), G(), GF());
        LevelKit.HealthOver(level, hospital);
        FightLayout.Group(level, level.Places.BombSquare.Center, GF(), G(), G());
        var central = LevelKit.Open(level, -106f, 25f);
        FightLayout.Group(level, central, G());
        LevelKit.HealthOver(level, central, "Health2");
        FightLayout.Group(level, Square(level, "Tower Plaza"), G());
    }
}
