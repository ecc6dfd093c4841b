using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 8: the gangster boss and his men in the east park.</summary>
internal static class Level08
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "East Park"));
        FightLayout.Group(level, at[0], G(), G());
        FightLayout.Group(level, at[1], B(), G());
        FightLayout.Group(level, at[2], GF());
    }
}
