namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 11, low over the river: seven rings down its length; the seventh reveals four ring gates on the way back,
/// and the gate that makes 330 the green finish.
/// </summary>
internal static class Level11
{
    public static void Build(LevelContext level)
    {
        var course = level.Places.RiverRings;
        var gates = LevelKit.Group(level, "RiverGates", active: false);
        var outward = LevelKit.Pick(course, 0, 2, 7);
        var back = new List<Vector3>();
        for (int i = course.Length - 2; i >= 1 && back.Count < 5; i -= 3) back.Add(course[i] + new Vector3(0f, 3f, 0f));
        LevelKit.Rings(level, level.Root.transform, "Ring", outward, gates);
        var (mark, green) = LevelKit.FinalPoint(level, back[^1]);
        LevelKit.Checkpoints(level, gates.transform, "Gate", back[..4], mark, green, ring: true);
    }
}
