using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>Level 19: the gangster boss and his men in the old town square.</summary>
internal static class Level19
{
    public static void Build(LevelContext level)
    {
        var at = FightLayout.GroupCentres(level, level.Places.BombSquare.Center);
        FightLayout.Group(level, at[0], G(), GF());
        FightLayout.Group(level, at[1], G());
        FightLayout.Group(level, at[2], B(), G());
        // The boss fight is the longest of the game: a pickup over the square, above the fighters' reach, lets a
        // hero who is losing fly up and come back.
        var square = level.Places.BombSquare.Center;
        MissionTemplates.Health(level.Root.transform, "Health", LevelKit.OnGround(level, square) + new Vector3(0f, 3f, 0f));
    }
}
