namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 2, the first flight: seven beacons on a wide loop round the downtown towers, out over the districts and
/// the river; the seventh reveals the green point, the loop's last place.
/// </summary>
internal static class Level02
{
    public static void Build(LevelContext level)
    {
        var points = LevelKit.InsideCity(level, LevelKit.Loop(level, level.Places.Downtown, 210f, 8, 45f, 0.3f));
        var (mark, green) = LevelKit.FinalPoint(level, points[^1]);
        LevelKit.Checkpoints(level, level.Root.transform, "Checkpoint", points[..^1], mark, green);
    }
}
