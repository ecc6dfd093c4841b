using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 10: the final fight at the central square, ten at once once the briefing is closed.</summary>
internal static class Level10
{
    public static void Build(LevelContext level)
    {
        var square = Square(level, "Central Square");
        var at = FightLayout.GroupCentres(level, square);
        FightLayout.Group(level, at[0], G(), GF(), G());
        FightLayout.Group(level, at[1], G(), G(), G(), GF());
        FightLayout.Group(level, at[2], G(), GF(), G());
        // All three groups come at once: a pickup over the square, above their reach, for a hero who is losing.
        LevelKit.HealthOver(level, square);
    }
}
