using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 19: the gangster boss's four men, one to a place, in the old town square, in the central square, at the
/// tower plaza and up by the north avenue; the boss himself waits in the north park. All five are the target.
/// </summary>
internal static class Level19
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, FightLayout.GroupCentres(level, level.Places.BombSquare.Center)[0], G());
        FightLayout.Group(level, LevelKit.Open(level, -106f, 25f), G());
        FightLayout.Group(level, Square(level, "Tower Plaza"), GF());
        FightLayout.Group(level, LevelKit.Open(level, -175f, 360f), G());
        var park = Square(level, "North Park");
        FightLayout.Group(level, park, B());
        // The boss fight is the longest of the game: two pickups over the park, above the fighters' reach, let a
        // hero who is losing fly up and come back.
        LevelKit.HealthOver(level, park);
        LevelKit.HealthOver(level, LevelKit.Open(level, park.X + 30f, park.Z), "Health2");
    }
}
