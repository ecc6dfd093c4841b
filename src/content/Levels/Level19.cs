using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 19: the gangster boss's men in the old town square, at the north hospital's square, in the central
/// square and at the tower plaza; the boss himself waits with his bodyguard in the north park.
/// </summary>
internal static class Level19
{
    public static void Build(LevelContext level)
    {
        // One man to a place, spread over the old town and downtown.
        FightLayout.Group(level, level.Places.BombSquare.Center, G());
        FightLayout.Group(level, LevelKit.Open(level, -325f, 285f), GF());
        FightLayout.Group(level, LevelKit.Open(level, -106f, 25f), G());
        FightLayout.Group(level, Square(level, "Tower Plaza"), G());
        var park = Square(level, "North Park");
        FightLayout.Group(level, park, B(), G());
        // The boss fight is the longest of the game: a pickup over the park, above the fighters' reach, lets a
        // hero who is losing fly up and come back.
        LevelKit.HealthOver(level, park);
    }
}
