using static TarvelHero.Content.Levels.Fighters;

namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 12: criminals one to a place, right round the city: by the riverside park, across the river at the west
/// edge, south of downtown, at the north edge, in the north-east corner, on the east edge north of the hospital, by
/// the police station and at the south end. Each next one stands about 350 m on and nearer than any other, so the
/// hunt crosses the whole city instead of clearing one square.
/// </summary>
internal static class Level12
{
    public static void Build(LevelContext level)
    {
        // The park's south side, away from the quay.
        FightLayout.Group(level, FightLayout.GroupCentres(level, Square(level, "Riverside Park"))[0], G());
        FightLayout.Group(level, LevelKit.Open(level, -360f, 140f), GF());
        var south = LevelKit.Open(level, -18f, 57f);
        FightLayout.Group(level, south, G());
        LevelKit.HealthOver(level, south);
        FightLayout.Group(level, LevelKit.Open(level, 1f, 360f), G());
        FightLayout.Group(level, LevelKit.Open(level, 360f, 360f), GF());
        var east = LevelKit.Open(level, 360f, 20f);
        FightLayout.Group(level, east, G());
        LevelKit.HealthOver(level, east, "Health2");
        FightLayout.Group(level, LevelKit.Open(level, 358f, -343f), G());
        FightLayout.Group(level, LevelKit.Open(level, 20f, -360f), GF());
    }
}
