using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 6: at the market square: gangsters in three groups, two police men fighting beside them.</summary>
internal static class Level06
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, Square(level, "Market Square"));
        FightLayout.Group(level, at[0], G(), GF(), P());
        FightLayout.Group(level, at[1], G(), G(), P());
        FightLayout.Group(level, at[2], GF());
    }
}
