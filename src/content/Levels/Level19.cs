using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 19: the gangster boss and his men in the old town square.</summary>
internal static class Level19
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.Places.BombSquare.Center);
        FightLayout.Group(level, at[0], G(), GF());
        FightLayout.Group(level, at[1], B(), G());
        FightLayout.Group(level, at[2], G());
    }
}
