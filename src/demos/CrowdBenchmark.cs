namespace TarvelHero.Demos;

/// <summary>
/// Measures the crowd street in one run: the empty street first, then with the crowd, then with the map and
/// reflection cameras as well, each after a warm-up, and logs median and 90th-percentile frame time, draw calls and triangles of both side by side.
/// Publishes each frame's time as "crowd.frameMs" and its draw calls as "crowd.draws".
/// </summary>
public sealed class CrowdBenchmark : Behaviour
{
    public GameObject crowd = null!;
    public GameObject extraCameras = null!;
    public int warmupFrames = 60;
    public int measuredFrames = 240;

    private readonly float[] _ms = new float[4096];
    private int _frame, _count;
    private long _draws, _triangles;
    private double _main, _map, _reflection, _interface;
    private TimeSpan _cpuAtStart;
    private readonly string[] _lines = new string[3];
    private RenderStats _stats = null!;

    /// <summary>The summary lines once both phases are measured.</summary>
    public string Report { get; private set; } = "";

    public override void Awake()
    {
        _stats = RenderSystem.Of(Runtime.Require).Stats;
        Runtime.Require.Probes.Register("crowd.frameMs", () => Time.unscaledDeltaTime * 1000f);
        Runtime.Require.Probes.Register("crowd.draws", () => _stats.DrawCalls);
    }

    private static readonly string[] Phases = { "empty street", "crowd", "crowd and cameras" };

    public override void Update()
    {
        _frame++;
        int length = warmupFrames + measuredFrames;
        int phase = (_frame - 1) / length, inPhase = (_frame - 1) % length;
        if (phase >= Phases.Length) return;
        // The frame just drawn belongs to the phase it was drawn in.
        if (inPhase > warmupFrames && _count < _ms.Length)
        {
            _ms[_count++] = Time.unscaledDeltaTime * 1000f;
            _draws += _stats.DrawCalls;
            _triangles += _stats.Triangles;
            _main += _stats.MainMs; _map += _stats.MapMs; _reflection += _stats.ReflectionMs; _interface += _stats.InterfaceMs;
        }
        // Processor time of every thread (the software rasteriser's too): the work a frame costs, less swayed by a busy machine.
        if (inPhase == warmupFrames) _cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        if (inPhase != length - 1) return;
        _lines[phase] = Summary(Phases[phase]);
        if (phase == 0) crowd.SetActive(true);
        if (phase == 1) extraCameras.SetActive(true);
        if (phase == Phases.Length - 1)
        {
            Report = string.Join("\n", _lines);
            Log.Info(Report);
        }
        _count = 0;
        _draws = _triangles = 0;
        _main = _map = _reflection = _interface = 0;
    }

    private string Summary(string what)
    {
        int n = Math.Max(1, _count);
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalMilliseconds / n;
        Array.Sort(_ms, 0, _count);
        float median = _ms[Math.Min(_count - 1, _count / 2)], p10 = _ms[_count / 10], p90 = _ms[Math.Min(_count - 1, _count * 9 / 10)];
        return $"{what}: median {median:F2} ms, p10 {p10:F2} ms, p90 {p90:F2} ms over {_count} frames, {cpu:F1} ms processor time per frame; " +
            $"{_draws / n} draw calls, {_triangles / n} triangles; passes main {_main / n:F1}, map {_map / n:F1}, reflection {_reflection / n:F1}, interface {_interface / n:F1} ms";
    }
}
