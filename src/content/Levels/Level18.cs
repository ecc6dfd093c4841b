using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 18: dangerous enemies in the north park.</summary>
internal static class Level18
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "North Park"));
        FightLayout.Group(level, at[0], G(), GF(), G());
        FightLayout.Group(level, at[1], G(), G(), GF(), G());
        FightLayout.Group(level, at[2], GF(), G(), G());
    }
}
