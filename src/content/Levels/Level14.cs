using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 14: enemies up the street from the north quay, in the central square, in the old town square, in the north park
/// beyond it and at the tower plaza.
/// </summary>
internal static class Level14
{
    public static void Build(LevelContext level)
    {
        // The first group up the street from the quay, not on its narrow strip: a blow there can throw the hero in the river.
        var central = Square(level, "Central Square");
        FightLayout.Group(level, FightLayout.GroupCentres(level, central)[0], G(), G(), GF());
        FightLayout.Group(level, central, G(), GF());
        FightLayout.Group(level, level.Places.BombSquare.Center, G(), G(), GF());
        FightLayout.Group(level, Square(level, "North Park"), G());
        FightLayout.Group(level, Square(level, "Tower Plaza"), G());
        LevelKit.HealthOver(level, level.Places.BombSquare.Center);
    }
}
