using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 14: enemies along the north quay.</summary>
internal static class Level14
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "North Quay"));
        FightLayout.Group(level, at[0], G(), G(), GF());
        FightLayout.Group(level, at[1], G(), GF(), G(), G());
        FightLayout.Group(level, at[2], G(), GF(), G());
    }
}
