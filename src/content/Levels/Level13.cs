namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 13, between the towers: seven rings, then ten more and a gate appear. Eighteen win in any order; the gate
/// taken as the seventeenth also shows a green bonus point.
/// </summary>
internal static class Level13
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        var rings = pl.TowerRings;
        var second = LevelKit.Group(level, "UpperRings", active: false);
        LevelKit.Rings(level, level.Root.transform, "Ring", rings[..7], second);
        var upper = new List<Vector3>(rings[7..]);
        // The gaps between the crowns, a little above them.
        for (int i = 1; i < pl.FlightCourse.Length && upper.Count < 10; i += 4) upper.Add(pl.FlightCourse[i]);
        LevelKit.Rings(level, second.transform, "UpperRing", upper, null);
        var (mark, green) = LevelKit.FinalPoint(level, pl.Rooftops[0] + new Vector3(0f, 30f, 0f));
        LevelKit.Checkpoints(level, second.transform, "Gate", [pl.Downtown with { Y = pl.Rooftops[^1].Y + 20f }], mark, green, ring: true);
    }
}
