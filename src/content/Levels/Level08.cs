using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 8: the gangster boss's men at the east park, the boss himself down at the riverside civic square, a
/// lookout on the way between.
/// </summary>
internal static class Level08
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "East Park"));
        FightLayout.Group(level, at[0], G(), G());
        FightLayout.Group(level, LevelKit.Open(level, 216f, 130f), GF());
        FightLayout.Group(level, LevelKit.Open(level, 320f, 11f), B(), G());
    }
}
