namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 11: seven rings low over the streets, each next one across the city from the last: the old town, the north
/// hospital, the river, the east edge, the north-east, the police station's corner and the south-west corner. The
/// seventh reveals four ring gates as far apart (over the central square, the south edge, the east park and the
/// north-west corner), and the gate that makes 330 the green finish on the east edge.
/// </summary>
internal static class Level11
{
    public static void Build(LevelContext level)
    {
        float y = level.City.GroundY;
        Vector3 Low(float x, float z) => new(x, y + 14f, z);
        var gates = LevelKit.Group(level, "CityGates", active: false);
        // Each ring is the nearest one left, but the one after it lies back across the city: the course is a star, not
        // a loop, and every leg is a crossing.
        Vector3[] first = [Low(-164f, 86f), Low(-337f, 244f), Low(67f, -91f), Low(360f, 84f), Low(293f, 360f), Low(360f, -360f), Low(-360f, -360f)];
        LevelKit.Rings(level, level.Root.transform, "Ring", LevelKit.InsideCity(level, first), gates);
        Vector3[] far = [Low(-42f, -25f), Low(204f, -360f), Low(360f, 266f), Low(-360f, 360f)];
        var (mark, green) = LevelKit.FinalPoint(level, new Vector3(360f, y + 30f, -236f));
        LevelKit.Checkpoints(level, gates.transform, "Gate", LevelKit.InsideCity(level, far, 20f), mark, green, ring: true);
    }
}
