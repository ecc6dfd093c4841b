/*
 * Times the physics system alone: the step is called directly on the system, not through the
 * runtime's tick. Measure builds a world in a runtime of its own and fills the list of bodies,
 * then the private Run times batches of 300 steps on them. The falling case is one batch; the
 * moving case puts the same world through four, the last two with trigger volumes added, and casts
 * rays at the end if it prints.
 */
using System.Diagnostics;

namespace TarvelHero.Bench;

/// <summary>
/// 500 dynamic bodies (boxes and characters' capsules) dropped onto a ground among 200 static boxes:
/// the cost of one physics step while they fall and settle, and while all of them keep moving
/// (pushed every step, as walking characters are), and the bytes allocated per step.
/// </summary>
public static class PhysicsBench
{
    private const int Bodies = 500, Statics = 200, Steps = 300;

    public static void Run()
    {
        // Runs the moving path once unprinted, so the step code is already warm when the two
        // printed passes time it.
        Measure("warm-up", keepMoving: true, print: false);
        Measure("falling and settling", keepMoving: false, print: true);
        Measure("all bodies kept moving", keepMoving: true, print: true);
    }

    private static void Measure(string what, bool keepMoving, bool print)
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        var sys = rt.GetSystem<PhysicsSystem>();
        var bodies = new List<Rigidbody>(Bodies);
        // The fixed seed gives each call the same blocks. Later placements and the ray origins
        // draw from the same sequence, so an extra draw shifts everything after it.
        var rng = new System.Random(7);
        rt.Scenes.LoadNow(new SceneDefinition(0, "PhysicsBench", _ =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 high, so a centre at -0.5 puts the ground's top at y = 0, where the
            // blocks stand.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            for (int i = 0; i < Statics; i++)
            {
                var go = new GameObject("Block");
                go.transform.position = new Vector3(rng.Next(-60, 60) + 0.5f, 1f, rng.Next(-60, 60) + 0.5f);
                go.transform.rotation = Quaternion.Euler(0f, rng.Next(0, 90), 0f);
                go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
            }
            for (int i = 0; i < Bodies; i++)
            {
                var go = new GameObject(i % 2 == 0 ? "Crate" : "Walker");
                // Rows of 25, each 0.6 higher than the one before: body 0 starts at (-50, 3, -40),
                // body 499 at (46, 14.4, 36).
                go.transform.position = new Vector3((i % 25) * 4f - 50f, 3f + (i / 25) * 0.6f, (i / 25) * 4f - 40f);
                if (i % 2 == 0)
                {
                    go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
                    bodies.Add(go.AddComponent<Rigidbody>());
                }
                else
                {
                    var cap = go.AddComponent<CapsuleCollider>();
                    // Half the height, so the capsule's lower end is at the object's origin.
                    cap.center = new Vector3(0f, 0.9f, 0f);
                    cap.height = 1.8f;
                    cap.radius = 0.35f;
                    var rb = go.AddComponent<Rigidbody>();
                    rb.constraints = RigidbodyConstraints.FreezeRotation;
                    bodies.Add(rb);
                }
            }
        }));

        Run(sys, bodies, what, keepMoving, print, 0);
        // The same world again: the solver's pools have grown to the scene, so this is the steady state.
        if (!keepMoving) return;
        // The offset starts where the last batch ended, so the pushes go on without a jump: step
        // 299 has angle 14.95, step 300 has 15.
        Run(sys, bodies, what + ", next 300 steps", keepMoving, print, Steps);

        // Trigger volumes as the game has them: checkpoints lying about and a volume on 200 of the bodies.
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Checkpoint");
            go.transform.position = new Vector3(rng.Next(-60, 60), 1f, rng.Next(-60, 60));
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 3f, 3f);
            box.isTrigger = true;
        }
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("AttackVolume");
            // Odd indices are the capsules, here 1 to 399; as a child, the volume moves with its
            // body.
            go.transform.SetParent(bodies[i * 2 + 1].transform, false);
            go.transform.localPosition = new Vector3(0f, 1f, 0.6f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.4f;
            sphere.isTrigger = true;
        }
        Run(sys, bodies, what + ", with 100 static and 200 moving triggers", keepMoving, print, 2 * Steps);
        Run(sys, bodies, what + ", with the triggers, next 300 steps", keepMoving, print, 3 * Steps);
        if (print) MeasureRays(rng);
    }

    private static void MeasureRays(System.Random rng)
    {
        const int rays = 2000;
        var ns = new double[20];
        int hits = 0;
        for (int r = 0; r < ns.Length; r++)
        {
            long t = Stopwatch.GetTimestamp();
            // 2000 rays over 20 samples: each sample is the mean of 100 rays.
            for (int i = 0; i < rays / ns.Length; i++)
            {
                var o = new Vector3(rng.Next(-60, 60), 1.2f, rng.Next(-60, 60));
                // A downward ray of 1.3 from height 1.2 ends at y = -0.1, just past the ground's
                // top. The level directions have length 1.
                var d = i % 2 == 0 ? Vector3.down : new Vector3(MathF.Sin(i), 0f, MathF.Cos(i));
                if (Physics.Raycast(o, d, out _, i % 2 == 0 ? 1.3f : 30f)) hits++;
            }
            ns[r] = Stats.ElapsedNs(t) / (rays / ns.Length) / 1000.0;
        }
        Stats.Print($"physics: ray cast (half 1.3 down, half 30 across), {hits} hits of {rays}", ns, "µs per ray");
    }

    private static void Run(PhysicsSystem sys, List<Rigidbody> bodies, string what, bool keepMoving, bool print, int offset)
    {
        var ns = new double[Steps];
        long allocated = 0;
        for (int k = 0; k < Steps; k++)
        {
            int s = k + offset;
            if (keepMoving)
            {
                float a = s * 0.05f;
                for (int i = 0; i < bodies.Count; i++)
                {
                    var v = bodies[i].velocity;
                    // Vertical speed is kept, so falling and contacts still decide it; sideways
                    // each body gets speed 3 in its own slowly turning direction.
                    bodies[i].velocity = new Vector3(MathF.Sin(a + i) * 3f, v.Y, MathF.Cos(a + i) * 3f);
                }
            }
            // Read after the pushes, so only the step counts, and only allocations on this thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            sys.FixedStep(0.02f);
            ns[k] = Stats.ElapsedNs(t) / 1e6;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (!print) return;
        int asleep = 0;
        foreach (var rb in bodies) if (rb.IsSleeping()) asleep++;
        Stats.Print($"physics: step, {Bodies} bodies, {Statics + 1} static boxes, {what}", ns, "ms");
        Console.WriteLine($"physics: bytes allocated per step, {what}: {allocated / (double)Steps:F1}; asleep at the end: {asleep}");
    }
}
