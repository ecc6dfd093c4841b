/*
 * Looks up each command-line name in two tables and runs the matching benchmarks one after another
 * in this process. Without arguments it runs the headless table only, so no window is needed.
 */
namespace TarvelHero.Bench;

/// <summary>Headless frame-cost benchmarks. Usage: dotnet run -c Release --project bench/TarvelHero.Bench -- [name ...]</summary>
public static class Program
{
    /// <summary>
    /// Keys match by exact case. An entry added here also joins the run without arguments.
    /// </summary>
    private static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.Ordinal)
    {
        ["core"] = CoreBench.Run,
        ["level"] = LevelBench.Run,
        ["animation"] = AnimationBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["nav"] = NavBench.Run,
        ["ui"] = UiBench.Run,
        ["hero"] = HeroBench.Run,
        ["frontend"] = FrontEndBench.Run,
        ["opponents"] = OpponentsBench.Run,
        ["minimap"] = MinimapBench.Run,
        ["busiest"] = BusiestBench.RunHeadless,
    };

    // Benchmarks that open a window: run by name only, under a display.
    private static readonly Dictionary<string, Action> WindowBenchmarks = new(StringComparer.Ordinal)
    {
        ["minimap-window"] = MinimapBench.RunWindow,
        ["effects"] = EffectsBench.Run,
        ["effects-reflection"] = EffectsBench.RunReflection,
        ["effects-particles"] = EffectsBench.RunParticles,
        ["effects-water"] = EffectsBench.RunWater,
        ["fight-window"] = FightWindowBench.Run,
        ["fight-window-crowd"] = CrowdShareBench.Run,
        ["frontend-window"] = FrontEndWindowBench.Run,
        ["busiest-window"] = BusiestBench.RunWindow,
        ["levels-window"] = LevelsWindowBench.Run,
    };

    /// <summary>
    /// Returns 0 when all named benchmarks have run, or 2 at the first unknown name. Names are
    /// checked one at a time, so those before the unknown one have already run.
    /// </summary>
    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? new List<string>(Benchmarks.Keys) : new List<string>(args);
        foreach (var raw in names)
        {
            // Leading dashes are dropped, so "--physics" finds "physics"; dashes inside, as in
            // "fight-window", stay.
            var name = raw.TrimStart('-');
            if (!Benchmarks.TryGetValue(name, out var run) && !WindowBenchmarks.TryGetValue(name, out run))
            {
                Console.Error.WriteLine($"unknown benchmark '{raw}' (there are: {string.Join(", ", Benchmarks.Keys)}, and in a window {string.Join(", ", WindowBenchmarks.Keys)})");
                return 2;
            }
            run();
        }
        return 0;
    }
}
