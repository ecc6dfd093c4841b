namespace TarvelHero.Content.Levels;

/// <summary>Level 20: the whole course round the downtown towers; the twenty-third beacon reveals six more at the top.</summary>
internal static class Level20
{
    public static void Build(LevelContext level)
    {
        var course = level.Places.FlightCourse;
        var last = LevelKit.Group(level, "LastBeacons", active: false);
        var mark = MissionTemplates.Destination(level.Root.transform, "InGameDes", LevelKit.OnGround(level, level.Places.Rooftops[0]), MissionLook.Final, active: false);
        var first = new List<Vector3>();
        var rest = new List<Vector3>();
        for (int i = 0; i < course.Length; i++) (i % 4 == 3 && rest.Count < 6 ? rest : first).Add(course[i]);
        for (int i = 0; first.Count < 23; i++) first.Add(level.Places.TowerRings[i]);
        while (first.Count > 23) { rest.Add(first[^1]); first.RemoveAt(first.Count - 1); }
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", first, mark, last);
        LevelKit.Checkpoints(level, last.transform, "TopBeacon", rest[..6], null, null);
    }
}
