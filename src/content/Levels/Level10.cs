using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 10: the final fight at the central square.</summary>
internal static class Level10
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "Central Square"));
        FightLayout.Group(level, at[0], G(), GF(), G());
        FightLayout.Group(level, at[1], G(), G(), G(), GF());
        FightLayout.Group(level, at[2], G(), GF(), G());
    }
}
