namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 11: five rings low down the river and two low over the south avenue; the seventh reveals four ring gates
/// low in the four corners of the city, and the gate that makes 330 the green finish downtown.
/// </summary>
internal static class Level11
{
    public static void Build(LevelContext level)
    {
        var course = level.Places.RiverRings;
        float y = level.City.GroundY;
        var gates = LevelKit.Group(level, "CityGates", active: false);
        var first = new List<Vector3>(LevelKit.Pick(course, 1, 3, 5)) { new(200f, y + 8f, -184f), new(-200f, y + 8f, -184f) };
        LevelKit.Rings(level, level.Root.transform, "Ring", first, gates);
        // Low in the four corners of the city, down among the houses: from one to the next is the whole city's width.
        Vector3[] far = [new(-360f, y + 12f, -360f), new(-360f, y + 12f, 360f), new(360f, y + 12f, 360f), new(360f, y + 12f, -360f)];
        var (mark, green) = LevelKit.FinalPoint(level, level.Places.Downtown with { Y = y + 30f });
        LevelKit.Checkpoints(level, gates.transform, "Gate", LevelKit.InsideCity(level, far, 20f), mark, green, ring: true);
    }
}
