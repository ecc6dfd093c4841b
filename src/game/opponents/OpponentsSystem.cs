namespace TarvelHero.Game;

/// <summary>
/// Keeps count of the fighters, walkers and vehicles of a running game, publishes them for the trace, and applies the
/// traffic rule before the agents move.
/// </summary>
public sealed class OpponentsSystem : RuntimeSystem
{
    private readonly List<FighterAI> _fighters = new(64);
    private readonly List<HumanAIManager> _walkers = new(128);
    private readonly List<MovingObjects> _vehicles = new(64);
    private Scene? _probesFor;

    /// <summary>Junctions and the spacing of vehicles.</summary>
    public readonly TrafficRule Traffic = new();

    /// <summary>Runs before the navigation agents step (100), after every Update.</summary>
    public override int Order => 90;

    public static OpponentsSystem Current => Runtime.Require.GetSystem<OpponentsSystem>();

    public IReadOnlyList<FighterAI> Fighters => _fighters;
    public IReadOnlyList<HumanAIManager> Walkers => _walkers;
    public IReadOnlyList<MovingObjects> Vehicles => _vehicles;

    /// <summary>Enemy fighters that have not died.</summary>
    public int EnemiesAlive
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _fighters.Count; i++)
                if (_fighters[i] is EnemyAIManager e && !e.Death && e.Health >= 1) n++;
            return n;
        }
    }

    internal void Add(FighterAI f) { if (!_fighters.Contains(f)) _fighters.Add(f); Publish(); }
    internal void Remove(FighterAI f) => _fighters.Remove(f);
    internal void Add(HumanAIManager h) { _walkers.Add(h); Publish(); }
    internal void Remove(HumanAIManager h) => _walkers.Remove(h);
    internal void Add(MovingObjects m) { _vehicles.Add(m); Publish(); }
    internal void Remove(MovingObjects m) => _vehicles.Remove(m);

    /// <summary>How far apart the centres of two standing fighters stay.</summary>
    public float FighterSpacing = 0.8f;

    public override void AfterUpdate()
    {
        Traffic.Apply(_vehicles);
        SpreadFighters();
    }

    private Vector3[] _at = new Vector3[64];
    private Vector3[] _start = new Vector3[64];
    private bool[] _moved = new bool[64];
    private long[] _cellOf = new long[64];
    private int[] _byCell = new int[64];

    // Agents know nothing of each other: without this, a gang closing in on the hero ends up standing in one spot.
    // Fighters are sorted into ground cells a spacing wide, so each looks only at those in its own and the next cells.
    private void SpreadFighters()
    {
        int n = _fighters.Count;
        if (_at.Length < n)
        {
            int m = n * 2;
            _at = new Vector3[m]; _start = new Vector3[m]; _moved = new bool[m]; _cellOf = new long[m]; _byCell = new int[m];
        }
        float min = FighterSpacing, min2 = min * min, inv = 1f / MathF.Max(min, 1e-3f);
        for (int i = 0; i < n; i++)
        {
            var f = _fighters[i];
            _byCell[i] = i;
            _moved[i] = false;
            // Only the living and walking are spread: the others sort last and are never looked at.
            if (f.Death || f.agent is null || !f.agent.enabled) { _at[i] = new Vector3(float.NaN); _cellOf[i] = long.MaxValue; continue; }
            var p = f.transform.position;
            _at[i] = _start[i] = p;
            _cellOf[i] = Cell((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Z * inv));
        }
        Array.Sort(_cellOf, _byCell, 0, n);
        for (int s = 0; s < n && _cellOf[s] != long.MaxValue; s++)
        {
            int i = _byCell[s];
            var pa = _at[i];
            int cx = (int)MathF.Floor(_start[i].X * inv), cz = (int)MathF.Floor(_start[i].Z * inv);
            // Its own cell after it, then the cells to one side: every near pair is met once.
            for (int dx = 0; dx <= 1; dx++)
                for (int dz = dx == 0 ? 0 : -1; dz <= 1; dz++)
                {
                    long key = Cell(cx + dx, cz + dz);
                    int k0 = dx == 0 && dz == 0 ? s + 1 : First(key, n);
                    for (int t = k0; t < n && _cellOf[t] == key; t++)
                    {
                        int k = _byCell[t];
                        var pb = _at[k];
                        float ex = pb.X - pa.X, ez = pb.Z - pa.Z, d2 = ex * ex + ez * ez;
                        if (!(d2 < min2)) continue;
                        float d = MathF.Sqrt(d2);
                        // Exactly on top of each other: part them along a fixed direction.
                        if (d < 1e-4f) { ex = 1f; ez = 0f; d = 1f; }
                        float push = (min - MathF.Sqrt(d2)) * 0.5f / d;
                        pa.X -= ex * push; pa.Z -= ez * push;
                        pb.X += ex * push; pb.Z += ez * push;
                        _at[k] = pb;
                        _moved[i] = _moved[k] = true;
                    }
                }
            _at[i] = pa;
        }
        for (int i = 0; i < n; i++)
            if (_moved[i]) _fighters[i].agent.Move(_at[i] - _start[i]);
    }

    private static long Cell(int x, int z) => ((long)x << 32) ^ (uint)z;

    // The first place in the sorted cells that holds the cell, or past the end.
    private int First(long key, int n)
    {
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_cellOf[mid] < key) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    public override void SceneUnloading(Scene scene)
    {
        _fighters.Clear();
        _walkers.Clear();
        _vehicles.Clear();
        Traffic.Clear();
    }

    // Probes belong to the scene that registers them: register once per scene, from the first object that comes alive.
    private void Publish()
    {
        var scene = Runtime.Scenes.activeScene;
        if (ReferenceEquals(scene, _probesFor)) return;
        _probesFor = scene;
        var probes = Runtime.Probes;
        probes.Register("fighters", DescribeFighters);
        probes.Register("enemiesAlive", () => EnemiesAlive);
        probes.Register("civilians", () => _walkers.Count);
        probes.Register("vehicles", DescribeVehicles);
    }

    private List<object[]> DescribeFighters()
    {
        var list = new List<object[]>(_fighters.Count);
        foreach (var f in _fighters)
            list.Add(new object[] { f.name, f.Variant.Kind, f.Health, f.State.ToString(), f.transform.position });
        return list;
    }

    private List<object[]> DescribeVehicles()
    {
        var list = new List<object[]>(_vehicles.Count);
        foreach (var v in _vehicles) list.Add(new object[] { v.name, v.Halted });
        return list;
    }
}
