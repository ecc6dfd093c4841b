namespace TarvelHero.Content;

/// <summary>Throwable crates tagged "Cube": the rope pulls them to the hero.</summary>
public static class CrateTemplate
{
    public const float Size = 0.8f;

    private static Material? _wood;

    public static GameObject Build(Vector3 groundPoint, float yaw = 0f, Transform? parent = null)
    {
        _wood ??= new Material("Standard") { name = "CrateWood", color = Color.FromHex(0xA0703A) };
        var crate = Primitives.CreateObject(PrimitiveType.Cube, "Crate", _wood);
        crate.tag = "Cube";
        if (parent is not null) crate.transform.SetParent(parent, false);
        crate.transform.SetPositionAndRotation(groundPoint + new Vector3(0f, Size * 0.5f, 0f), Quaternion.Euler(0f, yaw, 0f));
        crate.transform.localScale = new Vector3(Size, Size, Size);
        if (crate.GetComponent<BoxCollider>() is null) crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 15f;
        body.drag = 0.2f;
        return crate;
    }

    /// <summary>
    /// A few crates on open pavement around each spawn point (so every level starts with something to pull),
    /// skipping spots under a roof, a tree or a prop and spots on water or in a building.
    /// </summary>
    public static List<Vector3> AroundSpawns(CityLayout city, int perSpawn = 3)
    {
        var points = new List<Vector3>();
        foreach (var spawn in city.PlayerPoints)
        {
            int placed = 0;
            var p0 = spawn.Position;
            float yaw = spawn.Yaw * Mathf.Deg2Rad;
            for (int k = 0; k < 16 && placed < perSpawn; k++)
            {
                // Ahead first, then round the spawn, 6 to 8 units out.
                float a = yaw + (k % 2 == 0 ? 1f : -1f) * (0.35f + 0.4f * (k / 2));
                float r = 6f + (k % 3);
                var at = new Vector3(p0.X + MathF.Sin(a) * r, city.GroundY, p0.Z + MathF.Cos(a) * r);
                var kind = city.Ground.KindAt(at.X, at.Z);
                if (!CityRaster.IsWalkable(kind) || kind == CellKind.Road || city.Covered(at.X, at.Z, Size) || OnStructure(at)) continue;
                points.Add(at);
                placed++;
            }
        }
        return points;
    }

    private static bool OnStructure(Vector3 at)
    {
        foreach (var r in Levels.LevelLayouts.Structures)
            if (at.X > r.xMin - Size && at.X < r.xMax + Size && at.Z > r.yMin - Size && at.Z < r.yMax + Size) return true;
        return false;
    }

    /// <summary>Crates in small stacks beside the given street points.</summary>
    public static List<GameObject> Scatter(IReadOnlyList<Vector3> groundPoints, Transform? parent = null)
    {
        var made = new List<GameObject>(groundPoints.Count);
        for (int i = 0; i < groundPoints.Count; i++)
            made.Add(Build(groundPoints[i], (i * 37f) % 90f, parent));
        return made;
    }
}
