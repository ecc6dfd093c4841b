namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 16: twelve beacons over and between the downtown towers and eleven on a wide loop round them, out to
/// the city's edge, in turn low over the districts and high over the skyline; the last one taken reveals the green point on the second-highest tower.
/// </summary>
internal static class Level16
{
    public static void Build(LevelContext level)
    {
        var pl = level.Places;
        var points = new List<Vector3>();
        // Low enough round the towers that most of them stand between their roofs.
        points.AddRange(LevelKit.Loop(level, pl.Downtown, 110f, 12, 24f));
        points.AddRange(LevelKit.InsideCity(level, LevelKit.HighAndLow(level, LevelKit.Loop(level, pl.Downtown, 340f, 11, 16f), 180f)));
        var (mark, green) = LevelKit.FinalPoint(level, pl.Rooftops[1] + new Vector3(0f, 25f, 0f));
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", points, mark, green);
    }
}
