namespace TarvelHero.Content.Levels;

/// <summary>
/// Level 11: five rings low down the river and two low over the south avenue; the seventh reveals four ring gates
/// low over the street crossings of the northern districts, and the gate that makes 330 the green finish far south.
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
        // Down among the houses: from one to the next is over the roofs and back down.
        Vector3[] far = [new(-280f, y + 12f, 232f), new(40f, y + 12f, 376f), new(216f, y + 12f, 232f), new(376f, y + 12f, 120f)];
        var (mark, green) = LevelKit.FinalPoint(level, new Vector3(0f, y + 12f, -248f));
        LevelKit.Checkpoints(level, gates.transform, "Gate", LevelKit.InsideCity(level, far, 20f), mark, green, ring: true);
    }
}
