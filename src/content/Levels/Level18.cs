using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 18: dangerous enemies all over the old town and downtown, a pair at the north park and the rest one to a
/// place: at the north hospital's square, along the north avenues, in the old town square, in the central square,
/// at the tower plaza and by the downtown towers' north side.
/// </summary>
internal static class Level18
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "North Park"))[0], G(), GF());
        var hospital = LevelKit.Open(level, -325f, 285f);
        FightLayout.Group(level, hospital, G());
        LevelKit.HealthOver(level, hospital);
        FightLayout.Group(level, LevelKit.Open(level, -220f, 245f), GF());
        FightLayout.Group(level, LevelKit.Open(level, -175f, 360f), G());
        FightLayout.Group(level, level.Places.BombSquare.Center, G());
        var central = LevelKit.Open(level, -106f, 25f);
        FightLayout.Group(level, central, G());
        LevelKit.HealthOver(level, central, "Health2");
        FightLayout.Group(level, Square(level, "Tower Plaza"), G());
        FightLayout.Group(level, LevelKit.Open(level, 40f, 245f), GF());
        FightLayout.Group(level, LevelKit.Open(level, -75f, 275f), G());
    }
}
