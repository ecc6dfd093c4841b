using System.Diagnostics;

namespace TarvelHero.Platform;

/// <summary>What a scene gives the bake: the area to cover, its solids, walkable surfaces and keep-out areas.</summary>
public sealed class NavBakeRequest
{
    public Bounds Area;
    public readonly List<NavObstacle> Obstacles = new();
    public readonly List<NavObstacle> Surfaces = new();
    public readonly List<NavObstacle> KeepOut = new();
    public NavBakeSettings Settings = new();
    /// <summary>
    /// Names what is baked when the same request always gives the same grid (a generated city of a fixed seed): the
    /// grid is then baked once per process and reused by later loads. Null bakes every time.
    /// </summary>
    public string? CacheKey;
}

/// <summary>
/// Holds the scene's walkable grid and moves every enabled <see cref="NavMeshAgent"/> once per frame, after all
/// Updates, so agents see the destinations the game set this frame. Re-plans that can wait (a distant target that
/// moved a little) are spread over frames within a budget of expanded cells.
/// </summary>
public sealed class NavigationSystem : RuntimeSystem
{
    public override int Order => 100;

    /// <summary>Asked on every scene load for what to bake; null (or a null answer) leaves the scene without a grid,
    /// and agents then walk straight lines.</summary>
    public Func<Scene, NavBakeRequest?>? ObstacleProvider;

    /// <summary>
    /// Cells the deferred re-plans of one frame may expand. A search that needs more goes on in the next frames: on the
    /// city's grid a cell costs about a microsecond, and one long re-plan could take 70 ms of a frame.
    /// </summary>
    public int ReplanBudgetCells = 4_000;

    /// <summary>At most this many deferred re-plans run in one frame.</summary>
    public int ReplanBudgetSearches = 8;

    /// <summary>A destination that moved less than this share of the remaining way is re-planned later, not at once.</summary>
    public float DeferShare = 0.25f;

    internal NavGrid? Grid { get; private set; }
    internal NavPathfinder? Pathfinder { get; private set; }
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Deferred re-plans carried out so far (for the benchmark and tests).</summary>
    public long DeferredReplans { get; private set; }
    public int PendingReplans => _replans.Count;

    private readonly List<NavMeshAgent> _agents = new();
    private readonly Queue<NavMeshAgent> _replans = new(256);

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    private NavPathfinder? _routes;
    // The deferred re-plan under way, and the finder's query count when it began: an immediate plan in between (a
    // few frames in a hundred) takes the finder, and the re-plan then goes back in the queue.
    private NavMeshAgent? _replanning;
    private int _replanQuery;

    /// <summary>
    /// A walking route over the baked grid for someone who is not an agent (a route read off the map): the corners
    /// from <paramref name="start"/> towards <paramref name="goal"/>. False without a grid or a start near it.
    /// The search is kept apart from the agents', so it costs them nothing of their re-plan budget.
    /// </summary>
    public bool FindRoute(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (Grid is null) return false;
        _routes ??= new NavPathfinder(Grid);
        return _routes.FindPath(start, goal, corners);
    }

    internal void SetGrid(NavGrid? grid)
    {
        Grid = grid;
        _routes = null;
        Pathfinder = grid is null ? null : new NavPathfinder(grid);
        _replanning = null;
        foreach (var a in _agents) a.ResetPath();
    }

    // Grids never change once baked, so loads of one city in one process can share them.
    private static readonly Dictionary<string, NavGrid> Baked = new(StringComparer.Ordinal);

    /// <summary>Bakes the walkable grid for a request now (or takes the one baked for its cache key) and hands it to the agents.</summary>
    public void Bake(NavBakeRequest request)
    {
        if (request.CacheKey is { } key)
        {
            NavGrid? cached;
            lock (Prebaking) lock (Baked) Baked.TryGetValue(key, out cached); // waits for a bake ahead of time still running
            if (cached is not null)
            {
                LastBakeMilliseconds = 0;
                SetGrid(cached);
                return;
            }
        }
        long t = Stopwatch.GetTimestamp();
        var grid = NavGrid.Bake(request.Area, request.Obstacles, request.Settings, request.Surfaces, request.KeepOut);
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        if (request.CacheKey is { } k) lock (Baked) Baked[k] = grid;
        SetGrid(grid);
        Log.Info($"Navigation grid baked: {grid.Width} x {grid.Depth} cells, {grid.WalkableCount} walkable, in {LastBakeMilliseconds:F0} ms.");
    }

    private static readonly object Prebaking = new();

    /// <summary>Bakes a request with a cache key ahead of its scene, on any thread, so the scene's load finds it ready.</summary>
    public static void Prebake(NavBakeRequest request)
    {
        if (request.CacheKey is not { } key) return;
        lock (Prebaking)
        {
            lock (Baked) if (Baked.ContainsKey(key)) return;
            var grid = NavGrid.Bake(request.Area, request.Obstacles, request.Settings, request.Surfaces, request.KeepOut);
            lock (Baked) Baked[key] = grid;
        }
    }

    public override void SceneLoaded(Scene scene)
    {
        if (ObstacleProvider is null) return;
        var request = ObstacleProvider(scene);
        if (request is null) SetGrid(null);
        else Bake(request);
    }

    internal void Add(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavMeshAgent a) => _agents.Remove(a);

    internal void QueueReplan(NavMeshAgent a)
    {
        if (a._queued) return;
        a._queued = true;
        _replans.Enqueue(a);
    }

    public override void AfterUpdate()
    {
        float dt = Runtime.TimeState.deltaTime;
        RunDeferredReplans();
        for (int i = 0; i < _agents.Count; i++) _agents[i].Step(dt);
    }

    private void RunDeferredReplans()
    {
        var finder = Pathfinder;
        // An immediate plan took the finder since the re-plan under way began: that one waits its turn again.
        if (_replanning is { } cut && (finder is null || finder.Queries != _replanQuery))
        {
            _replanning = null;
            QueueReplan(cut);
        }
        long budget = ReplanBudgetCells;
        int done = 0;
        while (budget > 0 && done < ReplanBudgetSearches)
        {
            if (_replanning is null)
            {
                if (_replans.Count == 0) break;
                var a = _replans.Dequeue();
                a._queued = false;
                if (!a.isActiveAndEnabled || !a.hasPath) continue;
                if (finder is null || !Begin(a, finder))
                {
                    if (finder is null) a.ReplanNow();
                    done++;
                    DeferredReplans++;
                    continue;
                }
            }
            bool ended = finder!.Continue((int)Math.Min(budget, int.MaxValue), out int used);
            budget -= Math.Max(1, used);
            if (!ended) break;
            var agent = _replanning!;
            _replanning = null;
            agent.FinishReplan(finder);
            done++;
            DeferredReplans++;
        }
    }

    // True when the re-plan needs a search, which is then the one under way.
    private bool Begin(NavMeshAgent a, NavPathfinder finder)
    {
        if (!a.BeginReplan(finder)) return false;
        _replanning = a;
        _replanQuery = finder.Queries;
        return true;
    }
}
