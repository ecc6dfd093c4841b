namespace TarvelHero.Content.Levels;

/// <summary>Level 2, the first flight: seven beacons round the downtown towers; the seventh reveals the green point.</summary>
internal static class Level02
{
    public static void Build(LevelContext level)
    {
        var course = level.Places.FlightCourse;
        var points = LevelKit.Pick(course, 1, Math.Max(1, course.Length / 8), 8);
        var (mark, green) = LevelKit.FinalPoint(level, points[^1]);
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", points[..^1], mark, green);
    }
}
