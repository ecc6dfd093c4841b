namespace TarvelHero.Content.Levels;

/// <summary>
/// A long, low market hall standing on a square: solid walls and roof, open at one end. Whoever is inside is
/// reached on foot through that opening; the hero cannot drop in from the sky.
/// </summary>
internal static class MarketHall
{
    public const float Wall = 0.4f;

    private static Material? _walls, _roof, _trim, _stripe, _canvas;
    private static Material[]? _shutters;

    /// <summary>
    /// Builds the hall under <paramref name="parent"/>: its open end centred on <paramref name="door"/> (on the
    /// ground), running <paramref name="length"/> along <paramref name="inward"/>. Returns the point on the floor
    /// a few steps short of the back wall.
    /// </summary>
    public static Vector3 Build(Transform parent, Vector3 door, Vector3 inward, float length, float width, float height)
    {
        _walls ??= new Material("Standard") { name = "Hall wall", color = Color.FromHex(0xB9AE9C) };
        _roof ??= new Material("Standard") { name = "Hall roof", color = Color.FromHex(0x5E6A70) };
        _trim ??= new Material("Standard") { name = "Hall trim", color = Color.FromHex(0x7A3B2E) };
        _stripe ??= new Material("Standard") { name = "Hall stripe", color = Color.FromHex(0xF0C020) };
        _canvas ??= new Material("Standard") { name = "Hall awning", color = Color.FromHex(0xF2EEE4) };
        _shutters ??= [
            new Material("Standard") { name = "Stall shutter green", color = Color.FromHex(0x2E7D6B) },
            new Material("Standard") { name = "Stall shutter red", color = Color.FromHex(0xA8322A) },
            new Material("Standard") { name = "Stall shutter blue", color = Color.FromHex(0x2F5D8C) },
        ];
        inward = Vector3.Normalize(inward with { Y = 0f });
        var hall = new GameObject("MarketHall");
        hall.transform.SetParent(parent, false);
        hall.transform.position = door;
        hall.transform.rotation = Quaternion.LookRotation(inward, Vector3.UnitY);
        var t = hall.transform;

        float half = width * 0.5f, mid = length * 0.5f;
        Solid(t, "WallLeft", new Vector3(-half + Wall * 0.5f, height * 0.5f, mid), new Vector3(Wall, height, length), _walls);
        Solid(t, "WallRight", new Vector3(half - Wall * 0.5f, height * 0.5f, mid), new Vector3(Wall, height, length), _walls);
        Solid(t, "WallBack", new Vector3(0f, height * 0.5f, length - Wall * 0.5f), new Vector3(width, height, Wall), _walls);
        Solid(t, "Roof", new Vector3(0f, height + 0.2f, mid), new Vector3(width + 0.6f, 0.4f, length + 0.3f), _roof);
        // A deep lintel over the opening: from the hero's camera the way in reads as a doorway.
        Solid(t, "Lintel", new Vector3(0f, height - 0.45f, 0.2f), new Vector3(width, 0.9f, 0.4f), _trim);
        // Ribs along the sides break up the long walls, and a hazard stripe frames the opening.
        for (float z = 6f; z < length - 2f; z += 8f)
        {
            Look(t, $"RibLeft{z:0}", new Vector3(-half - 0.15f, height * 0.5f, z), new Vector3(0.3f, height, 0.5f), _trim);
            Look(t, $"RibRight{z:0}", new Vector3(half + 0.15f, height * 0.5f, z), new Vector3(0.3f, height, 0.5f), _trim);
        }
        // Outside, the market's stalls: a rolled-down shutter in each bay between the ribs, and a striped awning
        // over the way in, so the long walls read as a market hall rather than a blank box.
        int bay = 0;
        for (float z = 2f; z + 8f < length; z += 8f, bay++)
        {
            var m = _shutters[bay % _shutters.Length];
            Look(t, $"ShutterLeft{bay}", new Vector3(-half - 0.04f, 1.3f, z + 4f), new Vector3(0.06f, 2.4f, 6.6f), m);
            Look(t, $"ShutterRight{bay}", new Vector3(half + 0.04f, 1.3f, z + 4f), new Vector3(0.06f, 2.4f, 6.6f), _shutters[(bay + 1) % _shutters.Length]);
        }
        var slope = Quaternion.Euler(-14f, 0f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float x = -half + (i + 0.5f) * width / 8f;
            MissionLook.Part(t, PrimitiveType.Cube, $"Awning{i}", new Vector3(x, height - 1.15f, -0.75f), new Vector3(width / 8f, 0.08f, 1.6f),
                i % 2 == 0 ? _trim : _canvas, slope);
        }
        // Strip lights under the roof: the long inside reads as lit, and its far end as far.
        var lamp = MissionLook.Solid(Color.FromHex(0xFFF4D6));
        for (float z = 4f; z < length - 2f; z += 8f)
            Look(t, $"Lamp{z:0}", new Vector3(0f, height - 0.05f, z), new Vector3(0.5f, 0.1f, 3f), lamp);
        Look(t, "StripeLeft", new Vector3(-half + Wall + 0.05f, height * 0.5f, 0.6f), new Vector3(0.1f, height, 0.8f), _stripe);
        Look(t, "StripeRight", new Vector3(half - Wall - 0.05f, height * 0.5f, 0.6f), new Vector3(0.1f, height, 0.8f), _stripe);
        Look(t, "StripeTop", new Vector3(0f, height - 0.95f, 0.0f), new Vector3(width - 2f * Wall, 0.12f, 0.1f), _stripe);
        return door + inward * (length - 3f);
    }

    /// <summary>
    /// The ground a hall built with the same arguments stands on, ribs and shutters included, with <paramref name="margin"/>
    /// round it: the box a hall's rotation sweeps, so it is exact for a hall along an axis.
    /// </summary>
    public static Rect Footprint(Vector3 door, Vector3 inward, float length, float width, float margin = 0.5f)
    {
        inward = Vector3.Normalize(inward with { Y = 0f });
        var side = new Vector3(inward.Z, 0f, -inward.X) * (width * 0.5f + 0.3f);
        var far = door + inward * length;
        float x0 = MathF.Min(MathF.Min(door.X - side.X, door.X + side.X), MathF.Min(far.X - side.X, far.X + side.X));
        float x1 = MathF.Max(MathF.Max(door.X - side.X, door.X + side.X), MathF.Max(far.X - side.X, far.X + side.X));
        float z0 = MathF.Min(MathF.Min(door.Z - side.Z, door.Z + side.Z), MathF.Min(far.Z - side.Z, far.Z + side.Z));
        float z1 = MathF.Max(MathF.Max(door.Z - side.Z, door.Z + side.Z), MathF.Max(far.Z - side.Z, far.Z + side.Z));
        return new Rect(x0 - margin, z0 - margin, x1 - x0 + 2f * margin, z1 - z0 + 2f * margin);
    }

    private static void Solid(Transform parent, string name, Vector3 local, Vector3 size, Material m)
    {
        var go = Look(parent, name, local, size, m);
        go.AddComponent<BoxCollider>();
    }

    private static GameObject Look(Transform parent, string name, Vector3 local, Vector3 size, Material m) =>
        MissionLook.Part(parent, PrimitiveType.Cube, name, local, size, m);
}
