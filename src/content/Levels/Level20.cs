namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 20: ten beacons low between the downtown towers and thirteen on a loop round the whole city, in
/// turn low over the districts and high over the skyline; the twenty-third
/// beacon reveals six more over the highest towers.
/// </summary>
internal static class Level20
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        var last = LevelKit.Group(level, "LastBeacons", active: false);
        var mark = MissionTemplates.Destination(level.Root.transform, "InGameDes", LevelKit.OnGround(level, pl.Rooftops[0]), MissionLook.Final, active: false);
        var first = new List<Vector3>(LevelKit.Loop(level, pl.Downtown, 120f, 10, 22f, 0.2f));
        first.AddRange(LevelKit.InsideCity(level, LevelKit.HighAndLow(level, LevelKit.Loop(level, pl.Downtown, 360f, 13, 16f, 0.5f), 190f)));
        var top = new List<Vector3>();
        for (int i = 0; i < 6 && i < pl.Rooftops.Length; i++) top.Add(pl.Rooftops[i] + new Vector3(0f, 22f, 0f));
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", first, mark, last);
        LevelKit.Checkpoints(level, last.transform, "TopBeacon", top, null, null);
    }
}
