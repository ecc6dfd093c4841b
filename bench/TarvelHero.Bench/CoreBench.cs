/*
 * Run measures two behaviour types in turn, each in a Runtime of its own that is disposed before
 * the next starts. Measure fills a scene through the factory it is given, ticks it unrecorded,
 * then leaves timing and byte counting to Stats.
 */
namespace TarvelHero.Bench;

/// <summary>The frame loop with 10,000 idle behaviours and 10,000 that move their transform.</summary>
public static class CoreBench
{
    private sealed class Idle : Behaviour
    {
        /// <summary>
        /// The empty body leaves only the loop's own cost of reaching a behaviour.
        /// </summary>
        public override void Update() { }
    }

    private sealed class Mover : Behaviour
    {
        private static int _seed;
        /// <summary>
        /// Each new Mover takes the next number, so phases start at 0, 1, 2 and positions on the
        /// unit circle differ.
        /// </summary>
        public float phase = _seed++;
        public override void Update()
        {
            phase += Time.deltaTime;
            transform.localPosition = new Vector3(MathF.Sin(phase), 0f, MathF.Cos(phase));
        }
    }

    public static void Run()
    {
        Measure("idle behaviours", () => new GameObject("idle").AddComponent<Idle>());
        Measure("behaviours moving their transform", () => new GameObject("mover").AddComponent<Mover>());
    }

    private static void Measure(string what, Func<Behaviour> make)
    {
        const int count = 10_000, warmup = 120, frames = 600;
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Scenes.LoadNow(new SceneDefinition(0, "Bench", _ =>
        {
            for (int i = 0; i < count; i++) make();
        }));
        for (int i = 0; i < warmup; i++) rt.Tick(1f / 60f);

        var ns = Stats.TickFrames(rt, frames, count, out double bytes);
        Stats.Print($"core: {count} {what}, frame cost per behaviour", ns, "ns");
        Console.WriteLine($"core: {what}, bytes allocated per steady-state frame: {bytes:F1}");
    }
}
