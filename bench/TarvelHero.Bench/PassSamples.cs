namespace TarvelHero.Bench;

/// <summary>One variant's window frames: the whole frame, the game's tick with its drawing, each render pass and the draw calls.</summary>
public sealed class PassSamples
{
    public readonly List<double> Ms = new(), TickMs = new(), MainMs = new(), MapMs = new(), ReflectionMs = new(), InterfaceMs = new(), Draws = new(), Triangles = new();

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
        Triangles.Add(stats.Triangles);
    }

    public double Median => Stats.Summarize(Ms.ToArray()).median;

    /// <summary>"frame median … (p10 …, p90 …, n=…), … fps; median passes: …; game tick …, buffer swap …; … draw calls, …k triangles".</summary>
    public string Describe()
    {
        var (m, p10, p90) = Stats.Summarize(Ms.ToArray());
        return $"frame median {m:F1} ms (p10 {p10:F1}, p90 {p90:F1}, n={Ms.Count}), {1000 / m:F0} fps; " +
            $"median passes: main {Med(MainMs):F1}, map {Med(MapMs):F1}, reflection {Med(ReflectionMs):F1}, interface {Med(InterfaceMs):F1} ms; " +
            $"game tick with drawing {Med(TickMs):F1} ms, buffer swap {m - Med(TickMs):F1} ms; {Med(Draws):F0} draw calls, {Med(Triangles) / 1000:F0}k triangles; reflection drawn in {Share(ReflectionMs):P0} of frames" +
            MirrorSplit();
    }

    // The frames that drew the reflection against those that did not: where the slow frames come from.
    private string MirrorSplit()
    {
        var with = new List<double>();
        var without = new List<double>();
        var withPass = new List<double>();
        for (int i = 0; i < Ms.Count; i++)
        {
            if (ReflectionMs[i] > 0) { with.Add(Ms[i]); withPass.Add(ReflectionMs[i]); }
            else without.Add(Ms[i]);
        }
        if (with.Count == 0 || without.Count == 0) return "";
        var (wm, _, wp90) = Stats.Summarize(with.ToArray());
        var (om, _, op90) = Stats.Summarize(without.ToArray());
        return $" (frames with it: median {wm:F1}, p90 {wp90:F1}, its pass {Med(withPass):F1} ms; without: median {om:F1}, p90 {op90:F1})";
    }

    private static double Share(List<double> xs)
    {
        int n = 0;
        foreach (var x in xs) if (x > 0) n++;
        return xs.Count == 0 ? 0 : n / (double)xs.Count;
    }

    private static double Med(List<double> xs) => Stats.Summarize(xs.ToArray()).median;
}
