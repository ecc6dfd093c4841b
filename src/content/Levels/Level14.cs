using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 14: enemies on the north quay, in the central square, in the old town square, in the north park
/// beyond it and at the tower plaza.
/// </summary>
internal static class Level14
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, Square(level, "North Quay"), G(), G(), GF());
        FightLayout.Group(level, Square(level, "Central Square"), G(), GF());
        FightLayout.Group(level, level.Places.BombSquare.Center, G(), G(), GF());
        FightLayout.Group(level, Square(level, "North Park"), G());
        FightLayout.Group(level, Square(level, "Tower Plaza"), G());
        LevelKit.HealthOver(level, level.Places.BombSquare.Center);
    }
}
