using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 8: the gangster boss's men at the east park and along the avenue west of it, a lookout on the way south,
/// the boss himself on the riverside civic square by the east hospital, up from the quay.
/// </summary>
internal static class Level08
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "East Park"))[0], G());
        FightLayout.Group(level, LevelKit.Open(level, 170f, 240f), G());
        FightLayout.Group(level, LevelKit.Open(level, 250f, 136f), GF());
        // On the pavement along the square's north edge, open to the sky and far up from the quay; the lanes between
        // the hospital's wings are too narrow to fight in.
        var boss = LevelKit.Open(level, 320f, 54f);
        FightLayout.Group(level, boss, B(), G());
        // The boss takes a long while to bring down: two pickups above the fight for a hero who is losing.
        LevelKit.HealthOver(level, boss);
        LevelKit.HealthOver(level, LevelKit.Open(level, 290f, 54f), "Health2");
    }
}
