/*
 * Builds a regular city as a list of box obstacles, lets 200 agents chase moving targets through
 * it and reports what navigation costs per frame. Run repeats RunOnce silently to warm the code,
 * then once more with printing on. Each RunOnce makes its own runtime, hands the obstacles to the
 * navigation system, loads a scene of Targets and Chasers, ticks it through a warm-up and then
 * measures. The search counters belong to the pathfinder and only grow, so per-frame figures come
 * from differences.
 */
using System.Diagnostics;

namespace TarvelHero.Bench;

/// <summary>
/// 200 agents in a city of 10 x 10 blocks of 40 x 40 (four buildings each, 12-unit streets, 6-unit alleys), each
/// setting its destination every frame towards one of ten targets that drive round the streets.
/// </summary>
public static class NavBench
{
    private const int Blocks = 10, AgentCount = 200, TargetCount = 10, Warmup = 120, Frames = 600;
    private const float TargetSpeed = 4f;
    /// <summary>
    /// Pitch is 52, the distance from one street to the next. Two buildings of 17 in a block of 40
    /// leave the 6-unit alley between them.
    /// </summary>
    private const float Block = 40f, Street = 12f, Pitch = Block + Street, Building = 17f;

    /// <summary>
    /// Both fields must be assigned while the scene is built, before the first Update reads them.
    /// </summary>
    private sealed class Chaser : Behaviour
    {
        public NavMeshAgent agent = null!;
        public Target target = null!;
        public override void Update() => agent.SetDestination(target.position);
    }

    private sealed class Target : Behaviour
    {
        public Vector3 a, b;   // opposite corners of its street loop
        public float along, speed = TargetSpeed;
        public Vector3 position;

        /// <summary>
        /// Turns the distance travelled into a point on the rectangle, side by side; each failed
        /// test takes that side's length off s, so the order of the tests matters. With a = (6, 6)
        /// and b = (58, 110), w is 52, d is 104 and the loop 312; at 200, s falls to 148, then 44,
        /// giving x = 58 - 44 = 14 on the side z = 110.
        /// </summary>
        public override void Update()
        {
            float w = MathF.Abs(b.X - a.X), d = MathF.Abs(b.Z - a.Z), loop = 2 * (w + d);
            along = (along + speed * Time.deltaTime) % loop;
            float s = along;
            position = s < w ? new Vector3(a.X + s, 0, a.Z)
                : (s -= w) < d ? new Vector3(b.X, 0, a.Z + s)
                : (s -= d) < w ? new Vector3(b.X - s, 0, b.Z)
                : new Vector3(a.X, 0, b.Z - (s - w));
        }
    }

    /// <summary>
    /// Centre of street i: 6 for the first and 526 for index 10, the last, with 6 units clear on
    /// either side.
    /// </summary>
    private static float StreetLine(int i) => i * Pitch + Street * 0.5f;

    /// <summary>
    /// The time is checked only between whole runs, so the warm-up can overrun three seconds but
    /// never stops halfway.
    /// </summary>
    public static void Run()
    {
        // A first, unmeasured run lets the runtime finish optimising the code, as it has in a game that runs for minutes.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 3) RunOnce(false);
        RunOnce(true);
    }

    private static void RunOnce(bool report)
    {
        // Ten blocks have eleven streets, so the last one is added: 10 * 52 + 12 = 532.
        float side = Blocks * Pitch + Street;
        var request = new NavBakeRequest { Area = Bounds.FromMinMax(new Vector3(0, 0, 0), new Vector3(side, 1, side)) };
        float off = (Block - 2 * Building) * 0.5f; // alley half width
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
                for (int q = 0; q < 4; q++)
                {
                    // The low bit of q picks the column and q / 2 the row. In the first block the
                    // centres fall at 20.5 and 43.5, so the buildings fill it from 12 to 52 except
                    // for the alley.
                    float x = Street + bx * Pitch + (q % 2) * (Building + 2 * off) + Building * 0.5f;
                    float z = Street + bz * Pitch + (q / 2) * (Building + 2 * off) + Building * 0.5f;
                    request.Obstacles.Add(new NavObstacle(new Vector3(x, 10, z), new Vector3(Building * 0.5f, 10, Building * 0.5f)));
                }

        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var nav = rt.GetSystem<NavigationSystem>();
        // Set before the load, because the grid is read as soon as LoadNow returns.
        nav.ObstacleProvider = _ => request;
        // The fixed seed gives the same layout in every run; adding or reordering a draw changes
        // everything placed after it.
        var rng = new System.Random(11);
        rt.Scenes.LoadNow(new SceneDefinition(2, "NavBench", _ =>
        {
            var targets = new Target[TargetCount];
            for (int t = 0; t < TargetCount; t++)
            {
                // The upper bound is exclusive, so the corner index is at most 7 and the opposite
                // one at most 9, inside the street range. The second corner is always one or two
                // streets further on both axes, as Target's walk requires.
                int i0 = rng.Next(0, Blocks - 2), j0 = rng.Next(0, Blocks - 2);
                var go = new GameObject("Target");
                targets[t] = go.AddComponent<Target>();
                targets[t].a = new Vector3(StreetLine(i0), 0, StreetLine(j0));
                targets[t].b = new Vector3(StreetLine(i0 + rng.Next(1, 3)), 0, StreetLine(j0 + rng.Next(1, 3)));
                targets[t].along = rng.Next(0, 100);
            }
            for (int i = 0; i < AgentCount; i++)
            {
                // Somewhere on a street, up to two blocks from its target's loop.
                var t = targets[i % TargetCount];
                bool alongX = rng.Next(2) == 0;
                // Dividing by Pitch and truncating recovers the street index, 110 / 52 giving 2;
                // the clamp keeps the shifted index on an existing street.
                float line = StreetLine(Math.Clamp((int)(t.a.X / Pitch) + rng.Next(-2, 3), 0, Blocks));
                float pos = t.a.Z + rng.Next(-80, 80);
                var at = alongX ? new Vector3(Math.Clamp(pos, 2, side - 2), 0, line) : new Vector3(line, 0, Math.Clamp(pos, 2, side - 2));
                var go = new GameObject("Agent");
                go.transform.position = at;
                var agent = go.AddComponent<NavMeshAgent>();
                // Slower than the targets: they are chased round corners for the whole run, never caught.
                agent.speed = 3.5f;
                var c = go.AddComponent<Chaser>();
                c.agent = agent;
                c.target = t;
            }
        }));
        var grid = nav.Grid!;
        var finder = nav.Pathfinder!;
        if (report) Console.WriteLine($"nav: grid {grid.Width} x {grid.Depth} cells ({grid.CellSize} units), {grid.WalkableCount} walkable, baked in {nav.LastBakeMilliseconds:F0} ms");

        // Timed apart from the steady frames, since the first routes are all planned here.
        long t0 = Stopwatch.GetTimestamp();
        rt.Tick(1f / 60f);
        if (report) Console.WriteLine($"nav: first frame (every agent plans) {Stats.ElapsedNs(t0) / 1e6:F2} ms, {finder.Queries} searches, {finder.TotalExpanded} cells expanded");
        // Starts at 1 because the tick above was the first warm-up frame.
        for (int i = 1; i < Warmup; i++) rt.Tick(1f / 60f);

        var ms = new double[Frames];
        long allocated = 0, q0 = finder.Queries, e0 = finder.TotalExpanded;
        int worst = 0;
        long worstCells = 0, worstSearches = 0;
        double startGap = MeanGap(nav);
        for (int i = 0; i < Frames; i++)
        {
            long qBefore = finder.Queries, eBefore = finder.TotalExpanded;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            rt.Tick(1f / 60f);
            ms[i] = Stats.ElapsedNs(t) / 1e3;
            // Counts only what this thread allocates.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (ms[i] > ms[worst]) { worst = i; worstCells = finder.TotalExpanded - eBefore; worstSearches = finder.Queries - qBefore; }
        }
        // Silent runs leave here, after the same work as the reported one.
        if (!report) return;
        Stats.Print($"nav: frame time, {AgentCount} agents (3.5 units/s) chasing {TargetCount} targets ({TargetSpeed} units/s)", ms, "µs");
        Console.WriteLine($"nav: slowest frame {ms[worst] / 1e3:F2} ms ({worstSearches} searches, {worstCells} cells); per frame {(finder.Queries - q0) / (double)Frames:F1} searches and {(finder.TotalExpanded - e0) / (double)Frames:F0} cells expanded");
        Console.WriteLine($"nav: bytes allocated per steady-state frame: {allocated / (double)Frames:F1}");
        Console.WriteLine($"nav: mean straight distance from agent to target {startGap:F1} units before, {MeanGap(nav):F1} after");
    }

    /// <summary>
    /// Straight-line distance, ignoring buildings. Needs at least one agent, and a Chaser on each;
    /// it is called outside the timed ticks.
    /// </summary>
    private static double MeanGap(NavigationSystem nav)
    {
        double sum = 0;
        foreach (var a in nav.Agents) sum += Vector3.Distance(a.transform.position, a.GetComponent<Chaser>()!.target.position);
        return sum / nav.Agents.Count;
    }
}
