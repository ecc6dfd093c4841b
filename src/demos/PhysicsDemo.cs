namespace TarvelHero.Demos;

/// <summary>
/// A paved square among blocks of buildings: a capsule walked with the keyboard (camera-relative stick, Shift
/// faster, Space to jump), crates it can push, thin walls it cannot pass, and agents in orange walking round
/// the blocks on the navigation grid baked from the static colliders.
/// </summary>
public static class PhysicsDemo
{
    public const int AgentCount = 8, CrateCount = 7;
    /// <summary>Blocks stand on a grid of this spacing; the streets between them are 6 wide.</summary>
    public const float BlockSpacing = 16f, GroundHalf = 60f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    public static void Build(Scene scene)
    {
        var rng = new Xorshift(20261223);

        DemoEnvironment.Apply(fogDensity: 0.009f);

        // Ground: paving in 2-unit slabs on the plane, a 1-thick box under it for the bodies and the bake.
        var paving = new Texture2D(64, 64) { name = "Paving", filterMode = FilterMode.Trilinear };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool joint = x % 32 == 0 || y % 32 == 0;
                float n = 0.9f + 0.1f * Mathf.PerlinNoise(x * 0.2f, y * 0.2f);
                paving.SetPixel(x, y, joint ? new Color(0.42f, 0.42f, 0.40f) : new Color(0.60f * n, 0.60f * n, 0.55f * n));
            }
        paving.Apply();
        float groundScale = GroundHalf / 5f; // the plane mesh is 10 across
        var groundMat = new Material("Standard") { name = "Ground", mainTexture = paving, mainTextureScale = new Vector2(GroundHalf / 2f, GroundHalf / 2f) };
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground", groundMat);
        ground.transform.localScale = new Vector3(groundScale, 1f, groundScale);
        ground.GetComponent<MeshRenderer>()!.isStatic = true;
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.size = new Vector3(10f, 1f, 10f);
        groundBox.center = new Vector3(0f, -0.5f, 0f);

        // Buildings: one or two boxes on each block, none on the nine in the middle (the square).
        var palette = new[]
        {
            new Color(0.82f, 0.74f, 0.62f), new Color(0.70f, 0.44f, 0.36f), new Color(0.58f, 0.62f, 0.68f),
            new Color(0.90f, 0.86f, 0.78f), new Color(0.48f, 0.53f, 0.45f), new Color(0.64f, 0.57f, 0.72f),
        };
        var facades = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) facades[i] = new Material("Standard") { name = $"Facade{i}", color = palette[i] };
        facades[2].SetFloat("_Glossiness", 0.45f);
        var town = new GameObject("Town");
        int buildings = 0;
        for (int j = -3; j <= 3; j++)
            for (int i = -3; i <= 3; i++)
            {
                if (Math.Abs(i) <= 1 && Math.Abs(j) <= 1) continue;
                var c = new Vector3(i * BlockSpacing, 0f, j * BlockSpacing);
                if (rng.NextUnit() < 0.3f)
                {
                    // Two narrower houses side by side.
                    float h1 = rng.Range(3f, 9f), h2 = rng.Range(4f, 12f);
                    Solid(town, $"Building{buildings++}", c + new Vector3(-2.6f, 0f, 0f), new Vector3(4.6f, h1, rng.Range(7f, 10f)), facades[rng.Range(0, facades.Length)]);
                    Solid(town, $"Building{buildings++}", c + new Vector3(2.6f, 0f, 0f), new Vector3(4.6f, h2, rng.Range(6f, 10f)), facades[rng.Range(0, facades.Length)]);
                }
                else
                {
                    float h = rng.Range(4f, 12f) + (rng.NextUnit() < 0.2f ? rng.Range(6f, 16f) : 0f);
                    Solid(town, $"Building{buildings++}", c, new Vector3(rng.Range(6f, 10f), h, rng.Range(6f, 10f)), facades[rng.Range(0, facades.Length)]);
                }
            }

        // Thin walls on the square, to walk into and round.
        var wallMat = new Material("Standard") { name = "Wall", color = new Color(0.52f, 0.50f, 0.48f) };
        Solid(town, "Wall0", new Vector3(-11f, 0f, 8f), new Vector3(9f, 1.6f, 0.25f), wallMat);
        Solid(town, "Wall1", new Vector3(12f, 0f, -2f), new Vector3(0.25f, 1.6f, 10f), wallMat);
        Solid(town, "Wall2", new Vector3(2f, 0f, 21f), new Vector3(12f, 1.3f, 0.25f), wallMat);
        Solid(town, "Wall3", new Vector3(-16f, 0f, -12f), new Vector3(0.25f, 1.2f, 7f), wallMat);

        // Crates on the player's way, light enough to push.
        var crateTex = new Texture2D(32, 32) { name = "Crate", filterMode = FilterMode.Bilinear };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                bool rim = x < 3 || y < 3 || x > 28 || y > 28 || Math.Abs(x - y) < 2;
                float grain = 0.92f + 0.08f * Mathf.PerlinNoise(x * 0.15f, y * 0.9f);
                crateTex.SetPixel(x, y, rim ? new Color(0.45f, 0.30f, 0.16f) : new Color(0.74f * grain, 0.56f * grain, 0.32f * grain));
            }
        crateTex.Apply();
        var crateMat = new Material("Standard") { name = "Crate", mainTexture = crateTex };
        for (int k = 0; k < CrateCount; k++)
        {
            float s = k % 3 == 0 ? 1.4f : 1f;
            var crate = Primitives.CreateObject(PrimitiveType.Cube, $"Crate{k}", crateMat);
            float a = k * 0.9f;
            crate.transform.position = new Vector3(MathF.Sin(a) * (4f + k), s * 0.5f, 3f + MathF.Cos(a) * 3f);
            crate.transform.eulerAngles = new Vector3(0f, k * 23f, 0f);
            crate.transform.localScale = new Vector3(s, s, s);
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            body.mass = 6f * s * s * s;
            body.angularDrag = 0.5f;
        }

        // The player: pivot at the feet, a capsule 1.8 high, rotation frozen, slippery so it slides along walls.
        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = PlayerStart;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        capsule.radius = 0.4f;
        capsule.material = new PhysicMaterial("Player") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };
        var rb = player.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.useGravity = true;
        var playerMat = new Material("Standard") { name = "Player", color = new Color(0.17f, 0.35f, 0.76f) };
        playerMat.SetFloat("_Glossiness", 0.55f);
        var visual = Primitives.CreateObject(PrimitiveType.Capsule, "PlayerBody", playerMat);
        visual.transform.localScale = new Vector3(0.8f, 0.9f, 0.8f);
        // A visor shows which way it faces.
        var visor = Primitives.CreateObject(PrimitiveType.Cube, "Visor", new Material("Standard") { name = "Visor", color = new Color(0.95f, 0.85f, 0.35f) });
        visor.transform.SetParent(visual.transform, false);
        visor.transform.localPosition = new Vector3(0f, 0.45f, 0.42f);
        visor.transform.localScale = new Vector3(0.6f, 0.15f, 0.2f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 400f;
        var controller = player.AddComponent<DemoPlayer>();
        controller.view = camGo.transform;
        controller.visual = visual.transform;
        controller.visualOffset = new Vector3(0f, 0.9f, 0f);
        var follow = camGo.AddComponent<DemoFollowCamera>();
        follow.target = visual.transform;
        follow.player = controller;
        follow.lookHeight = 0.5f;
        follow.height = 5.5f;
        follow.distance = 9.5f;

        // Agents: each walks round one block next to the square, along the middles of its streets.
        var agentMat = new Material("Standard") { name = "Agent", color = new Color(0.93f, 0.48f, 0.14f) };
        var patrols = new DemoPatrol[AgentCount];
        var blocks = new (int I, int J)[] { (2, 0), (-2, 0), (0, 2), (0, -2), (2, 2), (-2, -2), (2, -2), (-2, 2), (3, 1), (-3, -1) };
        float half = BlockSpacing * 0.5f;
        for (int k = 0; k < AgentCount; k++)
        {
            var (bi, bj) = blocks[k % blocks.Length];
            var c = new Vector3(bi * BlockSpacing, 0f, bj * BlockSpacing);
            var loop = new[]
            {
                c + new Vector3(-half, 0f, -half), c + new Vector3(half, 0f, -half),
                c + new Vector3(half, 0f, half), c + new Vector3(-half, 0f, half),
            };
            if (k % 2 == 1) Array.Reverse(loop); // half of them walk the other way round
            // Pivot at the feet, where the agent puts it; the capsule drawn above.
            var agent = new GameObject($"Agent{k}");
            agent.transform.position = loop[0];
            var body = Primitives.CreateObject(PrimitiveType.Capsule, "Body", agentMat);
            body.transform.SetParent(agent.transform, false);
            body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            body.transform.localScale = new Vector3(0.8f, 0.9f, 0.8f);
            var nav = agent.AddComponent<NavMeshAgent>();
            nav.speed = 3f + 0.25f * k;
            nav.acceleration = 10f;
            nav.angularSpeed = 360f;
            // A body the player bumps into; it goes where the agent puts it.
            var ac = agent.AddComponent<CapsuleCollider>();
            ac.center = new Vector3(0f, 0.9f, 0f);
            ac.height = 1.8f;
            ac.radius = 0.4f;
            agent.AddComponent<Rigidbody>().isKinematic = true;
            var patrol = agent.AddComponent<DemoPatrol>();
            patrol.waypoints = loop;
            patrols[k] = patrol;
        }

        var rt = Runtime.Require;
        rt.Probes.Register("demo.agents", () =>
        {
            int n = 0;
            foreach (var p in patrols) if (p != null && p.reached > 0) n++;
            return n;
        });

        // The grid is baked when the scene has loaded: the ground is walked on, the buildings and walls block,
        // the bodies (player, crates, agents) play no part.
        var navSys = rt.GetSystem<NavigationSystem>();
        var area = Bounds.FromMinMax(new Vector3(-GroundHalf, -1f, -GroundHalf), new Vector3(GroundHalf, 30f, GroundHalf));
        // Answers for this scene only; the next scene sets its own (or has none), so nothing piles up across loads.
        navSys.ObstacleProvider = s => s == scene
            ? NavColliders.FromScene(s, c => c.gameObject == ground ? NavRole.Surface : NavColliders.DefaultRole(c), area)
            : null;
    }

    /// <summary>A static box standing on the ground at <paramref name="foot"/>.</summary>
    private static GameObject Solid(GameObject parent, string name, Vector3 foot, Vector3 size, Material mat)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name, mat);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        go.transform.localScale = size;
        go.GetComponent<MeshRenderer>()!.isStatic = true;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
