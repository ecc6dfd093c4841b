using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 10: the final fight, three gangs at the central square and a fourth up the street in the old town square.</summary>
internal static class Level10
{
    public static void Build(LevelContext level)
    {
        // Apart on the square, so each gang is fought in turn rather than all ten at once.
        FightLayout.Group(level, LevelKit.Open(level, -132f, -15f), G(), GF(), G());
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "Central Square"))[0], G(), G());
        FightLayout.Group(level, LevelKit.Open(level, -140f, 42f), G(), GF());
        FightLayout.Group(level, level.Places.BombSquare.Center, G(), GF(), G());
        // A pickup over the middle of the square, above the fighters' reach, for a hero who is losing.
        LevelKit.HealthOver(level, Square(level, "Central Square"));
    }
}
