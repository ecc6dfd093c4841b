using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 12: criminals in the riverside park.</summary>
internal static class Level12
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "Riverside Park"));
        FightLayout.Group(level, at[0], G(), GF(), G());
        FightLayout.Group(level, at[1], G(), G(), GF());
        FightLayout.Group(level, at[2], G(), G());
    }
}
