using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 14: enemies in the middle of the central square up from the north quay, in the old town square, at the north
/// hospital's square, at the tower plaza and across downtown on the riverside civic square by the east hospital.
/// </summary>
internal static class Level14
{
    public static void Build(LevelContext level)
    {
        // The square's north half, not the street by the quay: a blow there can throw the hero in the river.
        var central = LevelKit.Open(level, -106f, 25f);
        FightLayout.Group(level, central, G(), G(), GF());
        FightLayout.Group(level, level.Places.BombSquare.Center, G());
        FightLayout.Group(level, LevelKit.Open(level, -325f, 285f), GF());
        FightLayout.Group(level, Square(level, "Tower Plaza"), G(), GF(), G());
        // On the pavement along the square's north edge: the lanes between the hospital's wings are too narrow to fight in.
        FightLayout.Group(level, LevelKit.Open(level, 320f, 54f), G(), G());
        LevelKit.HealthOver(level, central);
    }
}
