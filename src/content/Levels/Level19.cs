using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 19: the gangster boss's men in the old town square and at the central square; the boss himself waits
/// with his bodyguard in the north park.
/// </summary>
internal static class Level19
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.Places.BombSquare.Center);
        FightLayout.Group(level, at[0], G(), GF());
        FightLayout.Group(level, Square(level, "Central Square"), G());
        var park = Square(level, "North Park");
        FightLayout.Group(level, park, B(), G());
        // The boss fight is the longest of the game: a pickup over the park, above the fighters' reach, lets a
        // hero who is losing fly up and come back.
        LevelKit.HealthOver(level, park);
    }
}
