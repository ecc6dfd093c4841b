using System.Diagnostics;

namespace TarvelHero.Bench;

/// <summary>The frame loop with 10,000 idle behaviours and 10,000 that move their transform.</summary>
public static class CoreBench
{
    private sealed class Idle : Behaviour
    {
        public override void Update() { }
    }

    private sealed class Mover : Behaviour
    {
        public float phase;
        public override void Update()
        {
            phase += Time.deltaTime;
            transform.localPosition = new Vector3(MathF.Sin(phase), 0f, MathF.Cos(phase));
        }
    }

    public static void Run()
    {
        const int count = 10_000, warmup = 120, frames = 600;
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false });
        rt.Scenes.LoadNow(new SceneDefinition(0, "Bench", _ =>
        {
            for (int i = 0; i < count; i++) new GameObject("idle").AddComponent<Idle>();
            for (int i = 0; i < count; i++) new GameObject("mover").AddComponent<Mover>().phase = i;
        }));
        for (int i = 0; i < warmup; i++) rt.Tick(1f / 60f);

        var ns = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            rt.Tick(1f / 60f);
            ns[i] = Stats.ElapsedNs(t) / (2 * count);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Stats.Print($"core: frame cost per behaviour ({2 * count} behaviours, half moving)", ns, "ns");
        Console.WriteLine($"core: bytes allocated per steady-state frame: {allocated / (double)frames:F1}");
    }
}
