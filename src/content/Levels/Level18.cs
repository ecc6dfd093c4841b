using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 18: dangerous enemies in the north park, at the north hospital's square and in the old town square.</summary>
internal static class Level18
{
    public static void Build(LevelContext level)
    {
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "North Park"))[0], G(), GF(), G());
        var hospital = LevelKit.Open(level, -325f, 290f);
        FightLayout.Group(level, hospital, G(), G(), GF(), G());
        LevelKit.HealthOver(level, hospital);
        FightLayout.Group(level, level.Places.BombSquare.Center, GF(), G(), G());
    }
}
