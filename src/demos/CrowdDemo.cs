namespace TarvelHero.Demos;

/// <summary>
/// The city street at crowd scale, for measuring: 30 fighters, 40 walkers and 20 vehicles along the street in front
/// of the camera, a map camera and a reflection camera. The street is measured empty first, then with the crowd
/// (see <see cref="CrowdBenchmark"/>), in one run.
/// </summary>
public static class CrowdDemo
{
    public const int Fighters = 30, Walkers = 40, Vehicles = 20;
    private const int CharacterLayer = PuppetBuilder.BodyLayer;

    public static void Build(Scene scene)
    {
        var city = CityGenerator.Generate(CityGenerator.DefaultSeed);
        CityBuilder.Build(city);
        var (eye, along, road) = Street(city);
        float ground = city.GroundY;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;
        camGo.transform.position = eye;
        camGo.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(along * 40f + new Vector3(0f, ground + 1.2f - eye.Y, 0f)), Vector3.UnitY);

        var crowd = new GameObject("Crowd");
        var side = new Vector3(along.Z, 0f, -along.X);
        var rng = new System.Random(7);
        var fighter = PuppetControllers.Fighter();
        var walker = PuppetControllers.Civilian();
        // Fighters in the road ahead, walkers on both pavements, vehicles in the lanes: all in the view.
        for (int i = 0; i < Fighters; i++)
        {
            var look = i % 3 == 0 ? PuppetLook.Police() : PuppetLook.Gangster(i % 2 == 0);
            var at = eye + along * (8f + i * 1.6f) + side * ((float)rng.NextDouble() * 8f - 4f);
            var p = Character(crowd, look, fighter, new Vector3(at.X, ground, at.Z));
            var a = p.GetComponent<Animator>()!;
            a.SetBool(i % 4 == 0 ? "KickPunch" : "Run", true);
            if (i % 4 != 0) Walk(p, along, 3.5f, 25f);
        }
        float kerb = road.Width * 0.5f + 1.5f;
        for (int i = 0; i < Walkers; i++)
        {
            float s = i % 2 == 0 ? 1f : -1f;
            var at = eye + along * (6f + i * 2.2f) + side * (s * kerb - Vector3.Dot(eye - RoadCentre(road, eye), side));
            // Eight outfits among the forty: people dressed alike are drawn together.
            var p = Character(crowd, PuppetLook.Civilian(i % 8), walker, new Vector3(at.X, ground + CityMeshes.KerbHeight, at.Z));
            Walk(p, along, 1.4f, 30f);
        }
        var shapes = VehicleMeshes();
        var paints = new Material[4];
        uint[] colours = { 0xB02020, 0x2050B0, 0xE0E0E0, 0xE0B020 };
        for (int i = 0; i < paints.Length; i++)
        {
            paints[i] = new Material("Standard") { name = "Vehicle paint", color = Color.FromHex(colours[i]) };
            paints[i].SetFloat("_Glossiness", 0.5f);
        }
        for (int i = 0; i < Vehicles; i++)
        {
            // Two lanes, every vehicle first driving away: none comes nearer the camera than where it starts.
            var centre = RoadCentre(road, eye);
            var at = centre + along * (18f + i * 6f) - side * road.LaneWidth * (i % 2 == 0 ? 0.5f : 1.5f);
            var v = new GameObject("Vehicle " + i);
            v.transform.SetParent(crowd.transform, false);
            v.transform.position = new Vector3(at.X, ground, at.Z);
            v.transform.rotation = Quaternion.LookRotation(along, Vector3.UnitY);
            v.AddComponent<MeshFilter>().sharedMesh = shapes[i % shapes.Length];
            var r = v.AddComponent<MeshRenderer>();
            r.sharedMaterial = paints[i / shapes.Length % paints.Length];
            r.drawDistance = 300f;
            Walk(v, along, 8f, 60f);
        }
        crowd.SetActive(false);

        var extras = ExtraCameras(eye, ground);
        extras.SetActive(false);
        var bench = new GameObject("Crowd Benchmark").AddComponent<CrowdBenchmark>();
        bench.crowd = crowd;
        bench.extraCameras = extras;
    }

    /// <summary>A street near the first level's start: the camera on its kerb, looking along it.</summary>
    public static (Vector3 Eye, Vector3 Along, CityRoad Road) Street(CityLayout city)
    {
        var start = city.PlayerPoints[0].Position;
        var q = new Vector2(start.X, start.Z);
        CityRoad best = city.Roads[0];
        float bestD = float.MaxValue;
        foreach (var r in city.Roads)
        {
            var a = r.Area;
            float dx = MathF.Max(0f, MathF.Max(a.xMin - q.X, q.X - a.xMax)), dz = MathF.Max(0f, MathF.Max(a.yMin - q.Y, q.Y - a.yMax));
            float d = dx * dx + dz * dz;
            if (d < bestD && r.To - r.From > 150f) { bestD = d; best = r; }
        }
        float at = best.Axis == RoadAxis.X ? start.X : start.Z;
        at = Math.Clamp(at, best.From + 10f, best.To - 10f);
        // Look along the longer stretch of the street.
        bool positive = best.To - at > at - best.From;
        var along = best.Axis == RoadAxis.X ? new Vector3(positive ? 1f : -1f, 0f, 0f) : new Vector3(0f, 0f, positive ? 1f : -1f);
        var side = new Vector3(along.Z, 0f, -along.X);
        var centre = best.Axis == RoadAxis.X ? new Vector3(at, 0f, best.Line) : new Vector3(best.Line, 0f, at);
        var eye = centre + side * (best.Width * 0.5f - 1.5f) + new Vector3(0f, city.GroundY + 3.2f, 0f) - along * 4f;
        return (eye, along, best);
    }

    private static Vector3 RoadCentre(CityRoad road, Vector3 near) =>
        road.Axis == RoadAxis.X ? new Vector3(near.X, 0f, road.Line) : new Vector3(road.Line, 0f, near.Z);

    private static GameObject Character(GameObject parent, PuppetLook look, AnimatorController controller, Vector3 at)
    {
        var p = PuppetBuilder.Build(look);
        p.transform.SetParent(parent.transform, false);
        p.transform.position = at;
        var a = p.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        a.applyRootMotion = false;
        return p;
    }

    private static void Walk(GameObject go, Vector3 along, float speed, float span)
    {
        var m = go.AddComponent<DemoShuttle>();
        m.direction = along;
        m.speed = speed;
        m.span = span;
    }

    /// <summary>A map camera looking straight down and a reflection camera mirroring the street, both into small textures.</summary>
    private static GameObject ExtraCameras(Vector3 eye, float ground)
    {
        var root = new GameObject("Extra Cameras");
        var mapGo = new GameObject("Map Camera");
        mapGo.transform.SetParent(root.transform, false);
        mapGo.transform.position = new Vector3(eye.X, ground + 300f, eye.Z);
        mapGo.transform.rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var map = mapGo.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 120f;
        map.nearClipPlane = 1f;
        map.farClipPlane = 600f;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = new Color(0.2f, 0.25f, 0.2f, 1f);
        map.targetTexture = new RenderTexture(256, 256, 16) { name = "Map view" };
        // The map shows streets and roofs: no people, no small things.
        map.cullingMask = ~(1 << CharacterLayer);
        map.detailScale = 0f;
        // The map moves with the player at walking pace: a new picture twice a second is plenty.
        map.renderInterval = 30;

        var reflGo = new GameObject("Reflection Camera");
        reflGo.transform.SetParent(root.transform, false);
        var refl = reflGo.AddComponent<Camera>();
        refl.enabled = false; // drawn on demand by the mirror
        refl.fieldOfView = 60f;
        refl.nearClipPlane = 0.3f;
        refl.farClipPlane = 250f;
        // Made like the river's: its picture size and share of draw distances, every other frame, and only the city's
        // own geometry (no people, traffic or props, and no water: no reflection inside a reflection).
        refl.targetTexture = new RenderTexture(RiverWater.Resolution, RiverWater.Resolution, 16) { name = "Reflection" };
        refl.cullingMask = 1 << RiverWater.ReflectedLayer | 1 << CityDressing.HiddenFromMirror;
        refl.detailScale = RiverWater.ReflectionDetailScale;
        refl.renderInterval = 2;
        var mirror = reflGo.AddComponent<DemoMirror>();
        mirror.reflection = refl;
        mirror.planeY = ground;

        var show = root.AddComponent<DemoInsets>();
        show.map = map.targetTexture;
        show.reflection = refl.targetTexture;
        return root;
    }

    /// <summary>
    /// A car, a van and a lorry of boxes and wheels, one mesh each: the body white in the vertex colours so the
    /// material's colour paints it, glass, tyres and lights dark or pale.
    /// </summary>
    public static Mesh[] VehicleMeshes()
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        var wheel = Primitives.Get(PrimitiveType.Cylinder);
        var meshes = new List<Mesh>();
        foreach (var (len, height, cabin) in new[] { (4.2f, 0.8f, 0.7f), (5f, 1.6f, 0f), (7f, 2.2f, 0.9f) })
            {
                var c = Color.white;
                var m = new MeshCombiner();
                m.Add(cube, Matrix4x4.CreateScale(1.8f, height, len) * Matrix4x4.CreateTranslation(0f, 0.35f + height * 0.5f, 0f), 0, c);
                if (cabin > 0f)
                    m.Add(cube, Matrix4x4.CreateScale(1.6f, cabin, len * 0.45f) * Matrix4x4.CreateTranslation(0f, 0.35f + height + cabin * 0.5f, -len * 0.05f), 0, Color.FromHex(0x303840));
                var rim = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f);
                foreach (float x in new[] { -0.85f, 0.85f })
                    foreach (float z in new[] { -len * 0.32f, len * 0.32f })
                        m.Add(wheel, Matrix4x4.CreateScale(0.7f, 0.15f, 0.7f) * rim * Matrix4x4.CreateTranslation(x, 0.35f, z), 0, Color.FromHex(0x181818));
                m.Add(cube, Matrix4x4.CreateScale(1.5f, 0.15f, 0.05f) * Matrix4x4.CreateTranslation(0f, 0.6f, len * 0.5f), 0, Color.FromHex(0xFFF0C0));
                meshes.Add(m.ToMesh("Vehicle", skinned: false));
            }
        return meshes.ToArray();
    }
}
