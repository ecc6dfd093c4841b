using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 12: criminals in the riverside park, and more of them in pairs across the south end: on the civic square,
/// in front of the fire station and by the police station.
/// </summary>
internal static class Level12
{
    public static void Build(LevelContext level)
    {
        var park = FightLayout.GroupCentres(level, Square(level, "Riverside Park"));
        FightLayout.Group(level, park[0], G());
        FightLayout.Group(level, park[1], GF());
        var civic = LevelKit.Open(level, -6f, -309f);
        FightLayout.Group(level, civic, G(), GF());
        FightLayout.Group(level, LevelKit.Open(level, 97f, -217f), G(), G());
        FightLayout.Group(level, LevelKit.Open(level, 320f, -300f), G(), G());
        LevelKit.HealthOver(level, civic);
    }
}
