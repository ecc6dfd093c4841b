using System.Diagnostics;

namespace TarvelHero.Bench;

/// <summary>Median and spread of repeated timings.</summary>
public static class Stats
{
    public static (double median, double p10, double p90) Summarize(double[] samples)
    {
        var s = (double[])samples.Clone();
        Array.Sort(s);
        double At(double q) => s[Math.Clamp((int)Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
        return (At(0.5), At(0.1), At(0.9));
    }

    /// <summary>Ticks <paramref name="rt"/> for <paramref name="frames"/> frames of 1/60 s; each frame's time in ns is divided by
    /// <paramref name="divisor"/>. Also gives the bytes the frames allocated, on average.</summary>
    public static double[] TickFrames(Runtime rt, int frames, double divisor, out double bytesPerFrame)
    {
        var samples = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            samples[i] = TimedTick(rt, out long bytes) / divisor;
            allocated += bytes;
        }
        bytesPerFrame = allocated / (double)frames;
        return samples;
    }

    /// <summary>One frame of 1/60 s: its time in ns and the bytes it allocated on this thread.</summary>
    public static double TimedTick(Runtime rt, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        rt.Tick(1f / 60f);
        double ns = ElapsedNs(t);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ns;
    }

    public static double ElapsedNs(long startTicks) => (Stopwatch.GetTimestamp() - startTicks) * 1e9 / Stopwatch.Frequency;

    public static void Print(string what, double[] samples, string unit)
    {
        var (m, lo, hi) = Summarize(samples);
        Console.WriteLine($"{what}: median {m:F1} {unit} (p10 {lo:F1}, p90 {hi:F1}, n={samples.Length})");
    }
}
