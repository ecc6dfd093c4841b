namespace TarvelHero.Content;

/// <summary>
/// Colours and shapes of the mission objects. Unlit, saturated colours read against the city from the hero camera
/// and from the map camera above; one material per colour is shared by every object of its kind.
/// </summary>
public static class MissionLook
{
    public static readonly Color Checkpoint = Color.FromHex(0xFFC400);
    public static readonly Color Final = Color.FromHex(0x2EE06E);
    public static readonly Color Ring = Color.FromHex(0x27C8FF);
    public static readonly Color Coin = Color.FromHex(0xFFD23A);
    public static readonly Color Danger = Color.FromHex(0xFF3B30);
    public static readonly Color Hospital = Color.FromHex(0xF2F5F8);
    public static readonly Color Cross = Color.FromHex(0xE5262B);
    public static readonly Color Destination = Color.FromHex(0xFF8A1E);
    public static readonly Color Citizen = Color.FromHex(0x4F8BFF);
    public static readonly Color Fire = Color.FromHex(0xFF6A00);
    public static readonly Color Dark = Color.FromHex(0x1C1F24);
    public static readonly Color Bag = Color.FromHex(0x6B4A2B);

    /// <summary>Mission triggers sit on the layer rays ignore, so the camera, the rope and the ground test pass through them.</summary>
    public const int TriggerLayer = HeroTemplate.IgnoreRaycastLayer;

    private static readonly Dictionary<(uint, bool), Material> Materials = new();

    public static Material Solid(Color c) => Get(c, false);

    /// <summary>A see-through glow (beams and columns), drawn after the city.</summary>
    public static Material Glow(Color c) => Get(new Color(c.r, c.g, c.b, 0.38f), true);

    private static Material Get(Color c, bool transparent)
    {
        uint key = (uint)(c.r * 255) << 24 | (uint)(c.g * 255) << 16 | (uint)(c.b * 255) << 8 | (uint)(c.a * 255);
        lock (Materials)
        {
            if (!Materials.TryGetValue((key, transparent), out var m))
            {
                m = new Material(transparent ? "Unlit/Transparent" : "Unlit/Color") { name = "Mission" + key.ToString("X8"), color = c };
                Materials[(key, transparent)] = m;
            }
            return m;
        }
    }

    /// <summary>A shape without a collider under <paramref name="parent"/>, at a local position and size.</summary>
    public static GameObject Part(Transform parent, PrimitiveType shape, string name, Vector3 local, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var go = Primitives.CreateObject(shape, name, material);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        go.transform.localScale = scale;
        if (rotation is { } r) go.transform.localRotation = r;
        return go;
    }

    /// <summary>An empty object at a world point under <paramref name="parent"/>.</summary>
    public static GameObject Node(Transform parent, string name, Vector3 world, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = world;
        go.SetActive(active);
        return go;
    }

    /// <summary>A trigger sphere on the mission layer.</summary>
    public static SphereCollider Trigger(GameObject go, float radius)
    {
        go.layer = TriggerLayer;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = true;
        return s;
    }

    /// <summary>A tall see-through beam standing on <paramref name="baseY"/> (local to the object), seen from far off and from above.</summary>
    public static void Beam(Transform parent, float baseY, float height, float radius, Color c)
    {
        Part(parent, PrimitiveType.Cylinder, "Beam", new Vector3(0f, baseY + height * 0.5f, 0f), new Vector3(radius * 2f, height * 0.5f, radius * 2f), Glow(c));
    }

    /// <summary>A flat ring lying on the ground round the object: what the map camera sees from above.</summary>
    public static void GroundRing(Transform parent, float y, float radius, Color c)
    {
        Part(parent, PrimitiveType.Torus, "GroundRing", new Vector3(0f, y, 0f), new Vector3(radius, radius, radius * 2f), Solid(c), Quaternion.Euler(90f, 0f, 0f));
    }
}
