using TarvelHero.Game;

namespace TarvelHero.Content;

public enum VehicleKind { Car, Bus, PoliceCar }

/// <summary>
/// The city's vehicles: cars, a bus and police cars with light bars, each on a navigation agent, its four wheels the
/// first four children, a solid box that the hero bumps into and a trigger volume ahead of its bonnet in which the hero
/// or a fighter halts it.
/// </summary>
public static class VehicleTemplates
{
    public const float CarSpeed = 9f, BusSpeed = 7f;
    private const float CarWheelRadius = 0.34f, BusWheelRadius = 0.5f;

    private static readonly Color[] CarColours =
    [
        Color.FromHex(0xB82828), Color.FromHex(0x2850A8), Color.FromHex(0xE8E8E8), Color.FromHex(0x202428),
        Color.FromHex(0xD8B020), Color.FromHex(0x3A7A48), Color.FromHex(0x8A8E96), Color.FromHex(0xC86020),
    ];

    private static readonly Dictionary<uint, Material> Materials = new();
    private static readonly Mesh?[] Tyres = new Mesh?[2];

    /// <summary>A wheel 0.24 units wide along its axis (Y): the car's or the bus's, shared by every vehicle of the kind.</summary>
    private static Mesh TyreMesh(bool bus)
    {
        lock (Tyres)
        {
            ref var m = ref Tyres[bus ? 1 : 0];
            return m ??= Primitives.CreateCylinder(0.24f, bus ? BusWheelRadius : CarWheelRadius, 16);
        }
    }

    private static Material Paint(Color c, string name)
    {
        uint key = (uint)(c.r * 255) << 16 | (uint)(c.g * 255) << 8 | (uint)(c.b * 255);
        lock (Materials)
        {
            if (!Materials.TryGetValue(key, out var m)) Materials[key] = m = new Material("Standard") { name = name, color = c };
            return m;
        }
    }

    /// <summary>A vehicle standing at the origin facing +Z; <paramref name="variety"/> picks a car's colour.</summary>
    public static GameObject Build(VehicleKind kind, int variety = 0)
    {
        bool bus = kind == VehicleKind.Bus;
        float width = bus ? 2.5f : 1.8f, length = bus ? 10f : 4.2f, wheel = bus ? BusWheelRadius : CarWheelRadius;
        var root = new GameObject(kind.ToString());

        // The wheels first: the vehicle stops and starts them by child number.
        var tyre = Paint(Color.FromHex(0x181818), "Tyre");
        float wx = width * 0.5f - 0.1f, wz = length * 0.5f - (bus ? 1.6f : 0.8f);
        foreach (var (x, z) in new[] { (-wx, wz), (wx, wz), (-wx, -wz), (wx, -wz) })
        {
            var w = new GameObject("Wheel");
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(x, wheel, z);
            w.AddComponent<WheelRotation>();
            // The tyre's shape is in its mesh, not in a squashing scale: the renderer batches evenly scaled copies
            // of a mesh into one draw, and a street of traffic has dozens of wheels in view.
            var rim = Primitives.CreateObject(PrimitiveType.Cylinder, "Tyre", tyre);
            rim.GetComponent<MeshFilter>()!.sharedMesh = TyreMesh(bus);
            rim.transform.SetParent(w.transform, false);
            rim.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        }

        var colour = kind switch
        {
            VehicleKind.Bus => Color.FromHex(0xE0A020),
            VehicleKind.PoliceCar => Color.FromHex(0xF0F0F0),
            _ => CarColours[(variety % CarColours.Length + CarColours.Length) % CarColours.Length],
        };
        var glass = Paint(Color.FromHex(0x3A4A5A), "Glass");
        if (bus)
        {
            Box(root, "Body", Paint(colour, "Bus"), new Vector3(0f, 1.65f, 0f), new Vector3(width, 2.5f, length));
            Box(root, "Windows", glass, new Vector3(0f, 2.2f, 0.2f), new Vector3(width + 0.02f, 0.8f, length - 1.2f));
            Box(root, "Windscreen", glass, new Vector3(0f, 2.05f, length * 0.5f), new Vector3(width - 0.3f, 1.1f, 0.06f));
        }
        else
        {
            Box(root, "Body", Paint(colour, "Paint"), new Vector3(0f, 0.62f, 0f), new Vector3(width, 0.62f, length));
            Box(root, "Cabin", glass, new Vector3(0f, 1.18f, -0.2f), new Vector3(width - 0.16f, 0.55f, 2.1f));
        }
        if (kind == VehicleKind.PoliceCar) LightBar(root);

        float height = bus ? 2.9f : 1.5f;
        var solid = root.AddComponent<BoxCollider>();
        solid.center = new Vector3(0f, height * 0.5f + 0.1f, 0f);
        solid.size = new Vector3(width, height, length);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = bus ? 9000f : 1300f;

        // The volume ahead: clear of the kerb below, as wide as the lane.
        var front = new GameObject("FrontVolume") { layer = HeroTemplate.IgnoreRaycastLayer };
        front.transform.SetParent(root.transform, false);
        var trigger = front.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1.1f, length * 0.5f + 2.5f);
        trigger.size = new Vector3(width + 0.6f, 1.6f, 5f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = bus ? BusSpeed : CarSpeed;
        agent.acceleration = 12f;
        agent.angularSpeed = 160f;
        root.AddComponent<MovingObjects>();
        return root;
    }

    /// <summary>Red, then blue: the colours the bar's light jumps between.</summary>
    public static readonly Color[] BarColours = [new Color(1f, 0.1f, 0.1f), new Color(0.15f, 0.3f, 1f)];

    // Two lamps on the roof and a colour changer that switches them at random short intervals.
    private static void LightBar(GameObject root)
    {
        var bar = new GameObject("LightBar");
        bar.transform.SetParent(root.transform, false);
        bar.transform.localPosition = new Vector3(0f, 1.53f, -0.2f);
        var lamps = new Renderer[2];
        var lit = new Material[2];
        var unlit = new Material[2];
        for (int i = 0; i < 2; i++)
        {
            var c = BarColours[i];
            lit[i] = Paint(c, i == 0 ? "LampRed" : "LampBlue");
            unlit[i] = Paint(new Color(c.r * 0.25f, c.g * 0.25f, c.b * 0.25f), i == 0 ? "LampRedOff" : "LampBlueOff");
            var lamp = Primitives.CreateObject(PrimitiveType.Cube, i == 0 ? "LightRed" : "LightBlue", unlit[i]);
            lamp.transform.SetParent(bar.transform, false);
            lamp.transform.localPosition = new Vector3(i == 0 ? -0.3f : 0.3f, 0f, 0f);
            lamp.transform.localScale = new Vector3(0.55f, 0.16f, 0.3f);
            lamps[i] = lamp.GetComponent<Renderer>()!;
        }
        var light = bar.AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = 0f;
        light.range = 9f;
        light.color = BarColours[0];
        bar.AddComponent<lightColorChanger>().colors = BarColours;
        var glow = bar.AddComponent<ParticleSystem>();
        glow.sharedMaterial = EffectMaterials.Glow;
        glow.shape = ParticleShape.Point; glow.rateOverTime = 10f; glow.startSpeed = 0f;
        glow.startLifetime = 0.2f; glow.startSize = 0.9f;
        var show = bar.AddComponent<LightBarLamps>();
        show.source = light;
        show.lamps = lamps;
        show.colours = BarColours;
        show.lit = lit;
        show.unlit = unlit;
        show.glow = glow;
    }

    private static void Box(GameObject root, string name, Material m, Vector3 at, Vector3 size)
    {
        var b = Primitives.CreateObject(PrimitiveType.Cube, name, m);
        b.transform.SetParent(root.transform, false);
        b.transform.localPosition = at;
        b.transform.localScale = size;
    }
}
