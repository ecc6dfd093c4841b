using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 12: criminals in the riverside park, and more of them in pairs across the south end: by the burning
/// building's block, on the civic square and at the market square.
/// </summary>
internal static class Level12
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "Riverside Park"))[0], G(), GF());
        FightLayout.Group(level, LevelKit.Open(level, -226f, -200f), G(), G());
        var civic = LevelKit.Open(level, -6f, -309f);
        FightLayout.Group(level, civic, G(), GF());
        FightLayout.Group(level, Square(level, "Market Square"), G(), G());
        LevelKit.HealthOver(level, civic);
    }
}
