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

    /// <summary>Crates in small stacks beside the given street points.</summary>
    public static List<GameObject> Scatter(IReadOnlyList<Vector3> groundPoints, Transform? parent = null)
    {
        var made = new List<GameObject>(groundPoints.Count);
        for (int i = 0; i < groundPoints.Count; i++)
            made.Add(Build(groundPoints[i], (i * 37f) % 90f, parent));
        return made;
    }
}
