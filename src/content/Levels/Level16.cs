namespace TarvelHero.Content.Levels;

/// <summary>Level 16: twenty-three beacons over and between the towers, high and low; the last reveals the green point.</summary>
internal static class Level16
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        var points = new List<Vector3>();
        points.AddRange(LevelKit.Pick(pl.FlightCourse, 0, 2, 12));
        points.AddRange(LevelKit.Pick(pl.TowerRings, 0, 1, 11));
        for (int i = 1; points.Count < 23; i += 2) points.Add(pl.FlightCourse[i % pl.FlightCourse.Length]);
        var (mark, green) = LevelKit.FinalPoint(level, pl.Rooftops[1] + new Vector3(0f, 25f, 0f));
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", points, mark, green);
    }
}
