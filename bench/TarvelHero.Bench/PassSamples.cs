namespace TarvelHero.Bench;

/// <summary>One variant's window frames: the whole frame, the game's tick with its drawing, each render pass and the draw calls.</summary>
public sealed class PassSamples
{
    public readonly List<double> Ms = new(), TickMs = new(), MainMs = new(), MapMs = new(), ReflectionMs = new(), InterfaceMs = new(), Draws = new();

    public int Count => Ms.Count;

    public void Add(double frameMs, double tickMs, RenderStats stats)
    {
        Ms.Add(frameMs);
        TickMs.Add(tickMs);
        MainMs.Add(stats.MainMs);
        MapMs.Add(stats.MapMs);
        ReflectionMs.Add(stats.ReflectionMs);
        InterfaceMs.Add(stats.InterfaceMs);
        Draws.Add(stats.DrawCalls);
    }

    public double Median => Stats.Summarize(Ms.ToArray()).median;

    /// <summary>"frame median … (p10 …, p90 …, n=…), … fps; median passes: …; game tick …, buffer swap …; … draw calls".</summary>
    public string Describe()
    {
        var (m, p10, p90) = Stats.Summarize(Ms.ToArray());
        return $"frame median {m:F1} ms (p10 {p10:F1}, p90 {p90:F1}, n={Ms.Count}), {1000 / m:F0} fps; " +
            $"median passes: main {Med(MainMs):F1}, map {Med(MapMs):F1}, reflection {Med(ReflectionMs):F1}, interface {Med(InterfaceMs):F1} ms; " +
            $"game tick with drawing {Med(TickMs):F1} ms, buffer swap {m - Med(TickMs):F1} ms; {Med(Draws):F0} draw calls";
    }

    private static double Med(List<double> xs) => Stats.Summarize(xs.ToArray()).median;
}
